using System.Diagnostics;
using System.Globalization;
using Kelp.Composition;
using Kelp.Engine.Core;

namespace Kelp.Bench;

/// <summary>
/// The real screens of the tour: headless, 3,000-frame allocation runs of each with its draw entries;
/// in the window (a child process of the bench, so its memory is the game's), draw entries against the
/// textures drawn, frame wall time, resident memory, and the time from Continue to the start panel.
/// </summary>
internal static class ScreensBench
{
    private const int MeasuredFrames = 3000;
    private const int WindowFrames = 300;

    public static void RunHeadless(Figures figures, string content)
    {
        Log.ToConsole = false;
        using var game = new HeadlessDriver(content);
        var worstBytes = 0.0;
        var worstCollections = 0.0;
        var entries = new List<string>();
        var entriesMet = true;
        var completed = ScreenTour.Walk(game, screen =>
        {
            var host = game.Game.Host;
            host.FrameTime = 1f / 60f;
            var frames = SteadyFrames.Measure(host, MeasuredFrames);
            var renderer = host.Renderer;
            if (Environment.GetEnvironmentVariable("KELP_BENCH_DUMP") is not null)
            {
                renderer.Record = true;
                host.RunFrame();
                renderer.Record = false;
                object? last = null;
                foreach (var r in renderer.LastFrame)
                {
                    object? key = r.Kind == "text" ? "font" : r.Texture;
                    Console.WriteLine($"   {(ReferenceEquals(key, last) ? " " : "*")} {r.Kind} {r.Texture?.Name} {r.Text} {r.Bounds} {r.Material?.ShaderName} clip={r.Clip}");
                    last = key;
                }
            }

            Console.WriteLine($"headless screen {screen,-16}: {frames}; draw entries {renderer.LastFrameDrawEntries} for {renderer.LastFrameTextures} textures ({renderer.LastFramePages} pages)");
            worstBytes = Math.Max(worstBytes, frames.BytesPerFrame * frames.Frames);
            worstCollections = Math.Max(worstCollections, frames.Gen0PerFrame * frames.Frames);
            entries.Add($"{screen} {renderer.LastFrameDrawEntries}/{renderer.LastFramePages}");
            entriesMet &= renderer.LastFrameDrawEntries <= renderer.LastFramePages + 2;
        });
        Log.ToConsole = true;
        figures.Add("draw entries per frame / atlas pages drawn (headless)", string.Join(", ", entries), "≤ pages + 2", completed && entriesMet);
        figures.Add("3,000-frame runs of each screen: bytes allocated, gen-0 collections (worst screen)", string.Create(CultureInfo.InvariantCulture, $"{worstBytes:0} bytes, {worstCollections:0} collections"), "0 bytes, 0 collections", completed && worstBytes == 0 && worstCollections == 0);
    }

    /// <summary>The child's side: the tour in a window, one line of figures a screen on standard output.</summary>
    public static int RunWindowChild(string content)
    {
        Log.ToConsole = false;
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double SinceStart() => (DateTime.UtcNow - started).TotalSeconds;
        var data = Directory.CreateTempSubdirectory("kelp-bench-screens-").FullName;
        using var game = new WindowDriver(content, data);
        var samples = new double[WindowFrames];
        var clock = new Stopwatch();
        var ok = ScreenTour.Walk(game, screen =>
        {
            // Fixed steps, so each screen moves as at 60 frames a second however fast frames are drawn.
            game.FixedStep = 1f / 60f;
            for (var i = 0; i < WindowFrames; i++)
            {
                clock.Restart();
                game.Frame();
                samples[i] = clock.Elapsed.TotalMilliseconds;
            }

            Array.Sort(samples);
            var renderer = game.Host.Renderer;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kelp-screen {screen.Replace(' ', '_')} entries={renderer.LastFrameDrawEntries} textures={renderer.LastFrameTextures} pages={renderer.LastFramePages} p50={Stats.Percentile(samples, 0.5):0.000} rss={StartMarks.ResidentBytes()} peak={StartMarks.PeakResidentBytes()}"));
            game.FixedStep = 0;
        }, mark => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kelp-tour {mark} {SinceStart():0.0000}")));
        Directory.Delete(data, recursive: true);
        return ok ? 0 : 1;
    }

    /// <summary>The parent's side: starts the child and turns its lines into figures.</summary>
    public static void RunWindow(Figures figures, string bench, string content)
    {
        var info = new ProcessStartInfo(bench) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("--screens-child");
        info.ArgumentList.Add(content);
        using var process = Process.Start(info)!;
        var peak = 0L;
        var entries = new List<string>();
        var entriesMet = true;
        var marks = new Dictionary<string, double>();
        var longestSwitchFrame = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts[0] == "kelp-tour")
            {
                if (parts[1].StartsWith("longest-frame-ms=", StringComparison.Ordinal))
                {
                    longestSwitchFrame = double.Parse(parts[1]["longest-frame-ms=".Length..], CultureInfo.InvariantCulture);
                }
                else
                {
                    marks[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
                }

                continue;
            }

            if (parts[0] != "kelp-screen")
            {
                Console.WriteLine(line);
                continue;
            }

            var values = parts.Skip(2).Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
            var name = parts[1].Replace('_', ' ');
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window screen {name,-16}: draw entries {values["entries"]} for {values["textures"]} textures ({values["pages"]} pages); frame wall p50 {values["p50"]:0.00} ms; resident {values["rss"] / 1048576:0} MiB, peak {values["peak"] / 1048576:0} MiB"));
            peak = Math.Max(peak, (long)values["peak"]);
            entries.Add($"{name} {values["entries"]}/{values["pages"]}");
            entriesMet &= values["entries"] <= values["pages"] + 2;
        }

        process.WaitForExit();
        if (process.ExitCode != 0 || entries.Count == 0)
        {
            figures.Add("window screens", "the tour did not finish", "every screen", false);
            return;
        }

        figures.Add("draw entries per frame / atlas pages drawn (window)", string.Join(", ", entries), "≤ pages + 2", entriesMet);
        figures.Add("peak resident memory, any screen (window)", Figures.MiB(peak), "≤ 300 MiB", peak <= 300L * 1024 * 1024);
        if (marks.TryGetValue("continue-tapped", out var tapped) && marks.TryGetValue("start-accepts-tap", out var accepts) && marks.TryGetValue("loading-accepts-tap", out var loading))
        {
            figures.Add(
                "→ start panel accepts a click after Continue (window, the bench's child)",
                string.Create(CultureInfo.InvariantCulture, $"{Figures.Seconds(loading + accepts - tapped)} (loading {Figures.Seconds(loading)}, Continue → start {Figures.Seconds(accepts - tapped)}, longest frame {Figures.Ms(longestSwitchFrame)})"),
                "loading + switch ≤ 30 ms + the panel's tweens",
                longestSwitchFrame <= 30);
        }
    }
}
