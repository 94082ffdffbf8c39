using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Kelp.Game.Framework;

/// <summary>Lazily created single instance of a plain class; safe to reach from any thread.</summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static readonly object mutex = new();
    private static T? _instance;
    private static int _registered;

    /// <summary>True once the instance exists; reading it never creates one.</summary>
    public static bool IsCreated => Volatile.Read(ref _instance) is not null;

    public static T Instance
    {
        get
        {
            var instance = Volatile.Read(ref _instance);
            if (instance is not null)
            {
                return instance;
            }

            lock (mutex)
            {
                // A creator that throws leaves the slot empty, so the next call tries again.
                _instance ??= Create();
                if (Interlocked.Exchange(ref _registered, 1) == 0)
                {
                    KSingletons.Register(Forget);
                }

                return _instance;
            }
        }
    }

    /// <summary>Empties the slot, so the next read makes a first-run instance.</summary>
    public static void Forget()
    {
        lock (mutex)
        {
            _instance = null;
        }
    }

    /// <summary>The creator's own exception reaches the caller, not the reflection wrapper around it.</summary>
    private static T Create()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
