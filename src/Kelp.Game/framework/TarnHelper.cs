namespace Kelp.Game.Framework;

/// <summary>
/// On the root object: runs timed routines for plain objects that have no component of their own.
/// The root survives scene loads, and so do its routines (start with StartRoutine, stop by handle).
/// </summary>
public sealed class TarnHelper : SingletonTarn<TarnHelper>
{
}
