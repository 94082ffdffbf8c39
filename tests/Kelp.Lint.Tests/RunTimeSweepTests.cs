/*
 * Runs the game headless on broken content and searches its log for the place each linter case
 * names. A case is broken and saved in a FixtureCopy, RunnableCopy lays that over the game's own
 * content in a second temporary folder, RunAndLog plays it and returns the log, and Names looks
 * for file, object and field. With CheckContent off, the game's own messages have to be enough.
 * Two more tests look at when the "Content: " lines appear and whether they repeat. Each caller of
 * RunnableCopy deletes the folder it gets.
 */
using System.Text.RegularExpressions;
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Testing;

namespace Kelp.Lint.Tests;

/// <summary>
/// The real game on each broken copy of the linter's cases: whatever it complains about at run time
/// names the same file, object and field the linter names, so a level author never has to guess.
/// </summary>
public sealed class RunTimeSweepTests
{
    public static TheoryData<string> Rules => BrokenContentTests.Rules;

    /// <summary>
    /// Cases the game's own messages name where it meets them, without the linter's rules run on what
    /// it meets: loaders, lookups and asset requests that say which file, object or row and field asked.
    /// The others are named by those rules alone (a level's design, a row the run never reaches).
    /// </summary>
    private static readonly HashSet<string> NamedByTheGameItself =
    [
        "row that does not read as its record",
        "key used twice",
        "fewer delays than parts",
        "no default channel",
        "configuration field the game does not have",
        "labels file that is not JSON",
        "labels file that is not an object of lists",
        "scene that is not JSON",
        "part index that is not a number",
        "result node reference to nothing",
        "result node inside a prefab instance whose template has no such object",
        "sprite that does not exist",
        "misspelt component field",
        "misspelt component type",
        "sound that does not exist",
        "transition to a state that does not exist",
        "main scene deleted",
        "panel the game opens deleted",
    ];

    public static TheoryData<string> GameNamed => [.. NamedByTheGameItself];

    /// <summary>
    /// The set refers to cases by their exact text, so this catches a name that was changed in only
    /// one of the two places.
    /// </summary>
    [Fact]
    public void Every_case_named_by_the_game_itself_is_a_case_of_the_table()
    {
        foreach (var rule in NamedByTheGameItself)
        {
            Assert.True(BrokenContentTests.Cases.ContainsKey(rule), rule);
        }
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_run_on_the_broken_copy_names_where_the_problem_is(string rule) => AssertNamed(rule, checkContent: true);

    /// <summary>
    /// A subset of the cases above, run with CheckContent off.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameNamed))]
    public void The_game_names_it_where_it_meets_it(string rule) => AssertNamed(rule, checkContent: false);

    [Fact]
    public void A_problem_met_again_after_an_authors_reload_is_said_once()
    {
        const string rule = "prop without a result node";
        using var fixture = new FixtureCopy();
        BrokenContentTests.Cases[rule].Break(fixture);
        fixture.Save();
        var content = RunnableCopy(fixture.Root);
        var reloads = 0;
        List<(LogLevel Level, string Message)> lines;
        try
        {
            // Passing inLevel also turns Dev on in RunAndLog.
            lines = RunAndLog(content, checkContent: true, inLevel: run =>
            {
                run.Press(Engine.Input.Key.F5);
                run.RunSeconds(2);
                // Read inside the callback, because the run is already disposed when RunAndLog
                // returns.
                reloads = run.Run.Reload!.Reloads;
            });
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }

        var want = BrokenContentTests.Cases[rule].Problems[0];
        // Checked first: without a reload, a single line would prove nothing about repeats.
        Assert.Equal(1, reloads);
        Assert.Single(lines, l => l.Message.StartsWith("Content: ", StringComparison.Ordinal) && Names(l.Message, want));
    }

    [Fact]
    public void The_checks_wait_until_the_loading_panel_takes_taps_and_still_say_what_they_find()
    {
        const string rule = "level off the chain";
        using var fixture = new FixtureCopy();
        BrokenContentTests.Cases[rule].Break(fixture);
        fixture.Save();
        var content = RunnableCopy(fixture.Root);
        var data = Directory.CreateTempSubdirectory("kelp-sweep-").FullName;
        var want = BrokenContentTests.Cases[rule].Problems[0];
        var saidEarly = false;
        bool reached;
        List<(LogLevel Level, string Message)> lines;
        try
        {
            using var log = new LogCapture();
            bool Said()
            {
                // Reads of Lines hold its lock, here and below, so that a line being added cannot
                // disturb the search.
                lock (log.Lines)
                {
                    return log.Lines.Exists(l => l.Message.StartsWith("Content: ", StringComparison.Ordinal) && Names(l.Message, want));
                }
            }

            // CheckContent is left at its default, unlike in RunAndLog, and the last assertion
            // depends on that default running the checks.
            using (var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = content, SimulatorSeed = 1 }, dataDirectory: data))
            {
                reached = run.RunUntil(() =>
                {
                    // Asked before the panel is, so a line already logged when the panel first
                    // takes taps counts as early. The |= keeps an early sighting through later
                    // calls.
                    saidEarly |= Said();
                    return StartMarks.LoadingAcceptsTap();
                }, 20);
            }

            // Copied after the run is disposed, so lines logged while it closes are included.
            lock (log.Lines)
            {
                lines = [.. log.Lines];
            }
        }
        finally
        {
            Directory.Delete(content, recursive: true);
            Directory.Delete(data, recursive: true);
        }

