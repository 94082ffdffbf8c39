/*
 * Starts a private PulseAudio server whose only output is a null sink, then runs the sound check
 * tool against that sink's monitor and looks for its "ok" lines. The server must be up and the
 * sink made default before the tool starts. Every process goes through Run, which points it at the
 * same temporary runtime folder; that is how they find this server and not the user's. Dispose
 * stops the server, then removes the folder.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Kelp.Desktop.Tests;

/// <summary>
/// The game heard through a sound server: a null sink records what the window plays, and the sound
/// check plays the start panel, the music toggle and slider, and a prop's choice sound.
/// </summary>
public sealed class SoundHeardTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _runtime = Directory.CreateTempSubdirectory("kelp-pulse-").FullName;

    public void Dispose()
    {
        // The server runs as a daemon and outlives the test unless stopped here. Run turns a
        // failed start into -1, so a missing program does not make Dispose throw.
        Pulse("--kill");
        try
        {
            Directory.Delete(_runtime, recursive: true);
        }
        catch (IOException)
        {
            // The killed sound server may still be writing its files there; it is a temporary folder.
        }
    }

    [SoundFact]
    public void Music_toggle_slider_and_choice_sound_are_heard_as_the_player_sets_them()
    {
        // -n skips the default start script, so just the two modules named here are loaded. The
        // idle time of -1 keeps the server alive while no client is connected.
        Assert.Equal(0, Pulse("-D", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=kelp", "--load=module-native-protocol-unix"));
        // Programs that name no sink play to the default one, and "kelp.monitor" below records
        // what arrives there.
        Assert.Equal(0, Run("pactl", TimeSpan.FromSeconds(20), "set-default-sink", "kelp").ExitCode);

        var tool = SoundCheckDll();
        var result = Run(DisplayAvailable.XvfbRun ?? "dotnet", TimeSpan.FromSeconds(180), DisplayAvailable.XvfbRun is null ? [tool, "--device", "kelp.monitor"] : ["-a", "dotnet", tool, "--device", "kelp.monitor"]);
        output.WriteLine(result.Output);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        foreach (var heard in new[] { "music on the start panel", "music switched off", "music switched on again", "slider", "choice sound at the tap" })
        {
            Assert.Contains("ok   " + heard, result.Output, StringComparison.Ordinal);
        }
    }

    private int Pulse(params string[] args) => Run("pulseaudio", TimeSpan.FromSeconds(20), args).ExitCode;

    /// <summary>
    /// Returns the exit code with standard output followed by standard error. A timeout or a
    /// program that cannot be started gives -1 and a text instead of an exception, so callers only
    /// need to check the code.
    /// </summary>
    private (int ExitCode, string Output) Run(string program, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["XDG_RUNTIME_DIR"] = _runtime;
        // PULSE_SERVER would override the runtime folder and lead clients to another server.
        start.Environment.Remove("PULSE_SERVER");
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                // The whole tree is killed because xvfb-run starts children that inherit the
                // pipes; while one lives, the reads below would not finish.
                process.Kill(entireProcessTree: true);
                return (-1, "timed out\n" + stdout.Result + stderr.Result);
            }

            process.WaitForExit();
            return (process.ExitCode, stdout.Result + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    private static string SoundCheckDll()
    {
        // Climbs five levels from the desktop program's output folder to the root, then down to
        // the tool. For src/Kelp.Desktop/bin/Release/net10.0, the second GetDirectoryName yields
        // the Release folder, so the tool is taken from the same build configuration.
        var dll = Path.Combine(Path.GetDirectoryName(DesktopProgram.DllPath())!, "..", "..", "..", "..", "..", "tools", "Kelp.SoundCheck", "bin",
            Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(DesktopProgram.DllPath())))!, "net10.0", "Kelp.SoundCheck.dll");
        return File.Exists(dll) ? Path.GetFullPath(dll) : throw new FileNotFoundException("Build the solution first: the sound check is a tool of it.", dll);
    }
}

/// <summary>A test that needs a display and a sound server to record from (pulseaudio and parec).</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        // A missing display is reported first, then a missing program; null lets the test run.
        Skip = DisplayAvailable.SkipReason()
            ?? (DisplayAvailable.FindOnPath("pulseaudio") is null || DisplayAvailable.FindOnPath("parec") is null
                ? "No sound server to record from: apt-get install pulseaudio pulseaudio-utils."
                : null);
    }
}
