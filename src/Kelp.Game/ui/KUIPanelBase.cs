using Kelp.Engine.Core;

namespace Kelp.Game.UI;

/// <summary>The view component on the root of a panel asset; it holds references to its controls.</summary>
public class KUIPanelBase : Component
{
    public virtual void ShowFunc() => SceneObject.SetActive(true);

    public virtual void HideFunc() => SceneObject.SetActive(false);

    public virtual void ToggleFunc()
    {
        if (SceneObject.ActiveSelf)
        {
            HideFunc();
        }
        else
        {
            ShowFunc();
        }
    }

    public virtual void ResetFunc()
    {
    }

    public bool InitFunc()
    {
        ResetFunc();
        return true;
    }

    public bool IsShow() => SceneObject.ActiveSelf;

    /// <summary>The close control that Escape presses while this panel is on top; none by default.</summary>
    public virtual IKeyFocusTarget? EscapeButton => null;

    /// <summary>True when the panel reads the Space key itself, so Space does not press the focused control.</summary>
    public virtual bool UsesSpaceKey => false;
}
