using Kelp.Composition;
using Kelp.Engine.Core;

namespace Kelp.Desktop;

/// <summary>Starts the game itself through its composition root, with the command line's choices.</summary>
public sealed class KelpGameEntry : IGameEntry
{
    private GameRun? _run;

    public void Start(World world, GameOptions options)
    {
        _run = GameRun.Start(world, RunOptions(options));
    }

    public Color Backdrop(GameOptions options) => GameRun.FirstBackdrop(options.ContentDirectory);

    /// <summary>The composition's options for what the command line asked.</summary>
    public static GameRunOptions RunOptions(GameOptions options) => new()
    {
        ContentDirectory = options.ContentDirectory,
        AdsDebug = options.AdsDebug,
        Channel = options.Channel,
        Dev = options.Dev,
        DebugLog = options.DebugLog,
        Quit = Boot.RequestQuit,
    };

    public string? StartUpFailure => _run is { StartUpFailures.Count: > 0 } run ? run.StartUpFailures[0] : null;

    public void Dispose() => _run?.Dispose();
}
