/*
 * Runs the level compiler through its command line entry and compares the files it writes or
 * checks. The first test checks the repository's own content without changing it; the others work
 * on a KitFixture copy, which they are free to edit and rebuild. Exit code 0 means success, and
 * check returns 1 when a file on disk differs from what its sources compile to.
 */
using System.Globalization;
using Kelp.LevelKit.Compile;

namespace Kelp.LevelKit.Tests;

/// <summary>What a build writes: the committed content, the same bytes every time, other levels' rows kept.</summary>
public sealed class CompileTests
{
    [Fact]
    public void The_committed_scenes_and_tables_are_what_the_level_sources_compile_to()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = KitCommand.Run(["check", "--content", Kelp.Testing.Repository.Content], output, error);

        // The error text becomes the failure message, so a failing run names the files to rebuild.
        Assert.True(code == 0, error.ToString());
    }

    [Fact]
    public void A_build_is_the_same_under_any_culture_and_check_names_every_stale_file()
    {
        using var kit = new KitFixture();
        // The culture outlives the compile calls, so it is restored in the finally block even if
        // one of them throws.
        var saved = CultureInfo.CurrentCulture;
        SortedDictionary<string, string> invariant;
        SortedDictionary<string, string> german;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            invariant = KitBuild.Compile(kit.Content).Files;
            // German writes a decimal comma, so a number formatted with the current culture would
            // come out as 3,6 instead of 3.6.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            german = KitBuild.Compile(kit.Content).Files;
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        Assert.Equal(invariant, german);
        Assert.Contains("\"OrthographicSize\": 3.6", invariant["Scenes/Level1.json"], StringComparison.Ordinal);

        // A changed source makes check fail naming what a build would rewrite, and a build makes it pass.
        File.WriteAllText(kit.Source(1), File.ReadAllText(kit.Source(1)).Replace("reward: 150", "reward: 151", StringComparison.Ordinal));
        var error = new StringWriter();
        Assert.Equal(1, KitCommand.Run(["check", "--content", kit.Content], TextWriter.Null, error));
        // Comparing the whole output also proves that no other file is reported. The path starts
        // with content/ although the copy lies in a temporary folder.
        Assert.Equal("content/TextAsset/Configs/LevelCfg.json: differs from what its level sources compile to; run: dotnet run --project tools/Kelp.LevelKit -- build", error.ToString().Trim());
        Assert.Equal(0, KitCommand.Run(["build", "--content", kit.Content], TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, KitCommand.Run(["check", "--content", kit.Content], TextWriter.Null, TextWriter.Null));
        Assert.Contains("\"RewordCoin\": 151", kit.Read("TextAsset/Configs/LevelCfg.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_owns_its_id_ranges_and_every_other_row_is_kept_as_it_was()
    {
        using var kit = new KitFixture();
        var table = Path.Combine(kit.Content, "TextAsset", "Configs", "MessageBoxCfg.json");
        // 91001 lies outside the ids that level 90 owns, so this row has to survive the build
        // character for character.
        var foreign = """  {"ID": 91001, "LangTxt": {"en": "Another writer's line", "zh-cn": "a", "zh-hk": "b", "jp": "c", "ko": "d"}}""";
        // 90007 is within level 90's range but has no line in its source, so the build has to drop
        // it.
        var stale = """  {"ID": 90007, "LangTxt": {"en": "A line the level no longer has", "zh-cn": "a", "zh-hk": "b", "jp": "c", "ko": "d"}}""";
        // Cuts off the closing bracket so that the two rows can be appended, after which the array
        // is closed again.
        var rows = File.ReadAllText(table).TrimEnd().TrimEnd(']').TrimEnd();
        File.WriteAllText(table, rows + ",\n" + stale + ",\n" + foreign + "\n]\n");
        // The source is added after the table is edited, so the build meets both rows as leftovers
        // on disk.
        kit.Write(90, KitFixture.SmallLevel);

        Assert.Equal(0, KitCommand.Run(["build", "--content", kit.Content], TextWriter.Null, TextWriter.Null));

        var text = File.ReadAllText(table);
        Assert.Contains(foreign.Trim(), text, StringComparison.Ordinal);
        Assert.DoesNotContain("no longer has", text, StringComparison.Ordinal);
        Assert.Contains("""{"ID": 90001, "LangTxt": {"en": "Rain!", "zh-cn": "下雨了！", "zh-hk": "下雨了！", "jp": "雨だ！", "ko": "비다!"}}""", text, StringComparison.Ordinal);
        // The new 90001 has to be inserted before the existing 91001, not appended at the end.
        Assert.True(text.IndexOf("\"ID\": 90001", StringComparison.Ordinal) < text.IndexOf("\"ID\": 91001", StringComparison.Ordinal), "rows are in id order");
        // One part gives PartAllNum 1, the reward of 50 becomes RewordCoin, and "next: end"
        // becomes an empty NextID.
        Assert.Contains("""{"ID": "s90", "Path": "Level90", "NextID": "", "PartAllNum": 1, "DelayTime": [120], "RewordCoin": 50}""", kit.Read("TextAsset/Configs/LevelCfg.json"), StringComparison.Ordinal);
    }
}
