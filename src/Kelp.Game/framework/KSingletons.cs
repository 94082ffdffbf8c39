namespace Kelp.Game.Framework;

/// <summary>
/// Every singleton slot that has been filled in this process, so one call can empty them all and the
/// next run starts from its first-run state (a new world in the same process: tests, tools, autoplay).
/// </summary>
public static class KSingletons
{
    private static readonly object Gate = new();
    private static readonly List<Action> Forgetters = [];

    /// <summary>Registers how to empty one slot; called once per singleton type, when it is first filled.</summary>
    internal static void Register(Action _forget)
    {
        lock (Gate)
        {
            Forgetters.Add(_forget);
        }
    }

    /// <summary>Empties every slot; the next read of an instance makes a new one.</summary>
    public static void ForgetAll()
    {
        Action[] forgetters;
        lock (Gate)
        {
            forgetters = [.. Forgetters];
        }

        foreach (var forget in forgetters)
        {
            forget();
        }
    }
}
