using System.Diagnostics;
using Kelp.Backend.Raylib;
using Xunit.Abstractions;

namespace Kelp.Desktop.Tests;

/// <summary>
/// The window behaves as a desktop player expects, in a real window: it reopens where it was left,
/// comes back onto the screen when it was left off it, and F11 and Alt+Enter switch fullscreen.
/// </summary>
public sealed class WindowConventionTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelp-window-run-").FullName;

    private string Data => Path.Combine(_folder, "data");

    private string WindowFile => WindowSettingsFile.PathIn(Data);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_window_reopens_where_it_was_left()
    {
        var left = new WindowPlacement(new ScreenRect(40, 50, 700, 400), false);
        Assert.True(WindowSettingsFile.Write(WindowFile, left));

        Run();

        // Opened there, and written back on close unchanged (a window opened elsewhere would write its own place).
        Assert.Equal(left, WindowSettingsFile.Read(WindowFile));
        Assert.True(File.Exists(Path.Combine(Data, "KGameData.Kelp")), "no save beside the window file");
    }

    [DisplayFact]
    public void A_window_left_off_every_monitor_opens_on_the_first()
    {
        Assert.True(WindowSettingsFile.Write(WindowFile, new WindowPlacement(new ScreenRect(20000, -9000, 700, 400), false)));

        Run();

        var placed = WindowSettingsFile.Read(WindowFile)!.Window;
        Assert.Equal((700, 400), (placed.Width, placed.Height));
        Assert.InRange(placed.X, 0, 10000);
        Assert.InRange(placed.Y, 0, 10000);
    }

    [DisplayFact]
    public void A_broken_window_file_costs_one_line_and_the_default_window()
    {
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Data).FullName, WindowSettingsFile.FileName), "{ \"x\": ");

        var log = Run();

        Assert.Single(log.Split('\n'), line => line.Contains(WindowSettingsFile.FileName, StringComparison.Ordinal));
        Assert.NotNull(WindowSettingsFile.Read(WindowFile)); // replaced by a good one on close
    }

    [KeyboardFact]
    public void F11_goes_fullscreen_and_is_remembered_and_Alt_Enter_comes_back()
    {
        var windowed = new ScreenRect(100, 120, 800, 450);
        Assert.True(WindowSettingsFile.Write(WindowFile, new WindowPlacement(windowed, false)));

        var first = PressKeys("F11");

        Assert.Equal([$"{windowed.X} {windowed.Y} {windowed.Width} {windowed.Height}", $"0 0 {Screen.Width} {Screen.Height}"], first);
        Assert.Equal(new WindowPlacement(windowed, true), WindowSettingsFile.Read(WindowFile));

        // The next run opens fullscreen; Alt+Enter returns to the window it came from.
        var second = PressKeys("alt+Return");

        Assert.Equal([$"0 0 {Screen.Width} {Screen.Height}", $"{windowed.X} {windowed.Y} {windowed.Width} {windowed.Height}"], second);
        Assert.Equal(new WindowPlacement(windowed, false), WindowSettingsFile.Read(WindowFile));
    }

    /// <summary>The virtual screen the keyboard test makes.</summary>
    private static (int Width, int Height) Screen => (1280, 1024);

    private string Run()
    {
        var result = DesktopProgram.Run(["--frames", "20"], underXvfb: !DisplayAvailable.HasDisplay, TimeSpan.FromSeconds(120), Data);
        output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        return result.Output;
    }

    // Runs the program on a virtual screen of its own, presses the key once the window is up and
    // reports the window's geometry ("x y width height") before and after.
    private List<string> PressKeys(string key)
    {
        var script = Path.Combine(_folder, "keys.sh");
        File.WriteAllText(script, """
            dotnet "$1" --frames 900 --data-dir "$2" >"$3" 2>&1 &
            game=$!
            id=$(xdotool search --sync --name '^Kelp$' | head -n 1)
            geometry() { xwininfo -id "$id" | awk '/Absolute upper-left X/ {x=$NF} /Absolute upper-left Y/ {y=$NF} /Width:/ {w=$NF} /Height:/ {h=$NF} END {print x, y, w, h}'; }
            # Keys sent while the game still loads would reach it in one burst, pressed and let go at once.
            tries=0
            until grep -q "save data ready" "$3" || [ $tries -ge 600 ]; do sleep 0.1; tries=$((tries + 1)); done
            xdotool windowfocus --sync "$id"
            sleep 1
            geometry
            # Held for a few frames, as a finger holds it.
            xdotool keydown "$4"; sleep 0.4; xdotool keyup "$4"
            sleep 2
            geometry
            wait "$game"
            echo "exit $?"
            """);
        var start = new ProcessStartInfo(DisplayAvailable.XvfbRun!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var log = Path.Combine(_folder, "game.log");
        foreach (var arg in new[] { "-a", "-s", $"-screen 0 {Screen.Width}x{Screen.Height}x24", "sh", script, DesktopProgram.DllPath(), Data, log, key })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the keyboard run did not end");
        process.WaitForExit();
        output.WriteLine(stdout.Result + stderr.Result + File.ReadAllText(log));
        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        Assert.Equal("exit 0", lines[^1]);
        return lines[..^1];
    }
}

/// <summary>Runs where keys can be typed into a virtual screen of its own (xvfb-run and xdotool), never into a player's session.</summary>
public sealed class KeyboardFactAttribute : FactAttribute
{
    public KeyboardFactAttribute() => Skip = DisplayAvailable.SkipReason()
        ?? (DisplayAvailable.XvfbRun is null || DisplayAvailable.FindOnPath("xdotool") is null || DisplayAvailable.FindOnPath("xwininfo") is null
            ? "Typing into the window needs xvfb-run, xdotool and xwininfo (apt-get install xvfb xdotool x11-utils)."
            : null);
}
