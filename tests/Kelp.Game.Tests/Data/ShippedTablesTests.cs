using Kelp.Engine.Core;
using Kelp.Game.Data;

namespace Kelp.Game.Tests.Data;

/// <summary>The configuration tables in content/ load without errors and agree with each other.</summary>
public sealed class ShippedTablesTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    private static string Table(string name)
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !Directory.Exists(Path.Combine(directory.FullName, "content", "TextAsset")))
        {
            directory = directory.Parent;
        }

        Assert.NotNull(directory);
        return File.ReadAllText(Path.Combine(directory!.FullName, "content", "TextAsset", name + ".json"));
    }

    private static void AssertHasEnglish(Dictionary<string, string>? map, string where)
    {
        Assert.True(map is not null && map.ContainsKey("en"), $"{where} has no \"en\" text");
    }

    [Fact]
    public void Levels_chain_in_number_order_with_one_delay_per_part()
    {
        var levels = new LevelVoCfgMgr();
        Assert.True(levels.Init(Table("Configs/LevelCfg")));

        var list = levels.LevelVoLists!;
        Assert.Equal(Enumerable.Range(1, list.Count).Select(i => $"s{i}"), list.Select(l => l.ID));
        Assert.True(list.Count >= 3);
        for (var i = 0; i < list.Count; i++)
        {
            var level = list[i];
            Assert.Equal($"Level{i + 1}", level.Path);
            Assert.InRange(level.PartAllNum, 2, 4);
            Assert.Equal(level.PartAllNum, level.DelayTime!.Length);
            Assert.True(level.RewordCoin > 0);
            Assert.Equal(i + 1 < list.Count ? list[i + 1].ID : "", level.NextID);
        }
    }

    [Fact]
    public void Dialogs_and_messages_have_english_and_matching_line_counts()
    {
        var dialogs = new DialogVoCfgMgr();
        var messages = new MessegeBoxVoCfgMgr();
        Assert.True(dialogs.Init(Table("Configs/DialogCfg")));
        Assert.True(messages.Init(Table("Configs/MessageBoxCfg")));

        Assert.NotEmpty(dialogs.ItemTable);
        foreach (var dialog in dialogs.ItemTable.Values)
        {
            AssertHasEnglish(dialog.LangTxt, $"dialog {dialog.ID}");
            AssertHasEnglish(dialog.LangName, $"dialog {dialog.ID}");
            var lines = dialog.HeadIndex!.Split('|').Length;
            Assert.Equal(lines, dialog.HeadUrl!.Split('|').Length);
            foreach (var (lang, text) in dialog.LangTxt!)
            {
                Assert.True(lines == text.Split('|').Length, $"dialog {dialog.ID} ({lang}) line count");
                Assert.True(lines == dialog.LangName![lang].Split('|').Length, $"dialog {dialog.ID} ({lang}) speaker count");
            }
        }

        Assert.NotEmpty(messages.ItemTable);
        foreach (var message in messages.ItemTable.Values)
        {
            AssertHasEnglish(message.LangTxt, $"message {message.ID}");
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
            Assert.NotEqual("", furniture.GetItemPreNameByID(type.FurnitureTypeID, type.ChooseDefaultIndex));
            Assert.InRange(type.FurniturePrefProcess, 0d, 1d);
            Assert.Contains(type.Furniture!, o => o.ID == type.ChooseDefaultIndex && o.Price == 0);
        }

        Assert.Single(treasures.ItemTable.Values, t => t.IsDefault);
        Assert.Contains(treasures.ItemTable.Values, t => t.Price == -1);
    }

    [Fact]
    public void Every_channel_names_a_loadable_hook_table()
    {
        var platforms = new ChannerlPlatformVoCfgMgr();
        Assert.True(platforms.Init(Table("Configs/ChannelPlatformCfg")));

        Assert.True(platforms.Has("default"));
        foreach (var platform in platforms.ItemTable.Values)
        {
            var hooks = new ChannelInfoVoCfgMgr();
            Assert.True(hooks.Init(Table(platform.ChannelCfgPath!)));
            Assert.NotEmpty(hooks.ItemTable);
        }

        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }
}
