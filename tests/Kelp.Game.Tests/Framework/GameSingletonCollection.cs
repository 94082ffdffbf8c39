using Kelp.Engine.Hosting;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

/// <summary>
/// Every test class that makes a world or touches the game runs in this one serial collection: the game
/// is built around process-wide singletons (one game per process) and the engine keeps one current world.
/// Classes outside it touch neither and run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSingletonCollection
{
    public const string Name = "KelpGame singleton";

    /// <summary>A fresh game with its managers on a new world, after the one reset.</summary>
    public static HeadlessHost EnsureGame()
    {
        var host = TestRun.StartWorld();
        KelpGame.Instance.InitFunc();
        return host;
    }
}
