using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.UI;

namespace Kelp.Game.UI;

/// <summary>
/// Keyboard use of the topmost shown panel: Tab (Shift+Tab) moves a visible focus over its
/// controls in hierarchy order, Enter or Space presses the focused one, Left and Right move a
/// focused slider, Escape presses the panel's <see cref="KUIPanelBase.EscapeButton"/>.
/// </summary>
public sealed class KUIKeyFocus : Component
{
    public const float SliderStep = 0.1f;
    private const float RingGap = 8f;
    private const float RingWidth = 6f;
    private static readonly Color RingColor = new(1f, 0.718f, 0.012f, 1f);

    [NonSerialized]
    private readonly List<Selectable> mControls = [];

    [NonSerialized]
    private KUIPanelBase? mPanel;

    [NonSerialized]
    private Selectable? mFocus;

    [NonSerialized]
    private RectTransform? mRing;

    /// <summary>The focus of the persistent canvas, once it is in place.</summary>
    public static KUIKeyFocus? Current { get; private set; }

    public Selectable? Focused => mFocus is { IsActiveAndEnabled: true } focus && focus.IsInteractable() ? focus : null;

    /// <summary>The shown panel that draws over all others, or none.</summary>
    public KUIPanelBase? TopPanel()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<KUIPanelBase>() is { } panel)
            {
                return panel;
            }
        }

        return null;
    }

    /// <summary>
    /// True while the topmost panel closes on Escape, so other Escape handlers (leaving the game)
    /// can stand back for that press.
    /// </summary>
    public bool TakesEscape() => TopPanel()?.EscapeButton is { } close && close.IsInteractable();

    protected override void OnCreated() => Current = this;

    protected override void OnDestroyed()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (World?.Input is not { } input)
        {
            return;
        }

        // A ring left on a panel that is covered or hidden would point at nothing the keys reach.
        if (mFocus is not null && (Focused is null || TopPanel() != mPanel))
        {
            SetFocus(null);
        }

        var tab = input.IsKeyDown(Key.Tab);
        var enter = input.IsKeyDown(Key.Enter);
        var space = input.IsKeyDown(Key.Space);
        var escape = input.IsKeyDown(Key.Escape);
        var left = input.IsKeyDown(Key.Left);
        var right = input.IsKeyDown(Key.Right);
        if (!(tab || enter || space || escape || left || right))
        {
            return;
        }

        var panel = TopPanel();
        if (panel != mPanel)
        {
            mPanel = panel;
            SetFocus(null);
        }

        if (panel is null)
        {
            return;
        }

        if (escape && panel.EscapeButton is { } close && close.IsInteractable())
        {
            Press(close);
            return;
        }

        if (tab)
        {
            var back = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
            MoveFocus(panel, back ? -1 : 1);
            return;
        }

        if (Focused is not { } focus)
        {
            return;
        }

        if (focus is Slider slider && (left || right))
        {
            // Snapped to whole steps, so 0.4 less a step stores 30, not 29.
            var step = (slider.MaxValue - slider.MinValue) * SliderStep;
            var steps = MathF.Round((slider.Value - slider.MinValue) / step) + (right ? 1f : -1f);
            slider.Value = slider.MinValue + (steps * step);
            return;
        }

        if (enter || (space && !panel.UsesSpaceKey))
        {
            Press(focus);
        }
    }

    public void MoveFocus(KUIPanelBase _panel, int _step)
    {
        mPanel = _panel;
        mControls.Clear();
        _panel.SceneObject.GetComponentsInChildren(mControls);
        for (var i = mControls.Count - 1; i >= 0; i--)
        {
            if (!mControls[i].IsInteractable())
            {
                mControls.RemoveAt(i);
            }
        }

        if (mControls.Count == 0)
        {
            SetFocus(null);
            return;
        }

        var at = Focused is { } focus ? mControls.IndexOf(focus) : -1;
        var next = at < 0
            ? (_step > 0 ? 0 : mControls.Count - 1)
            : (((at + _step) % mControls.Count) + mControls.Count) % mControls.Count;
        SetFocus(mControls[next]);
        mControls.Clear();
    }

    /// <summary>What a tap would do: a button clicks, a toggle flips; a slider is moved with the arrows instead.</summary>
    public static void Press(Selectable _control)
    {
        switch (_control)
        {
            case Button button:
                button.OnClick.Invoke();
                break;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    private void SetFocus(Selectable? _control)
    {
        mFocus = _control;
        if (_control is null)
        {
            mRing?.SceneObject.SetActive(false);
            return;
        }

        var ring = mRing ??= MakeRing();
        ring.SetParent(_control.Transform, worldPositionStays: false);
        ring.SetAsLastSibling();
        ring.OffsetMin = new Vector2(-RingGap, -RingGap);
        ring.OffsetMax = new Vector2(RingGap, RingGap);
        ring.SceneObject.SetActive(true);
    }

    private static RectTransform MakeRing()
    {
        var root = new SceneObject("KeyFocusRing");
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        Bar(root, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -RingWidth), Vector2.Zero);
        Bar(root, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, RingWidth));
        Bar(root, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(RingWidth, 0f));
        Bar(root, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-RingWidth, 0f), Vector2.Zero);
        return rect;
    }

    private static void Bar(SceneObject _ring, Vector2 _min, Vector2 _max, Vector2 _offsetMin, Vector2 _offsetMax)
    {
        var bar = new SceneObject("Bar");
        var rect = bar.AddComponent<RectTransform>();
        rect.SetParent(_ring.Transform, worldPositionStays: false);
        rect.AnchorMin = _min;
        rect.AnchorMax = _max;
        rect.OffsetMin = _offsetMin;
        rect.OffsetMax = _offsetMax;
        var image = bar.AddComponent<Image>();
        image.Color = RingColor;
        image.RaycastTarget = false;
    }
}
