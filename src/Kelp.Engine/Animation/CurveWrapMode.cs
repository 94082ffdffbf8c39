namespace Kelp.Engine.Animation;

/// <summary>What a curve answers before its first key or after its last one.</summary>
public enum CurveWrapMode
{
    /// <summary>Hold the value of the nearest end key.</summary>
    Clamp,

    /// <summary>Repeat the keyed stretch.</summary>
    Loop,

    /// <summary>Repeat the keyed stretch forwards, then backwards.</summary>
    PingPong,
}
