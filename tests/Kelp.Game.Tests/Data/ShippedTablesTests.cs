/*
 * Checks the JSON tables in the content folder themselves, so an edit to the game's data can fail
 * a test without any change of code. Each test reads a table's text with Table, gives it to a new
 * manager's Init, which must accept it, and then checks the rows through that manager. The tests
 * share no state, but the content folder must lie in a directory above the test binaries, or
 * beside them.
 */
using Kelp.Game.Data;

namespace Kelp.Game.Tests.Data;

/// <summary>
/// What the shipped tables promise beyond the content linter's checks (which cover rows that read,
/// a delay per part, English texts, line counts, the default channel and the channel tables): the
/// order and size of the levels, speaker names in every language, the room's defaults and prices,
/// and tables that are not empty.
/// </summary>
public sealed class ShippedTablesTests
{
    /// <summary>
    /// Climbs from the test binaries' directory until one holds content/TextAsset, so it doesn't
    /// depend on the working directory. "Configs/LevelCfg" then reads
    /// content/TextAsset/Configs/LevelCfg.json.
    /// </summary>
    private static string Table(string name)
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !Directory.Exists(Path.Combine(directory.FullName, "content", "TextAsset")))
        {
            directory = directory.Parent;
        }

        // The climb ends with null above the root; this turns that into a plain test failure
        // before the path is built.
        Assert.NotNull(directory);
        return File.ReadAllText(Path.Combine(directory!.FullName, "content", "TextAsset", name + ".json"));
    }

    [Fact]
    public void Levels_chain_in_number_order()
    {
        var levels = new LevelVoCfgMgr();
        Assert.True(levels.Init(Table("Configs/LevelCfg")));

        var list = levels.LevelVoLists!;
        // IDs must run from s1 without gaps or repeats. A new level therefore takes the next
        // number, and removing one means renumbering those after it.
        Assert.Equal(Enumerable.Range(1, list.Count).Select(i => $"s{i}"), list.Select(l => l.ID));
        Assert.True(list.Count >= 3);
        for (var i = 0; i < list.Count; i++)
        {
            var level = list[i];
            Assert.Equal($"Level{i + 1}", level.Path);
            Assert.InRange(level.PartAllNum, 2, 4);
            Assert.True(level.RewordCoin > 0);
            // With three levels the chain is s1 to s2 to s3, and s3 has an empty NextID, which
            // marks the end.
            Assert.Equal(i + 1 < list.Count ? list[i + 1].ID : "", level.NextID);
        }
    }

    [Fact]
    public void Dialogs_name_their_speakers_in_every_language_of_their_lines()
    {
        var dialogs = new DialogVoCfgMgr();
        var messages = new MessegeBoxVoCfgMgr();
        Assert.True(dialogs.Init(Table("Configs/DialogCfg")));
        Assert.True(messages.Init(Table("Configs/MessageBoxCfg")));

        Assert.NotEmpty(dialogs.ItemTable);
        Assert.NotEmpty(messages.ItemTable);
        foreach (var dialog in dialogs.ItemTable.Values)
        {
            // Checked in one direction only: a speaker name in a language without lines is
            // allowed.
            foreach (var language in dialog.LangTxt!.Keys)
            {
                Assert.True(dialog.LangName!.ContainsKey(language), $"dialog {dialog.ID} has lines in {language} and no speaker names in it");
            }
        }
    }

    [Fact]
    public void Room_options_have_their_defaults_and_one_treasure_is_chosen_at_first()
    {
        var furniture = new FurnitureVoCfgMgr();
        var treasures = new FabaoVoCfgMgr();
        Assert.True(furniture.Init(Table("Configs/FurnitureCfg")));
        Assert.True(treasures.Init(Table("Configs/FabaoCfg")));

        Assert.Equal(6, furniture.ItemTable.Count);
        foreach (var type in furniture.ItemTable.Values)
        {
            // The lookup answers an empty string for an unknown option, so this catches a default
            // index that points at nothing.
            Assert.NotEqual("", furniture.GetItemPreNameByID(type.FurnitureTypeID, type.ChooseDefaultIndex));
            Assert.InRange(type.FurniturePrefProcess, 0d, 1d);
            // The default option must cost 0.
            Assert.Contains(type.Furniture!, o => o.ID == type.ChooseDefaultIndex && o.Price == 0);
        }

        Assert.Single(treasures.ItemTable.Values, t => t.IsDefault);
        Assert.Contains(treasures.ItemTable.Values, t => t.Price == -1);
    }

    [Fact]
    public void Every_channel_has_scene_adjustments()
    {
        var platforms = new ChannerlPlatformVoCfgMgr();
        Assert.True(platforms.Init(Table("Configs/ChannelPlatformCfg")));

        foreach (var platform in platforms.ItemTable.Values)
        {
            var hooks = new ChannelInfoVoCfgMgr();
            // Each platform row holds the path of its own second table, written relative to
            // TextAsset and without the extension, as Table expects.
            Assert.True(hooks.Init(Table(platform.ChannelCfgPath!)));
            Assert.NotEmpty(hooks.ItemTable);
        }
    }
}
