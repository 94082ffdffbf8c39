namespace Kelp.Engine.Tweening;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start values.</summary>
    Restart,

    /// <summary>Play the next cycle backwards (tweens only: a sequence always restarts).</summary>
    Yoyo,
}
