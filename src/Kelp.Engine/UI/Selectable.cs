/*
 * Tracks pointer and interaction flags for a control and turns them into a tint on its target
 * graphic. The pointer handlers and the Interactable setter change a flag and call RefreshState,
 * which derives CurrentState and does nothing if that state is already shown. A new state sets the
 * tint at once or starts a fade, which OnUpdate moves on. Subclasses that override a handler or
 * lifecycle method need to call the base version, as Slider does, or the state goes stale.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Input;

namespace Kelp.Engine.UI;

/// <summary>
/// The base of controls: an interactable switch (also switched off by canvas groups above), pointer
/// hover and press tracking, and a colour tint of the target graphic for the state.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;

    [NonSerialized]
    private bool _pointerInside;

    [NonSerialized]
    private bool _pointerDown;

    [NonSerialized]
    private SelectionState _shown = SelectionState.Normal;

    [NonSerialized]
    private Color _fadeFrom = Color.White;

    [NonSerialized]
    private Color _fadeTo = Color.White;

    [NonSerialized]
    private float _fadeTime;

    [NonSerialized]
    private bool _fading;

    /// <summary>
    /// False makes the next RefreshState apply the state even if it equals _shown, as is needed
    /// after enabling or a change of graphic.
    /// </summary>
    [NonSerialized]
    private bool _stateApplied;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value)
            {
                // Forgets the press, so switching the control back on does not show it as pressed.
                // The hover flag stays, because the pointer may still be over it.
                _pointerDown = false;
            }

            RefreshState(instant: false);
        }
    }

    /// <summary>The graphic tinted for the state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        // The graphic found is kept; while none is found, each read looks again.
        get => _targetGraphic ??= SceneObject?.GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            _stateApplied = false;
        }
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>
    /// The colours are read when a state is applied, so a new block shows from the next state
    /// change; a running fade reads FadeDuration on each update.
    /// </summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && UIElement.GroupsAllowInteraction(Transform);

    /// <summary>
    /// The order of the tests sets the priority: disabled beats pressed, and pressed beats
    /// highlighted. A held control stays pressed when the pointer leaves it.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (_pointerDown)
            {
                return SelectionState.Pressed;
            }

            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Whether the pointer went down on this control and has not been released.</summary>
    protected bool IsPressed => _pointerDown && IsInteractable();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !IsInteractable())
        {
            return;
        }

        _pointerDown = true;
        RefreshState(instant: false);
    }

    /// <summary>
    /// Unlike the press, the release is taken even when the control is not interactable, so a press
    /// cannot stay set if a group switches the control off meanwhile.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!eventData.IsPrimary)
        {
            return;
        }

        _pointerDown = false;
        RefreshState(instant: false);
    }

    /// <summary>
    /// Hover is recorded even while not interactable, so the control shows as highlighted as soon
    /// as it is switched on under the pointer.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState(instant: false);
    }

    protected internal override void OnEnabled()
    {
        // OnDisabled left the graphic white, so the state has to be applied again even if it is
        // the same as before.
        _stateApplied = false;
        RefreshState(instant: true);
    }

    protected internal override void OnDisabled()
    {
        _pointerDown = false;
        _pointerInside = false;
        _fading = false;
        if (Transition == SelectionTransition.ColorTint && TargetGraphic is { } graphic)
        {
            graphic.Tint = Color.White;
        }
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        // Canvas groups above may switch interaction without telling the control.
        RefreshState(instant: false);
        if (!_fading || TargetGraphic is not { } graphic)
        {
            return;
        }

        _fadeTime += deltaTime;
        var duration = Colors.FadeDuration;
        // A duration of zero ends the fade at once instead of dividing by zero. With 0.1 s and
        // updates of 0.02 s, t runs 0.2, 0.4 and so on up to 1.
        var t = duration <= 0f ? 1f : _fadeTime / duration;
        graphic.Tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f)
        {
            _fading = false;
        }
    }

    private void RefreshState(bool instant)
    {
        var state = CurrentState;
        // This early return lets OnUpdate call the method every time without restarting a running
        // fade.
        if (_stateApplied && state == _shown)
        {
            return;
        }

        _shown = state;
        _stateApplied = true;
        if (Transition != SelectionTransition.ColorTint || TargetGraphic is not { } graphic)
        {
            return;
        }

        var colors = Colors;
        var target = state switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        } * colors.ColorMultiplier;
        if (instant || colors.FadeDuration <= 0f || !IsActiveAndEnabled)
        {
            _fading = false;
            graphic.Tint = target;
            return;
        }

        // Starts from the tint as it is now, so a fade cut off halfway goes on without a jump.
        _fadeFrom = graphic.Tint;
        _fadeTo = target;
        _fadeTime = 0f;
        _fading = true;
    }
}
