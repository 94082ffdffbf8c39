/*
 * Measures the screens that ScreenTour.Walk reaches, once without a window and once in a real one.
 * RunHeadless tours in the calling process and adds its figures directly. The window side spans
 * two processes: RunWindow starts the bench program with --screens-child, and RunWindowChild plays
 * the tour and writes text lines that RunWindow parses until the output ends. The lines starting
 * with kelp-tour and kelp-screen are thus a contract between the two methods, so their word order
 * and key names must change on both sides together. The child's exit code tells the parent whether
 * the tour finished.
 */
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
    /// <summary>
    /// The figure's label in RunHeadless spells out 3,000 frames as text, so the two must change
    /// together.
    /// </summary>
    private const int MeasuredFrames = 3000;
    /// <summary>
    /// At the fixed step of 1/60 s these frames cover 5 seconds of play on each screen.
    /// </summary>
    private const int WindowFrames = 300;

    public static void RunHeadless(Figures figures, string content)
    {
        Log.ToConsole = false;
        using var game = new HeadlessDriver(content);
        var worstBytes = 0.0;
        var worstCollections = 0.0;
        var entries = new List<string>();
        // Narrowed with &= at each screen, so one screen over the limit fails the figure. It would
        // stay true if no screen came, which is why the figure also demands a completed tour.
        var entriesMet = true;
        var completed = ScreenTour.Walk(game, screen =>
        {
            var host = game.Game.Host;
            host.FrameTime = 1f / 60f;
            var frames = SteadyFrames.Measure(host, MeasuredFrames);
            var renderer = host.Renderer;
            Console.WriteLine($"headless screen {screen,-16}: {frames}; draw entries {renderer.LastFrameDrawEntries} for {renderer.LastFrameTextures} textures ({renderer.LastFramePages} pages)");
            // Multiplies the average back into the run's total, so a single 24-byte allocation
            // counts as 24 and not as 0.008 bytes a frame.
            worstBytes = Math.Max(worstBytes, frames.BytesPerFrame * frames.Frames);
            worstCollections = Math.Max(worstCollections, frames.Gen0PerFrame * frames.Frames);
            entries.Add($"{screen} {renderer.LastFrameDrawEntries}/{renderer.LastFramePages}");
            // Two entries beyond the pages are allowed: a frame drawn from 3 pages passes with 5
            // entries and fails with 6.
            entriesMet &= renderer.LastFrameDrawEntries <= renderer.LastFramePages + 2;
        });
        Log.ToConsole = true;
        figures.Add("draw entries per frame / atlas pages drawn (headless)", string.Join(", ", entries), "≤ pages + 2", completed && entriesMet);
        // Passes on exactly zero, and just when the tour reached its end, since screens never
        // visited would otherwise leave the worst values at zero.
        figures.Add("3,000-frame runs of each screen: bytes allocated, gen-0 collections (worst screen)", string.Create(CultureInfo.InvariantCulture, $"{worstBytes:0} bytes, {worstCollections:0} collections"), "0 bytes, 0 collections", completed && worstBytes == 0 && worstCollections == 0);
    }

    /// <summary>The child's side: the tour in a window, one line of figures a screen on standard output.</summary>
    public static int RunWindowChild(string content)
    {
        Log.ToConsole = false;
        // Counted from the start of the process, so the runtime's own start-up is part of each
        // mark. It is turned into UTC to match the UtcNow it is subtracted from.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double SinceStart() => (DateTime.UtcNow - started).TotalSeconds;
        var data = Directory.CreateTempSubdirectory("kelp-bench-screens-").FullName;
        using var game = new WindowDriver(content, data);
        // Shared by the screens of the tour. Each one overwrites the whole array before reading
        // it, so sorting it in place does no harm.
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
            // Read before BatchingDifference is called, so the counts belong to the last timed
            // frame.
            var (entries, textures, pages) = (renderer.LastFrameDrawEntries, renderer.LastFrameTextures, renderer.LastFramePages);
            var (differing, largest, unbatched, _) = game.BatchingDifference();
            // The parent splits this line on spaces, so the name must not hold one: "start panel"
            // travels as "start_panel". The invariant culture keeps the decimal point the parent
            // parses.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kelp-screen {screen.Replace(' ', '_')} entries={entries} textures={textures} pages={pages} p50={Stats.Percentile(samples, 0.5):0.000} rss={StartMarks.ResidentBytes()} peak={StartMarks.PeakResidentBytes()} unbatched={unbatched} differing={differing} largest={largest}"));
            game.FixedStep = 0;
            Memory(screen);
        }, mark => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kelp-tour {mark} {SinceStart():0.0000}")));

        // Every other level's first part, drawn both ways.
        foreach (var row in Kelp.Game.Data.LevelVoCfgMgr.Instance.LevelVoLists ?? [])
        {
            var level = row.Path ?? string.Empty;
            // The tour has already measured its own levels. After a failed tour the remaining rows
            // are passed over too.
            if (!ok || ScreenTour.Levels.Contains(level))
            {
                continue;
            }

            if (!ScreenTour.WaitInLevel(game, level))
            {
                Console.WriteLine($"{level}: part 0 never offered its props");
                // Ends the loop and leads to exit code 1, which makes the parent report the whole
                // tour as unfinished.
                ok = false;
                break;
            }

            game.RunSeconds(1);
            var (differing, largest, unbatched, batched) = game.BatchingDifference();
            Memory(level);
            // Frames are not timed here, so p50 is sent as 0, which the parent prints as "not
            // timed". The key must still be present because the parent looks it up.
            Console.WriteLine($"kelp-screen {level}_waiting entries={batched} textures={game.Host.Renderer.LastFrameTextures} pages={game.Host.Renderer.LastFramePages} p50=0 rss={StartMarks.ResidentBytes()} peak={StartMarks.PeakResidentBytes()} unbatched={unbatched} differing={differing} largest={largest}");
        }

        Directory.Delete(data, recursive: true);
        return ok ? 0 : 1;

        // Picks one field from Linux's process status: a line "RssAnon:  2048 kB" gives "2048 kB",
        // unit included. A field that is not listed gives "?".
        static string Status(string field) =>
            File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal))?.Split(':')[1].Trim() ?? "?";

        // What holds the memory: the managed heap, the GPU copies of textures, the rest.
        void Memory(string screen)
        {
            // These numbers describe the heap as of the latest garbage collection, not at this
            // moment.
            var gc = GC.GetGCMemoryInfo();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory {screen,-16}: resident {StartMarks.ResidentBytes() / 1048576.0:0} MiB (peak {StartMarks.PeakResidentBytes() / 1048576.0:0}; {Status("RssAnon")} anonymous, {Status("RssFile")} files); managed heap {gc.HeapSizeBytes / 1048576.0:0} MiB (committed {gc.TotalCommittedBytes / 1048576.0:0}); textures {game.Host.Renderer.UploadedTextures} on the GPU, {game.Host.Renderer.UploadedTextureBytes / 1048576.0:0} MiB ({game.Host.Renderer.DescribeUploadedTextures()})"));
        }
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
        // Stays NaN if the mark never arrives. NaN <= 30 is false, so the figure then fails.
        var longestSwitchFrame = double.NaN;
        var worstDiffering = 0L;
        // ReadLine gives null once the child's output closes, so this loop lasts as long as the
        // child writes.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts[0] == "kelp-tour")
            {
                // This mark carries its value inside its name, as in "longest-frame-ms=12.50
                // 3.2000". The trailing time is ignored.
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
                // Other output, such as the memory lines, is passed on to the console unchanged.
                Console.WriteLine(line);
                continue;
            }

            // Turns "p50=4.100 pages=3" into a lookup of numbers by key. Each word after the name
            // must be a key, an equals sign and a number, with no key repeated, or this throws.
            var values = parts.Skip(2).Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
            var name = parts[1].Replace('_', ' ');
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window screen {name,-16}: draw entries {values["entries"]} ({values["unbatched"]} in hierarchy order) for {values["textures"]} textures ({values["pages"]} pages); batched against hierarchy order: {(values["differing"] < 0 ? "never held still" : $"{values["differing"]} pixels differ (by up to {values["largest"]})")}; frame wall p50 {(values["p50"] > 0 ? values["p50"].ToString("0.00", CultureInfo.InvariantCulture) + " ms" : "not timed")}; resident {values["rss"] / 1048576:0} MiB, peak {values["peak"] / 1048576:0} MiB"));
            // A negative count means the screen never held still, and it sticks: counts of 12, -1
            // and 40 leave -1, not 40.
            worstDiffering = values["differing"] < 0 || worstDiffering < 0 ? -1 : Math.Max(worstDiffering, (long)values["differing"]);
            peak = Math.Max(peak, (long)values["peak"]);
            entries.Add($"{name} {values["entries"]}/{values["pages"]}");
            entriesMet &= values["entries"] <= values["pages"] + 2;
        }

        process.WaitForExit();
        // An unfinished tour gives one failing figure in place of partial ones.
        if (process.ExitCode != 0 || entries.Count == 0)
        {
            figures.Add("window screens", "the tour did not finish", "every screen", false);
            return;
        }

        figures.Add("draw entries per frame / atlas pages drawn (window)", string.Join(", ", entries), "≤ pages + 2", entriesMet);
        figures.Add("pixels that differ, batched vs hierarchy order (worst screen)", worstDiffering < 0 ? "a screen never held still" : worstDiffering.ToString(CultureInfo.InvariantCulture), "0", worstDiffering == 0);
        figures.Add("peak resident memory, any screen (window)", Figures.MiB(peak), "≤ 300 MiB", peak <= 300L * 1024 * 1024);
        if (marks.TryGetValue("continue-tapped", out var tapped) && marks.TryGetValue("start-accepts-tap", out var accepts) && marks.TryGetValue("loading-accepts-tap", out var loading))
        {
            // Leaves out the wait and the measuring between the loading panel taking taps and the
            // tap itself: with loading at 0.4 s, the tap at 7.0 s and the start panel at 7.5 s,
            // the sum is 0.9 s. The pass depends on the longest frame alone.
            figures.Add(
                "→ start panel accepts a click after Continue (window, the bench's child)",
                string.Create(CultureInfo.InvariantCulture, $"{Figures.Seconds(loading + accepts - tapped)} (loading {Figures.Seconds(loading)}, Continue → start {Figures.Seconds(accepts - tapped)}, longest frame {Figures.Ms(longestSwitchFrame)})"),
                "loading + switch ≤ 30 ms + the panel's tweens",
                longestSwitchFrame <= 30);
        }
    }
}
