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
    /// Cases a run does not name yet, and why. A case that starts being named fails here so that it
    /// comes off this list.
    /// </summary>
    private static readonly Dictionary<string, string> NotNamedAtRunTime = new()
    {
        ["prop without a result node"] = "the run neither checks this nor logs anything about it",
        ["dialog with more lines than heads"] = "the run neither checks this nor logs anything about it",
        ["sound that does not exist"] = "the asset catalogue names the missing clip but not the state action that plays it",
        ["no scene controller"] = "the run neither checks this nor logs anything about it",
        ["transition to a state that does not exist"] = "the state machine names the object and states, not the scene file",
        ["levels in a loop"] = "the run neither checks this nor logs anything about it",
        ["dialog head sprite that does not exist"] = "the run neither checks this nor logs anything about it",
        ["dialog that is no row"] = "the run neither checks this nor logs anything about it",
        ["main scene deleted"] = "the scene manager names the scene, not its file",
        ["part that cannot be won"] = "the run neither checks this nor logs anything about it",
        ["language map without en"] = "the run neither checks this nor logs anything about it",
        ["message that is no row"] = "the run neither checks this nor logs anything about it",
        ["prop without its mark"] = "the run neither checks this nor logs anything about it",
        ["channel panel row without Info"] = "the run neither checks this nor logs anything about it",
        ["table file no table reads"] = "no table of the game reads the file, so a run never opens it",
        ["next level that is no row"] = "the run neither checks this nor logs anything about it",
        ["panel the game opens deleted"] = "the asset catalogue names the address, not the panel's file",
        ["channel row without Info"] = "the run neither checks this nor logs anything about it",
        ["mark sprite that does not exist"] = "the run neither checks this nor logs anything about it",
        ["no enter state for a part"] = "the run neither checks this nor logs anything about it",
        ["default furniture option that does not exist"] = "the asset catalogue reports an empty furniture address, not the row and field",
        ["prop without its click component"] = "the run neither checks this nor logs anything about it",
        ["inactive part step"] = "the run neither checks this nor logs anything about it",
        ["result node without S_ChangeOther"] = "the run neither checks this nor logs anything about it",
        ["misspelt member the game would ignore"] = "the run neither checks this nor logs anything about it",
        ["channel component that does not exist"] = "the run neither checks this nor logs anything about it",
        ["part step under another part's parent"] = "the run neither checks this nor logs anything about it",
        ["level off the chain"] = "the run neither checks this nor logs anything about it",
        ["choose sound that does not exist"] = "the run neither checks this nor logs anything about it",
        ["no part step for a part"] = "the run neither checks this nor logs anything about it",
        ["dialog with fewer head addresses than heads"] = "the run neither checks this nor logs anything about it",
        ["part step without an opening clip"] = "the run neither checks this nor logs anything about it",
        ["furniture asset that does not exist"] = "the asset catalogue names the missing prefab but not the furniture row and field",
        ["prop that taps cannot reach"] = "the run neither checks this nor logs anything about it",
        ["result node under another part"] = "the run neither checks this nor logs anything about it",
        ["furniture icon that does not exist"] = "the asset catalogue names the missing sprite but not the furniture row and field",
        ["dialog with an empty line"] = "the run neither checks this nor logs anything about it",
        ["level scene that does not exist"] = "the run neither checks this nor logs anything about it",
        ["dialog with fewer speaker names than lines"] = "the run neither checks this nor logs anything about it",
        ["prop group without a parent"] = "the run neither checks this nor logs anything about it",
        ["two prop groups for one part"] = "the run neither checks this nor logs anything about it",
        ["result node without an animation"] = "the run neither checks this nor logs anything about it",
        ["channel panel that does not exist"] = "the asset catalogue names the missing panel but not the channel row and field that asked for it",
        ["level scene of another level number"] = "the run neither checks this nor logs anything about it",
    };

    [Fact]
    public void Every_case_not_named_at_run_time_is_a_case_of_the_table()
    {
        foreach (var rule in NotNamedAtRunTime.Keys)
        {
            Assert.True(BrokenContentTests.Cases.ContainsKey(rule), rule);
        }
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_run_on_the_broken_copy_names_where_the_problem_is(string rule)
    {
        using var fixture = new FixtureCopy();
        BrokenContentTests.Cases[rule].Break(fixture);
        fixture.Save();
        var content = RunnableCopy(fixture.Root);
        List<(LogLevel Level, string Message)> lines;
        try
        {
            lines = RunAndLog(content);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }

        var complaints = lines.FindAll(l => l.Level >= LogLevel.Warning).ConvertAll(l => l.Message);
        var problems = BrokenContentTests.Cases[rule].Problems;
        var named = Array.Exists(problems, want => complaints.Exists(m => Names(m, want)));
        if (NotNamedAtRunTime.TryGetValue(rule, out var why))
        {
            Assert.False(named, $"now named at run time, so take it off the list ({why})");
            return;
        }

        Assert.True(
            named,
            $"no run-time line names {string.Join(" or ", Array.ConvertAll(problems, w => $"{w.File} / '{w.ObjectPath}' / '{w.Field}'"))}; got:\n{string.Join("\n", complaints)}");
    }

    private static List<(LogLevel Level, string Message)> RunAndLog(string content)
    {
        using var log = new LogCapture();
        var data = Directory.CreateTempSubdirectory("kelp-sweep-").FullName;
        try
        {
            using (var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = content, SimulatorSeed = 1 }, dataDirectory: data))
            {
                if (run.ContinueToMain(maxSeconds: 20))
                {
                    run.Game.LoadLevelScene("Level1");
                    run.RunSeconds(8);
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
        var path = relative.Replace('\\', '/');
        return (path.StartsWith("UIPanels/", StringComparison.Ordinal) && path.Count(c => c == '/') == 1)
            || path is "Scenes/02_Loading.json" or "Scenes/03_Main.json" or "labels.json" or "ScriptableObjects/KGameConfig.json"
            || path.StartsWith("AudioClips/", StringComparison.Ordinal)
            || path.StartsWith("Sprites/", StringComparison.Ordinal);
    }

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

    private static bool Names(string message, BrokenContentTests.Expected want) =>
        message.Contains(want.File, StringComparison.Ordinal)
        && (want.ObjectPath.Length == 0 || Token(message, want.ObjectPath))
        && (want.Field.Length == 0 || Token(message, want.Field));

    /// <summary>The text as a whole word or path, so a row key "1" is not found inside "10".</summary>
    private static bool Token(string message, string text) =>
        Regex.IsMatch(message, @"(?<![\w/.\[])" + Regex.Escape(text) + @"(?![\w/\]])");
}
