using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

/// <summary>Tests that touch the process-wide game singleton run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSingletonCollection
{
    public const string Name = "KelpGame singleton";

    private static readonly object Gate = new();
    private static bool _initialised;

    public static void EnsureGame()
    {
        lock (Gate)
        {
            if (!_initialised)
            {
                TestRun.StartWorld();
                KelpGame.Instance.InitFunc();
                _initialised = true;
            }
        }
    }
}
