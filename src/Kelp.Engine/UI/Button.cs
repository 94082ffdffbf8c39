using Kelp.Engine.Input;

namespace Kelp.Engine.UI;

/// <summary>A control that calls its listeners when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners added by code; a copy of the button starts with none.</summary>
    [field: NonSerialized]
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
