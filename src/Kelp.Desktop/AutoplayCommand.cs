using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;

namespace Kelp.Desktop;

/// <summary>--autoplay: every level of the table, played on the headless host at full speed.</summary>
public static class AutoplayCommand
{
    public static int Run(GameOptions options)
    {
        var data = options.DataDirectory ?? Directory.CreateTempSubdirectory("kelp-autoplay-").FullName;

        // The report is the output; the game's own log lines would bury it, so only problems are shown.
        Log.ToConsole = false;
        Log.AddListener(static (level, message) =>
        {
            if (level >= LogLevel.Warning)
            {
                Console.Error.WriteLine($"[{level}] {message}");
            }
        });
        using var run = HeadlessGameRun.Prepare(KelpGameEntry.RunOptions(options), options.ScreenWidth, options.ScreenHeight, dataDirectory: data);

        // Nobody looks at these frames: drawing them would only slow the run.
        run.World.DrawsFrames = false;
        return AutoPlayer.Play(run, Console.Out);
    }
}
