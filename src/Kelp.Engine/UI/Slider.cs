/*
 * Keeps a number within a range and shows it by moving the anchors of a fill and a handle. Pointer
 * input is turned into a fraction of the track by SetFromPointer and goes through NormalizedValue
 * and Value into Set, where the range and rounding setters also end. Set clamps, rounds and stores
 * the value, calls UpdateVisuals, and then raises OnValueChanged if asked to. Hover, press and
 * tint come from Selectable, so the overrides call their base methods first.
 */
using System.Numerics;
using Kelp.Engine.Input;

namespace Kelp.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0…1 unless set), set by pressing
/// and dragging along the slider or from code; the fill and the handle follow it.
/// </summary>
public class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;

    /// <summary>Called with the new value whenever it changes, from the pointer or from code.</summary>
    [field: NonSerialized]
    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Runs the current value through Set again, because the new bound may push it. Raising
            // the minimum to 0.5 turns a value of 0.2 into 0.5 and raises the event.
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0…1 of the range.</summary>
    public float NormalizedValue
    {
        // A range of almost no width gives 0 instead of dividing by zero. A reversed range works
        // too: from 10 to 0, the value 2.5 gives -7.5 / -10 = 0.75.
        get => MathF.Abs(_maxValue - _minValue) < 1e-6f ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        // Goes through Value, so rounding and the event apply: 0.25 of 0 to 10 is 2.5, which
        // becomes 2 with whole numbers.
        set => Value = float.Lerp(_minValue, _maxValue, Math.Clamp(value, 0f, 1f));
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value along its parent.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>
    /// Clamps, rounds and moves the visuals like Value does, but does not raise the event.
    /// </summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns nothing when it ignores a press, so its conditions are tested
        // again here before the value jumps to the pointer.
        if (eventData.IsPrimary && IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Tested on each event, so a drag stops changing the value once the control or a group
        // above it is switched off.
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    /// <summary>Sets the value from a screen point along the track: the handle's or fill's parent, else the slider.</summary>
    private void SetFromPointer(Vector2 screen)
    {
        // The handle's and fill's anchors are fractions of their parent, so measuring the pointer
        // in that same parent puts the handle under it. A parent that is not a RectTransform is
        // passed over.
        var track = _handleRect?.Parent as RectTransform ?? _fillRect?.Parent as RectTransform ?? RectTransform;
        var rect = track.Rect;
        var local = UIScreen.ScreenToLocalPoint(track, screen);
        var vertical = _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var length = vertical ? rect.Height : rect.Width;
        // A track without length leaves the value as it is and avoids a division by zero.
        if (length <= 0f)
        {
            return;
        }

        // With a left edge at -100 and a width of 200, a local X of 50 gives 0.75, or 0.25 from
        // right to left. Points beyond the ends fall outside 0 to 1 and are clamped by
        // NormalizedValue.
        var t = vertical ? (local.Y - rect.Y) / length : (local.X - rect.X) / length;
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private RectTransform RectTransform => UIElement.RectOf(this);

    private void Set(float value, bool notify)
    {
        // The bounds are sorted because Math.Clamp throws when the lower one is greater, and
        // MinValue may be set above MaxValue.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Halves go to the even number: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // The visuals may be out of date although the value is not: with a value of 5, raising
            // the maximum from 10 to 20 moves the handle from 0.5 to 0.25.
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            // Raised last, so a listener sees the new value and visuals. One that sets the same
            // value again ends at the equality test above.
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// Writes only anchors. At 0.25 from left to right the fill spans 0 to 0.25 along the axis;
    /// from right to left it spans 0.75 to 1, and the handle sits at 0.75. Across the axis both
    /// span the whole parent.
    /// </summary>
    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;
        if (_fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed)
            {
                SetAxis(ref min, axis, 1f - n);
            }
            else
            {
                SetAxis(ref max, axis, n);
            }

            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }

        if (_handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
