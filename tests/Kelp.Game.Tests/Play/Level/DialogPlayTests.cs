/*
 * Plays the opening dialog of Level1 through LevelPlay, once on the shipped text to time the
 * typing and once on an edited copy of the content to see how an empty line behaves. The dialog
 * row found by ID holds its lines in one string split by '|', and both tests rely on that form.
 * The second test must write its table before the game boots and delete the folder after the game
 * is disposed.
 */
using System.Text.Json.Nodes;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>Level 1's opening dialog as a player meets it: how long a line types, and every line of it shown.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class DialogPlayTests
{
    private const int OpeningDialog = 101;

    [Theory]
    [InlineData("en")]
    [InlineData("ko")]
    [InlineData("zh-CN")]
    [InlineData("ja")]
    public void The_first_line_types_at_a_twentieth_of_a_second_per_character_in_every_language(string systemLanguage)
    {
        using var play = LevelPlay.ToMain(language: systemLanguage);
        play.PlaySavedLevel("Level1");
        Assert.True(play.Wait(() => play.Dialog is not null, 20), "no dialog came");
        // The expected text comes from the same table the game loads, cut at the first '|', so new
        // wording needs no change here.
        var line = Utils.GetLang(Utils.LanguageCodeOf(systemLanguage), DialogVoCfgMgr.Instance.GetConfig(OpeningDialog)!.LangTxt).Split('|')[0];
        var start = play.Now;

        Assert.True(play.Wait(() => play.Dialog!.contentTxt!.Value == line, 10), "the line never showed whole");

        // Every character the player sees typed counts, spaces and punctuation included.
        Assert.Equal(line.Length * 0.05, play.Now - start, 0.1);
    }

    [Fact]
    public void An_empty_line_is_tapped_past_and_the_lines_after_it_still_show()
    {
        var content = CopyOfContent();
        try
        {
            var table = Path.Combine(content, "TextAsset", "Configs", "DialogCfg.json");
            var rows = JsonNode.Parse(File.ReadAllText(table))!.AsArray();
            var row = rows.First(r => (int)r!["ID"]! == OpeningDialog)!;
            // Heads and names get three entries, matching the three lines that "One.||Three."
            // splits into, the middle one empty.
            row["HeadIndex"] = "hero|hero|hero";
            row["HeadUrl"] = "Head_Hero|Head_Hero|Head_Hero";
            row["LangTxt"]!["en"] = "One.||Three.";
            row["LangName"]!["en"] = "Explorer|Explorer|Explorer";
            File.WriteAllText(table, rows.ToJsonString());

            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it reads from.
            using var play = LevelPlay.ToMain(content: content);
            play.PlaySavedLevel("Level1");
            Assert.True(play.Wait(() => play.Dialog is not null, 20), "no dialog came");
            var shown = new List<string>();
            for (var taps = 0; taps < 12 && play.Dialog is { } dialog; taps++)
            {
                shown.Add(dialog.contentTxt!.Value);
                play.Run.Tap(dialog.responseImg!);
                // The condition never holds, so this simply runs 0.3 seconds, time for six
                // characters at the typing rate, the length of "Three.".
                play.Wait(() => false, 0.3);
            }

            Assert.Null(play.Dialog);
            var one = shown.IndexOf("One.");
            Assert.True(one >= 0, string.Join(" / ", shown));
            // The search starts after "One." so that an empty text read before the first line
            // typed cannot pass for the empty line.
            Assert.Contains(string.Empty, shown.Skip(one + 1));
            Assert.Equal("Three.", shown[^1]);

            // The part goes on once the last line has gone.
            play.WaitForProps();
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static string CopyOfContent()
    {
        var source = Kelp.Testing.Repository.Content;
        var copy = Directory.CreateTempSubdirectory("kelp-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }
}
