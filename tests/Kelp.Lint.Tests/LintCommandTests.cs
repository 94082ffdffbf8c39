/*
 * Calls LintCommand.Run with a StringWriter and checks both things a caller gets from it: the exit
 * code and the printed lines. The cases are a folder without problems, one with two, and one that
 * does not exist.
 */
namespace Kelp.Lint.Tests;

public sealed class LintCommandTests
{
    [Fact]
    public void Clean_content_exits_with_zero()
    {
        using var fixture = new FixtureCopy();
        var output = new StringWriter();

        Assert.Equal(0, LintCommand.Run(fixture.Root, output));
        Assert.Equal("content lint: no problems", output.ToString().Trim());
    }

    [Fact]
    public void Each_problem_is_one_line_naming_file_object_and_field_and_the_exit_code_is_one()
    {
        using var fixture = new FixtureCopy();
        fixture.Row("LevelCfg", 0)["DelayTime"] = new System.Text.Json.Nodes.JsonArray(120);
        fixture.Component("Level1", "Part0/Props/Umbrella", "PropItem")["mChaSpName"] = "cross_big";
        // Called for its Save, which puts the two edits on disk. Its result is dropped, as the
        // command lints the folder again itself.
        fixture.Lint();
        var output = new StringWriter();

        var code = LintCommand.Run(fixture.Root, output);

        Assert.Equal(1, code);
        // The whole output is compared in order: the table's problem, the scene's problem, then
        // the count.
        Assert.Equal(
            [
                "TextAsset/Configs/LevelCfg.json: s1: DelayTime: 1 delays for PartAllNum 2; one delay per part",
                "Scenes/Level1.json: Part0/Props/Umbrella: PropItem.mChaSpName: no sprite 'cross_big' in Sprites/ for the prop's mark",
                "content lint: 2 problem(s)",
            ],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_missing_content_folder_is_a_problem()
    {
        var output = new StringWriter();

        // The fresh GUID gives a path where no folder exists.
        Assert.Equal(1, LintCommand.Run(Path.Combine(Path.GetTempPath(), "kelp-lint-nowhere-" + Guid.NewGuid().ToString("N")), output));
        Assert.Contains("no content folder here", output.ToString(), StringComparison.Ordinal);
    }
}
