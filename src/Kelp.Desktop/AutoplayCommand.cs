using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Game.Level;

namespace Kelp.Desktop;

/// <summary>--autoplay: every level of the table, played on the headless host at full speed.</summary>
public static class AutoplayCommand
{
    public static int Run(GameOptions options)
    {
        var data = options.DataDirectory ?? Directory.CreateTempSubdirectory("kelp-autoplay-").FullName;
        using var host = new HeadlessHost(options.ScreenWidth, options.ScreenHeight, dataDirectory: data);
        // The report is the output; the game's own log lines would bury it, so only problems are shown.
        Log.ToConsole = false;
        Log.AddListener(static (level, message) =>
        {
            if (level >= LogLevel.Warning)
            {
                Console.Error.WriteLine($"[{level}] {message}");
            }
        });
        KelpGameEntry.Prepare(host.World, options);
        // Nobody looks at these frames: drawing them would only slow the run.
        host.World.DrawsFrames = false;
        return KAutoPlayer.Play(host, Console.Out, static () => Kelp.NativeSim.NativeSimulator.Current?.Overlay.CloseFullScreenAd() == true);
    }
}
