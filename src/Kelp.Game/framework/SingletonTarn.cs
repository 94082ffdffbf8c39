using Kelp.Engine.Core;

namespace Kelp.Game.Framework;

/// <summary>A component that registers itself as the one instance of its type; the last created wins.</summary>
public abstract class SingletonTarn<T> : Component
    where T : SingletonTarn<T>
{
    protected static T? _instance;
    private static int _registered;

    /// <summary>The registered instance; never creates one.</summary>
    public static T? Instance => _instance;

    protected override void OnCreated()
    {
        _instance = (T)this;
        if (Interlocked.Exchange(ref _registered, 1) == 0)
        {
            KSingletons.Register(static () => _instance = null);
        }
    }

    protected override void OnDestroyed()
    {
        // A destroyed component must not be handed out (a new world in the same process).
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
