namespace Kelp.Engine.StateMachines;

/// <summary>Easing curves of the tweening state actions.</summary>
public enum FsmEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
}
