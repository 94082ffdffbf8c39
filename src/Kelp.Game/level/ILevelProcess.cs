using Kelp.Engine.Core;

namespace Kelp.Game.Level;

/// <summary>A step of a level scene, tied to the others only by the part indices of bus events.</summary>
public abstract class ILevelProcess : Component
{
    protected override void OnCreated() => RegisterEvent();

    public abstract void RegisterEvent();

    public abstract void RemoveEvent();

    public abstract void DestroySelf();

    protected override void OnDestroyed()
    {
        DestroySelf();
        RemoveEvent();
    }

    /// <summary>The part index of a step event; false for an empty payload.</summary>
    protected static bool TryIndex(object[] _payload, out int _index)
    {
        if (_payload.Length > 0 && _payload[0] is int index)
        {
            _index = index;
            return true;
        }

        _index = 0;
        return false;
    }
}
