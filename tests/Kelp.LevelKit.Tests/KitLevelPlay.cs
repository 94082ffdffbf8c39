/*
 * Builds a level from source text and starts the real game on it, so derived tests can play the
 * compiled result. The constructor runs the order that matters: write the source, build it, start
 * a headless run on the built content, then continue to the main scene. A failed build stops there
 * with the kit's own error text.
 */
using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Engine.Scenes;

namespace Kelp.LevelKit.Tests;

/// <summary>A small level source compiled by the kit into a content copy, and the real game run on it up to the main scene.</summary>
public abstract class KitLevelPlay : IDisposable
{
    private readonly KitFixture _kit = new();
    private readonly string _data = Directory.CreateTempSubdirectory("kelp-kit-play-").FullName;

    protected KitLevelPlay(int number, string source)
    {
        _kit.Write(number, source);
        var error = new StringWriter();
        Assert.True(KitCommand.Run(["build", "--content", _kit.Content], TextWriter.Null, error) == 0, error.ToString());
        Run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = _kit.Content, SimulatorSeed = 1 }, dataDirectory: _data);
        Assert.True(Run.ContinueToMain(), "the main scene did not come");
    }

    protected HeadlessGameRun Run { get; }

    protected PropGroupFinder Groups { get; } = new();

    /// <summary>
    /// Read from the run on each use, so it follows scene loads.
    /// </summary>
    protected Scene Scene => Run.World.Scenes.ActiveScene;

    public void Dispose()
    {
        // The game ends before the directories it runs on are removed.
        Run.Dispose();
        _kit.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    protected SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException("no " + path);
}