        // Comes before the timing check, which means little if the panel never got that far in 20
        // seconds.
        Assert.True(reached, "the loading panel never took taps");
        Assert.False(saidEarly, "the checks ran while the game was starting");
        Assert.Contains(lines, l => l.Message.StartsWith("Content: ", StringComparison.Ordinal) && Names(l.Message, want));
    }

    private static void AssertNamed(string rule, bool checkContent)
    {
        using var fixture = new FixtureCopy();
        BrokenContentTests.Cases[rule].Break(fixture);
        fixture.Save();
        var content = RunnableCopy(fixture.Root);
        List<(LogLevel Level, string Message)> lines;
        try
        {
            lines = RunAndLog(content, checkContent);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }

        // Lines below Warning do not count: a file or object mentioned in passing is not a
        // complaint.
        var complaints = lines.FindAll(l => l.Level >= LogLevel.Warning).ConvertAll(l => l.Message);
        var problems = BrokenContentTests.Cases[rule].Problems;
        // One of the case's problems is enough, since a run need not meet them all. The failure
        // text lists every place wanted and every complaint found.
        Assert.True(
            Array.Exists(problems, want => complaints.Exists(m => Names(m, want))),
            $"no run-time line names {string.Join(" or ", Array.ConvertAll(problems, w => $"{w.File} / '{w.ObjectPath}' / '{w.Field}'"))}; got:\n{string.Join("\n", complaints)}");
    }

    private static List<(LogLevel Level, string Message)> RunAndLog(string content, bool checkContent, Action<HeadlessGameRun>? inLevel = null)
    {
        using var log = new LogCapture();
        var data = Directory.CreateTempSubdirectory("kelp-sweep-").FullName;
        try
        {
            // The fixed seed keeps the simulator's choices the same from run to run. Dev is on
            // only for callers that act inside the level.
            var options = new GameRunOptions { ContentDirectory = content, SimulatorSeed = 1, CheckContent = checkContent, Dev = inLevel is not null };
            using (var run = HeadlessGameRun.Start(options, dataDirectory: data))
            {
                // Broken content may keep the game from reaching the main scene. The level is then
                // skipped, and the lines logged so far are still returned for the caller to judge.
                if (run.ContinueToMain(maxSeconds: 20))
                {
                    run.Game.LoadLevelScene("Level1");
                    run.RunSeconds(8);
                    inLevel?.Invoke(run);
                }
            }

            lock (log.Lines)
            {
                return [.. log.Lines];
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The game's own content with the fixture's tables, levels and prefabs laid over it: the fixture's
    /// panels, loading and main scenes, sounds and configuration are empty stand-ins the game cannot
    /// boot on, so those stay the game's own unless the case edits or deletes them.
    /// </summary>
    private static string RunnableCopy(string broken)
    {
        var clean = Path.Combine(AppContext.BaseDirectory, "Fixture");
        var target = Path.Combine(Path.GetTempPath(), "kelp-sweep-content-" + Guid.NewGuid().ToString("N"));
        Copy(Repository.Content, target, static _ => true);
        Copy(broken, target, relative =>
        {
            var before = Path.Combine(clean, relative);
            return !File.Exists(before)
                || !File.ReadAllBytes(before).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(broken, relative)))
                || !IsStandIn(relative)
                || !File.Exists(Path.Combine(target, relative));
        });
        // Copying can only add or replace, so files the case deleted are found by comparing with
        // the clean fixture and are removed from the target as well.
        foreach (var file in Directory.GetFiles(clean, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(clean, file);
            if (!File.Exists(Path.Combine(broken, relative)))
            {
                File.Delete(Path.Combine(target, relative));
            }
        }

        return target;
    }

    private static bool IsStandIn(string relative)
    {
        // Relative paths carry the platform's separator, while the names below use forward
        // slashes.
        var path = relative.Replace('\\', '/');
        return (path.StartsWith("UIPanels/", StringComparison.Ordinal) && path.Count(c => c == '/') == 1)
            || path is "Scenes/02_Loading.json" or "Scenes/03_Main.json" or "labels.json" or "ScriptableObjects/KGameConfig.json"
            || path.StartsWith("AudioClips/", StringComparison.Ordinal)
            || path.StartsWith("Sprites/", StringComparison.Ordinal);
    }

    /// <summary>
    /// The filter gets the path relative to the source. Overwriting is needed because the second
    /// call lays its files over those of the first.
    /// </summary>
    private static void Copy(string from, string to, Func<string, bool> take)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (take(relative))
            {
                var target = Path.Combine(to, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }
    }

    /// <summary>
    /// An empty ObjectPath or Field asks for nothing, so a problem of a whole file needs only the
    /// file's name. The file may stand anywhere in the message; the other two must be whole tokens.
    /// </summary>
    private static bool Names(string message, BrokenContentTests.Expected want) =>
        message.Contains(want.File, StringComparison.Ordinal)
        && (want.ObjectPath.Length == 0 || Token(message, want.ObjectPath))
        && (want.Field.Length == 0 || Token(message, want.Field));

    /// <summary>The text as a whole word or path, so a row key "1" is not found inside "10".</summary>
    private static bool Token(string message, string text) =>
        Regex.IsMatch(message, @"(?<![\w/.\[])" + Regex.Escape(text) + @"(?![\w/\]])");
}
