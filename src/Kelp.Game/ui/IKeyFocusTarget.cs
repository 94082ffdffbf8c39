using Kelp.Engine.UI;

namespace Kelp.Game.UI;

/// <summary>A control the keyboard can reach: Tab moves the focus onto it, Enter presses it.</summary>
public interface IKeyFocusTarget
{
    /// <summary>Whether a tap would reach it now; the focus skips it otherwise.</summary>
    bool CanTakeFocus { get; }

    /// <summary>The rectangle the focus ring goes around; none when it is not on the UI.</summary>
    RectTransform? FocusRect { get; }

    /// <summary>Does what a tap would do, with the tap's sound and timing.</summary>
    void PressByKey();

    /// <summary>Left (−1) or Right (+1) while focused; false when the control has no use for them.</summary>
    bool StepByKey(int _direction) => false;
}
