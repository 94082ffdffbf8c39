using System.Numerics;
using Kelp.Engine.Input;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.UI;

namespace Kelp.Game.Effects;

/// <summary>
/// A UI image that is its own press button and can draw grey. Presses, releases and taps count only
/// while it is a tap target, so a grey image is inert, to the keyboard as well.
/// </summary>
public sealed class KCustomImage : Image, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IKeyFocusTarget
{
    public bool _isGray;
    public float offsetScale = -0.05f;
    public string audioName = string.Empty;
    /// <summary>Listeners come from code; a copy of the image starts with none of the original's.</summary>
    [NonSerialized]
    public UIEvent onClick = new();
    public Vector3 mInitScale = Vector3.One;

    [NonSerialized]
    private Action? mResponse;

    protected override void OnCreated()
    {
        base.OnCreated();
        mInitScale = Transform.LocalScale;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (RaycastTarget && KPressButton.Counts(eventData))
        {
            Transform.LocalScale = KPressButton.Pressed(mInitScale, offsetScale);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (RaycastTarget && KPressButton.Counts(eventData))
        {
            Transform.LocalScale = mInitScale;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (RaycastTarget && KPressButton.Counts(eventData))
        {
            KPressButton.Tap(this, audioName, mResponse ??= ResponseClick);
        }
    }

    public void ResponseClick() => onClick.Invoke();

    public bool CanTakeFocus => KUITapTarget.IsTappable(this, this);

    public RectTransform? FocusRect => Transform as RectTransform;

    public void PressByKey()
    {
        if (RaycastTarget)
        {
            KPressButton.Tap(this, audioName, mResponse ??= ResponseClick);
        }
    }

    /// <summary>The base material with the grey keyword switched to match <see cref="_isGray"/>.</summary>
    public override Material? GetModifiedMaterial(Material? baseMaterial)
    {
        var material = base.GetModifiedMaterial(baseMaterial);
        if (material is null)
        {
            return null;
        }

        if (_isGray)
        {
            material.EnableKeyword(KShaderNames.KeywordGray);
        }
        else
        {
            material.DisableKeyword(KShaderNames.KeywordGray);
        }

        return material;
    }
}
