using Kelp.Engine.Hosting;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

/// <summary>
/// Test classes that play the game run here, one at a time and alone (after the project's default
/// collection and the classes that touch no process state): the game is built around process-wide
/// singletons, one game per process, and the engine keeps one current world (tests/TestAssembly.cs).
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
