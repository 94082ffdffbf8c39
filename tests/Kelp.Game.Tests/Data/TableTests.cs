/*
 * Feeds short JSON texts to the game's table managers and checks the result of Init, the lookups
 * and the logged errors. Besides the game's own managers it covers the group, two-key and list
 * templates, through small types nested in the class. Each test makes new managers, because Init
 * refuses a second load once rows were read. Lookups answer a missing key with null, false or an
 * empty string, so bad data shows up in Init's result and the log.
 */
using Kelp.Engine.Core;
using Kelp.Game.Data;

namespace Kelp.Game.Tests.Data;

public sealed class TableTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// File order (s10, s1, s2), key text order (s1, s10, s2) and number order (s1, s2, s10) all
    /// differ, so a test can tell which one it got. The field "Unknown" matches nothing in the row
    /// type and must not stop the load.
    /// </summary>
    private const string Levels = """
        [
          { "ID": "s10", "Path": "Level10", "NextID": "", "PartAllNum": 1, "DelayTime": [0], "RewordCoin": 100 },
          { "ID": "s1", "Path": "Level1", "NextID": "s2", "PartAllNum": 2, "DelayTime": [50, 80], "RewordCoin": 10 },
          { "ID": "s2", "Path": "Level2", "NextID": "s10", "PartAllNum": 1, "DelayTime": [20], "RewordCoin": 20, "Unknown": true }
        ]
        """;

    [Fact]
    public void Levels_iterate_by_key_text_but_list_by_level_number()
    {
        var levels = new LevelVoCfgMgr();

        Assert.True(levels.Init(Levels));

        Assert.Equal(["s1", "s10", "s2"], levels.ItemTable.Values.Select(l => l.ID));
        Assert.Equal(["s1", "s2", "s10"], levels.LevelVoLists!.Select(l => l.ID));
        // Table and list hold the same row objects, so a change made through one is seen through
        // the other.
        Assert.Same(levels.GetConfig("s2"), levels.LevelVoLists![1]);
        Assert.Equal([50, 80], levels["s1"]!.DelayTime!);
    }

    [Fact]
    public void First_row_of_a_duplicate_key_wins_and_loading_goes_on()
    {
        var messages = new MessegeBoxVoCfgMgr();

        // The second row 7 is logged as an error and dropped, yet Init still answers true and goes
        // on to row 8. The two-key table treats a repeat differently.
        var loaded = messages.Init("""[{"ID":7,"LangTxt":{"en":"first"}},{"ID":7,"LangTxt":{"en":"second"}},{"ID":8,"LangTxt":{"en":"other"}}]""");

        Assert.True(loaded);
        Assert.Equal("first", messages.GetConfig(7)!.LangTxt!["en"]);
        Assert.True(messages.Has(8));
        Assert.True(_log.Has(LogLevel.Error, "[ERROR] Failed to init TabManager:MessegeBoxVoCfgMgr, multi key:7"));
    }

    [Fact]
    public void Second_init_is_refused_and_leaves_the_table_unchanged()
    {
        var levels = new LevelVoCfgMgr();
        Assert.True(levels.Init(Levels));
        var first = levels.GetConfig("s1");

        // The text is valid by itself, so the refusal can only come from the earlier load.
        Assert.False(levels.Init("""[{ "ID": "s5", "Path": "Level5", "DelayTime": [0] }]"""));

        Assert.Equal(3, levels.ItemTable.Count);
        Assert.Same(first, levels.GetConfig("s1"));
        Assert.False(levels.Has("s5"));
        Assert.True(_log.Has(LogLevel.Error, "already inited"));
    }

    [Fact]
    public void Empty_array_loads_nothing_and_a_later_init_may_still_load()
    {
        var levels = new LevelVoCfgMgr();

        // An empty array counts as success but doesn't mark the manager as loaded, which is why
        // the next Init is accepted.
        Assert.True(levels.Init("[]"));
        Assert.Empty(levels.ItemTable);

        Assert.True(levels.Init(Levels));
        Assert.Equal(3, levels.ItemTable.Count);
    }

    /// <summary>
    /// The third case is an array, but its numeric ID doesn't fit the text field and is reported
    /// with the same reason. The last one breaks off in the middle of a row.
    /// </summary>
    [Theory]
    [InlineData(null, "text is null")]
    [InlineData("{\"ID\": \"s1\"}", "not a JSON array")]
    [InlineData("[{\"ID\": 5}]", "not a JSON array")]
    [InlineData("[ {\"ID\": \"s1\" ", "not a JSON array")]
    public void Unreadable_text_is_refused_with_an_error_naming_the_manager(string? text, string reason)
    {
        var levels = new LevelVoCfgMgr();

        Assert.False(levels.Init(text));

        Assert.Empty(levels.ItemTable);
        // The list stays null after a refused load, so callers can't take it for an empty one.
        Assert.Null(levels.LevelVoLists);
        Assert.True(_log.Has(LogLevel.Error, "LevelVoCfgMgr", reason));
    }

    /// <summary>
    /// Rows are counted from 1: the wrong PartAllNum is in the second object and is reported as row
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("[{\"ID\": \"s1\", \"DelayTime\": 5}]", "row 1, field 'DelayTime'")]
    [InlineData("[{\"ID\": \"s1\", \"DelayTime\": [0]}, {\"ID\": \"s2\", \"PartAllNum\": \"two\"}]", "row 2, field 'PartAllNum'")]
    public void A_value_of_the_wrong_shape_is_named_by_file_row_and_field(string text, string where)
    {
        Assert.False(new LevelVoCfgMgr().Init(text));

        Assert.True(_log.Has(LogLevel.Error, "TextAsset/Configs/LevelCfg.json", where), string.Join("\n", _log.Lines.Select(l => l.Message)));
        Assert.False(_log.Mentions("LineNumber"));
    }

    [Fact]
    public void Missing_keys_answer_null_and_false()
    {
        var levels = new LevelVoCfgMgr();
        // Asked before Init on purpose: a manager that has loaded nothing answers null and doesn't
        // throw.
        Assert.Null(levels.GetConfig("s1"));
        levels.Init(Levels);

        Assert.Null(levels.GetConfig("s99"));
        Assert.Null(levels["s99"]);
        Assert.False(levels.Has("s99"));
    }

    /// <summary>
    /// One row type serves all three templates below. The JSON names match its public fields; Group
    /// is the first key and Slot the second.
    /// </summary>
    public sealed class GroupRow : ITabItemWith2Key<int, int>
    {
        public int Group;
        public int Slot;
        public string? Name;

        public int GetKey1() => Group;

        public int GetKey2() => Slot;
    }

    /// <summary>
    /// These managers add nothing of their own, so the tests that use them exercise the templates'
    /// behaviour alone.
    /// </summary>
    public sealed class Groups : CCfg1GroupMgrTemplate<Groups, int, GroupRow>;

    public sealed class Pairs : CCfg2KeyMgrTemplate<Pairs, int, int, GroupRow>;

    public sealed class Rows : CCfgListMgrTemplate<Rows, GroupRow>;

    [Fact]
    public void Group_table_keeps_file_order_and_answers_a_missing_group_with_null()
    {
        var groups = new Groups();

        Assert.True(groups.Init("""[{"Group":2,"Name":"b"},{"Group":1,"Name":"a"},{"Group":2,"Name":"c"}]"""));

        // Rows within a group keep their file order, while the groups are ordered by key: 1 comes
        // before 2 although the file starts with group 2.
        Assert.Equal(["b", "c"], groups.GetGroup(2)!.Select(r => r.Name));
        Assert.Equal([1, 2], groups.ItemTable.Keys);
        Assert.Null(groups.GetGroup(3));
        Assert.Null(groups[3]);
    }

    [Fact]
    public void Two_key_table_stops_at_a_repeated_pair_keeping_the_rows_before_it()
    {
        var pairs = new Pairs();

        // The third row repeats the pair 1,1, which ends the load: the two rows before it stay and
        // the fourth, 3,1, is not read.
        var loaded = pairs.Init("""[{"Group":1,"Slot":1,"Name":"a"},{"Group":1,"Slot":2,"Name":"b"},{"Group":1,"Slot":1,"Name":"again"},{"Group":3,"Slot":1}]""");

        Assert.False(loaded);
        Assert.Equal("a", pairs.GetConfig(1, 1)!.Name);
        Assert.Equal("b", pairs[1, 2]!.Name);
        Assert.False(pairs.Has(3, 1));
        Assert.False(pairs.Has(9, 1));
        Assert.Null(pairs.GetGroup(9));
        Assert.True(_log.Has(LogLevel.Error, "multi key1:1, key2:1"));
        // A load that stopped halfway still counts as done, so a new Init is refused even though
        // the first answered false.
        Assert.False(pairs.Init("""[{"Group":5,"Slot":5}]"""));
    }

    [Fact]
    public void List_table_keeps_file_order()
    {
        var rows = new Rows();

        Assert.True(rows.Init("""[{"Name":"z"},{"Name":"a"}]"""));

        Assert.Equal("z", rows[0].Name);
        Assert.Equal("a", rows[1].Name);
    }

    [Fact]
    public void Clone_is_private_and_starts_at_part_zero()
    {
        // PartIndex starts at 3 so that the reset to 0 in the clone can be seen.
        var row = new LevelVo { ID = "s3", Path = "Level3", NextID = "s4", PartIndex = 3, PartAllNum = 3, DelayTime = [1, 2, 3], RewordCoin = 30 };

        var copy = row.Clone();
        // Writes into the clone's array; the row's own array must keep its 1, so Clone has to copy
        // the array and not just the reference to it.
        copy.DelayTime![0] = 99;

        Assert.Equal(0, copy.PartIndex);
        Assert.Equal(("s3", "Level3", "s4", 3, 30), (copy.ID, copy.Path, copy.NextID, copy.PartAllNum, copy.RewordCoin));
        Assert.Equal([1, 2, 3], row.DelayTime!);
    }

    [Fact]
    public void Channel_hook_without_type_does_nothing_and_furniture_lookups_take_the_first_option()
    {
        var hooks = new ChannelInfoVoCfgMgr();
        // The first row leaves Type out and must read as -1, which keeps it apart from the second
        // row's explicit 0.
        hooks.Init("""[{"ID":1,"Info":"X"},{"ID":2,"Type":0,"Info":"Y","Others":{"a":"b"}}]""");
        var furniture = new FurnitureVoCfgMgr();
        // Two options share ID 1, and the lookup must take the first, SofaRed. An unknown option
        // or furniture type gives an empty string, not null.
        furniture.Init("""
            [{"FurnitureTypeID":1,"FurnitureStylePath":"Sofa","FurniturePrefProcess":0.25,
              "Furniture":[{"ID":1,"FurniturePrefName":"SofaRed"},{"ID":1,"FurniturePrefName":"SofaBlue"},{"ID":2,"FurniturePrefName":"SofaGreen","Price":-1}]}]
            """);

        Assert.Equal(-1, hooks.GetConfig(1)!.Type);
        Assert.Equal("b", hooks.GetConfig(2)!.Others!["a"]);
        Assert.Equal("SofaRed", furniture.GetItemPreNameByID(1, 1));
        Assert.Equal("", furniture.GetItemPreNameByID(1, 7));
        Assert.Equal("", furniture.GetItemPreNameByID(5, 1));
        Assert.Equal("Sofa", furniture.GetItemStyleNameByID(1));
        Assert.Equal("", furniture.GetItemStyleNameByID(5));
        Assert.Equal(0.25, furniture.GetConfig(1)!.FurniturePrefProcess);
    }
}
