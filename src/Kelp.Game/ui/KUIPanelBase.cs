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

    /// <summary>The control that a game pad's Start presses while this panel is on top (the settings button); none by default.</summary>
    public virtual IKeyFocusTarget? SettingsButton => null;

    /// <summary>True when the panel reads the Space key itself, so Space does not press the focused control.</summary>
    public virtual bool UsesSpaceKey => false;

    /// <summary>
    /// True for a dialog or panel that waits for the player's answer: Enter or Space presses its only
    /// control without a Tab first. Never the HUD, where Space is pressed to skip lines.
    /// </summary>
    public virtual bool AsksForAnswer => false;

    /// <summary>True when the keys reach through this panel to the scene's props (the level's HUD).</summary>
    public virtual bool KeysReachScene => false;

    [NonSerialized]
    private int mShowings;

    /// <summary>
    /// The handler, to run only while the panel still shows as it did when asked: an answer that
    /// comes back (a video's result) after the panel has gone, or has been shown anew, does nothing.
    /// </summary>
    public Action<bool> WhileShown(Action<bool> _handler)
    {
        var showing = mShowings;
        return result =>
        {
            if (showing == mShowings && !IsDestroyed && IsShow())
            {
                _handler(result);
            }
        };
    }

    // A panel coming or going changes the screen: input aimed at the old one must not act on the new.
    protected override void OnEnabled()
    {
        mShowings++;
        KUIKeyFocus.ScreenChanged();
    }

    protected override void OnDisabled() => KUIKeyFocus.ScreenChanged();
}
