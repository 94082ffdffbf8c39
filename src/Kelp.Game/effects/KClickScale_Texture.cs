using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.UI;

namespace Kelp.Game.Effects;

/// <summary>
/// A button on any object that gets pointer events (a sprite with a collider, a UI image): it shrinks a
/// little while pressed, plays its sound on a tap and calls its listeners one frame after the tap.
/// On a UI rectangle the keyboard can press it too.
/// </summary>
public class KClickScale_Texture : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IKeyFocusTarget
{
    public float offsetScale = -0.05f;
    public string audioName = string.Empty;
    /// <summary>Listeners come from code; a copy of the button starts with none of the original's.</summary>
    [NonSerialized]
    public UIEvent onClick = new();
    public Vector3 mInitScale = Vector3.One;

    [NonSerialized]
    private Action? mResponse;

    protected override void OnCreated()
    {
        mInitScale = Transform.LocalScale;
        OnCreate();
    }

    /// <summary>Runs once when created, after the rest scale is taken.</summary>
    protected virtual void OnCreate()
    {
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (KPressButton.Counts(eventData))
        {
            Transform.LocalScale = KPressButton.Pressed(mInitScale, offsetScale);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (KPressButton.Counts(eventData))
        {
            Transform.LocalScale = mInitScale;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (KPressButton.Counts(eventData))
        {
            KPressButton.Tap(this, audioName, mResponse ??= ResponseClick);
        }
    }

    public virtual void ResponseClick() => onClick.Invoke();

    /// <summary>Reachable by keys where a tap would reach it: on the UI, or a prop in the scene under the HUD.</summary>
    public bool CanTakeFocus => KUITapTarget.IsTappable(this, GetComponent<Graphic>());

    public RectTransform? FocusRect => Transform as RectTransform;

    public void PressByKey() => KPressButton.Tap(this, audioName, mResponse ??= ResponseClick);
}
