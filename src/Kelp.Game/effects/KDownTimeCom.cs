using Kelp.Engine.Core;

namespace Kelp.Game.Effects;

/// <summary>Called once when a countdown runs out.</summary>
public delegate void DownTimeDelegate();

/// <summary>A countdown that shows its progress and calls back when the time is up.</summary>
public abstract class KDownTimeCom : Component
{
    public abstract void StartDwonTime(DownTimeDelegate? _DwonTimeCallBack);

    /// <summary>Stops without calling back.</summary>
    public abstract void StopDwonTime();

    public abstract void UpdateDownTimeInfo();
}
