using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

/// <summary>Tests that touch the process-wide game singleton run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSingletonCollection
{
    public const string Name = "KelpGame singleton";

    private static readonly object Gate = new();

    /// <summary>A game with its managers, made again when an earlier test reset the process to its first run.</summary>
    public static void EnsureGame()
    {
        lock (Gate)
        {
            if (!KelpGame.Exists)
            {
                TestRun.StartWorld();
                KelpGame.Instance.InitFunc();
            }
        }
    }
}
