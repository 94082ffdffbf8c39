/*
 * Times programs from outside by starting them as child processes and noting when their marks
 * arrive on standard output. Program chooses or publishes the game to time, and the GameProgram it
 * returns must be disposed so that a published folder is removed. Run starts the bare window and
 * the game in turn through Start, with either a shared or a fresh cache folder, then compares
 * medians and peaks with the limits. Start does the work for one child: it sets up the
 * environment, reads the marks on a separate task and returns them as Marks.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kelp.ShotKit;

namespace Kelp.Bench;

/// <summary>
/// Start-up from outside: the program (as a player gets it, unless told otherwise) and a bare Raylib-cs
/// window started as child processes under
/// the current display, each timed from process start to the marks it writes (first frame, loading
/// panel taking a tap), warm (caches filled by a run before) and cold (empty raster and atlas caches).
/// </summary>
internal static class StartBench
{
    /// <summary>
    /// Applies to each child. One that runs longer is killed, and the marks it wrote until then are
    /// still returned.
    /// </summary>
    private const double TimeoutSeconds = 120;

    /// <summary>The program to time: a build at --game, the one built beside the bench ("build"), else a player's build published for this run.</summary>
    public static GameProgram Program(string? given, string built)
    {
        if (given == "build")
        {
            // The null folder means the caller's own build is not deleted on Dispose.
            return new GameProgram(built, null);
        }

        if (given is not null)
        {
            var full = System.IO.Path.GetFullPath(given);
            // Accepts a folder or the executable itself: a folder "out" becomes
            // "out/Kelp.Desktop", while any other path is used as it is.
            return new GameProgram(Directory.Exists(full) ? System.IO.Path.Combine(full, "Kelp.Desktop") : full, null);
        }

        // What a player runs: the README's publish (self-contained, ReadyToRun), for this machine.
        var folder = Directory.CreateTempSubdirectory("kelp-bench-game-").FullName;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var argument in new[]
        {
            "publish", System.IO.Path.Combine(RepositoryFolder.Root, "src", "Kelp.Desktop"), "-c", "Release",
            "-r", RuntimeInformation.RuntimeIdentifier, "-o", folder,

            // The packages are the locked ones; the runtime's own list is kept out of the committed lock files.
            "-p:NuGetLockFilePath=obj/packages.publish.lock.json",
        })
        {
            info.ArgumentList.Add(argument);
        }

        Console.WriteLine($"start: publishing the program for {RuntimeInformation.RuntimeIdentifier} into {folder}");
        using var publish = Process.Start(info) ?? throw new InvalidOperationException("dotnet publish did not start");
        // Read to the end before waiting, because a child whose output pipe fills up would block
        // and never exit.
        var output = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0)
        {
            Console.WriteLine(output);
            throw new InvalidOperationException($"dotnet publish of the program failed ({publish.ExitCode})");
        }

        // Hands the temporary folder over to the GameProgram, which deletes it on Dispose.
        return new GameProgram(System.IO.Path.Combine(folder, "Kelp.Desktop"), folder);
    }

    /// <summary>A program to time; a folder published for the run is deleted with it.</summary>
    public sealed class GameProgram(string path, string? ownedFolder) : IDisposable
    {
        public string Path { get; } = path;

        public void Dispose()
        {
            // The check for the folder makes a second Dispose harmless.
            if (ownedFolder is not null && Directory.Exists(ownedFolder))
            {
                Directory.Delete(ownedFolder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Seconds and Allocated are keyed by mark name, and a mark that did not arrive has no entry.
    /// PeakResident is the largest value reported by any mark, in bytes, or 0 if none carried one.
    /// </summary>
    public sealed record Marks(Dictionary<string, double> Seconds, Dictionary<string, long> Allocated, long PeakResident);

    public static void Run(Figures figures, int runs, string game, string bare)
    {
        Console.WriteLine($"start: {runs} runs each of {bare} and {game}");
        var warmCache = Directory.CreateTempSubdirectory("kelp-bench-cache-").FullName;
        try
        {
            var bareRuns = new List<Marks>();
            var warm = new List<Marks>();
            var cold = new List<Marks>();

            // Fills the warm cache, and lets the system's file cache hold both programs.
            Start(bare, null);
            Start(game, warmCache);
            for (var i = 0; i < runs; i++)
            {
                // The three kinds of run take turns, so a slow spell of the machine is spread over
                // them and does not fall on one kind.
                bareRuns.Add(Start(bare, null));
                warm.Add(Start(game, warmCache));
                // A new folder for each run, since the game may fill it and the next run would
                // then no longer be cold.
                var coldCache = Directory.CreateTempSubdirectory("kelp-bench-cold-").FullName;
                cold.Add(Start(game, coldCache));
                Directory.Delete(coldCache, recursive: true);
            }

            // A median is NaN when no run wrote the mark. Comparisons with NaN are false, so the
            // time figures that rest on it fail.
            var bareFirst = Median(bareRuns, "first-frame");
            var warmFirst = Median(warm, "first-frame");
            var warmLoading = Median(warm, "loading-accepts-tap");
            var coldFirst = Median(cold, "first-frame");
            var coldLoading = Median(cold, "loading-accepts-tap");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start: bare window first frame {bareFirst:0.000} s; game warm first frame {warmFirst:0.000} s, loading {warmLoading:0.000} s; cold first frame {coldFirst:0.000} s, loading {coldLoading:0.000} s (medians)"));
            // The limit moves with the machine: a bare window at 0.200 s allows the game 0.300 s.
            figures.Add("process start → first frame, warm", $"{Figures.Seconds(warmFirst)} ({Figures.Times(warmFirst / bareFirst)})", $"≤ 1.5x the bare window ({Figures.Seconds(bareFirst)})", warmFirst <= 1.5 * bareFirst);
            // Both limits must hold. With a bare window at 0.160 s the ratio is the tighter one,
            // at 0.400 s.
            figures.Add("→ loading panel accepts a click, warm", $"{Figures.Seconds(warmLoading)} ({Figures.Times(warmLoading / bareFirst)})", "≤ 0.5 s, ≤ 2.5x", warmLoading <= 0.5 && warmLoading <= 2.5 * bareFirst);
            figures.Add("→ same, cold (empty caches)", $"{Figures.Seconds(coldLoading)} ({Figures.Times(coldLoading / bareFirst)})", "≤ 1.0 s", coldLoading <= 1.0);
            var allocated = MedianOf(warm.Select(m => (double)m.Allocated.GetValueOrDefault("first-frame")));
            figures.Add("managed bytes allocated before the first frame", Figures.MiB(allocated), "≤ 64 MiB", allocated <= 64.0 * 1024 * 1024);
            // Peaks take the worst run and not the median, since the limit is meant to hold for
            // each run.
            var peakWarm = warm.Max(m => m.PeakResident);
            var peakCold = cold.Max(m => m.PeakResident);
            var peakBare = bareRuns.Max(m => m.PeakResident);
            figures.Add("peak resident memory to the loading panel, warm / cold", $"{Figures.MiB(peakWarm)} / {Figures.MiB(peakCold)} (bare window {Figures.MiB(peakBare)})", "≤ 300 MiB", Math.Max(peakWarm, peakCold) <= 300L * 1024 * 1024);
        }
        finally
        {
            Directory.Delete(warmCache, recursive: true);
        }
    }

    /// <summary>Starts a program with KELP_START_MARKS set and times its marks from the moment it is started.</summary>
    public static Marks Start(string program, string? cacheHome, params string[] arguments)
    {
        // Each start gets its own data folder, so nothing saved there carries over from one run to
        // the next.
        var data = Directory.CreateTempSubdirectory("kelp-bench-data-").FullName;
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        // A caller that passes its own arguments gets exactly those, so it must name a data folder
        // itself if it needs one.
        if (!program.Contains("BareWindow", StringComparison.Ordinal) && arguments.Length == 0)
        {
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(data);
        }

        info.Environment["KELP_START_MARKS"] = "1";
        if (cacheHome is not null)
        {
            // The base folder for caches on Linux desktops. Pointing it at a kept or an empty
            // folder is what makes a run warm or cold. With null, the child inherits the bench's
            // setting.
            info.Environment["XDG_CACHE_HOME"] = cacheHome;
        }

        var seconds = new Dictionary<string, double>();
        var allocated = new Dictionary<string, long>();
        long peak = 0;
        // Started before the process, so the cost of launching it counts.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        // Errors are read and dropped. If the redirected pipe were left unread, it could fill up
        // and block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Reads on another task, so that this thread can wait with a time limit even when the
        // child stays silent.
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                // Taken as soon as the line is read, so parsing does not add to the time.
                var at = clock.Elapsed.TotalSeconds;
                if (!line.StartsWith("kelp-mark ", StringComparison.Ordinal))
                {
                    continue;
                }

                var parts = line.Split(' ');
                lock (seconds)
                {
                    // A mark written twice keeps its later time.
                    seconds[parts[1]] = at;
                    foreach (var part in parts.Skip(2))
                    {
                        // Splits a word such as "allocated=5000" into key and number. The number
                        // is parsed before the key is checked, so words with other keys must hold
                        // a whole number too.
                        var (key, value) = (part[..part.IndexOf('=', StringComparison.Ordinal)], long.Parse(part[(part.IndexOf('=', StringComparison.Ordinal) + 1)..], CultureInfo.InvariantCulture));
                        if (key == "allocated")
                        {
                            allocated[parts[1]] = value;
                        }
                        else if (key == "peak-rss")
                        {
                            peak = Math.Max(peak, value);
                        }
                    }
                }
            }
        });
        if (!process.WaitForExit(TimeSpan.FromSeconds(TimeoutSeconds)))
        {
            // The whole tree is killed because a surviving grandchild could hold the output pipe
            // open and keep the reader from ending.
            process.Kill(entireProcessTree: true);
            Console.WriteLine($"start: {Path.GetFileName(program)} did not finish in {TimeoutSeconds} s");
        }

        // Lines may still be in the pipe after the child exits. Waiting here collects them, and
        // also makes the dictionaries complete before they are returned.
        reader.Wait();
        Directory.Delete(data, recursive: true);
        return new Marks(seconds, allocated, peak);
    }

    /// <summary>
    /// Runs without the mark are left out and not counted as zero, so the median covers the runs
    /// that reached it.
    /// </summary>
    private static double Median(List<Marks> runs, string mark) =>
        MedianOf(runs.Select(r => r.Seconds.TryGetValue(mark, out var s) ? s : double.NaN).Where(s => !double.IsNaN(s)));

    /// <summary>
    /// Gives NaN for no values, so that the emptiness shows up in the figure and Stats.Median is
    /// not called with an empty list.
    /// </summary>
    private static double MedianOf(IEnumerable<double> values)
    {
        var list = values.ToList();
        return list.Count == 0 ? double.NaN : Stats.Median(list);
    }
}
