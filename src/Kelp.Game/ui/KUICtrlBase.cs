namespace Kelp.Game.UI;

/// <summary>
/// A panel's behaviour. The framework calls <see cref="ShowFunc"/>, then <see cref="CreateUI"/> when
/// the panel does not exist yet, and <see cref="HideFunc"/>; the rest are hooks for the panels.
/// </summary>
public class KUICtrlBase
{
    /// <summary>The panel's sort order on the canvas; set when the panel table is built.</summary>
    public int order;

    /// <summary>The panel's view once it is made; null for a controller without one.</summary>
    public virtual KUIPanelBase? View => null;

    public virtual bool ShowFunc(object[] _payload) => true;

    public virtual void HideFunc()
    {
    }

    public virtual bool ToggleFunc() => true;

    public virtual bool IsCanShow() => true;

    public virtual void OnShow(object[] _payload)
    {
    }

    public virtual void OnHide()
    {
    }

    public virtual void Breathe()
    {
    }

    public virtual void OnCreate()
    {
    }

    public virtual void CreateUI(object[] _payload)
    {
    }
}
