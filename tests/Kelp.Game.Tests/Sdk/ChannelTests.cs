/*
 * Checks how the channel name chooses a platform object and an info table, and how rows of that
 * table change scene objects. StartChannel sets the name on the fake system, hands the channel
 * table to ChannelManager and runs two frames; after that a test calls Awake with a row ID and an
 * object, or lets a ChannelLink do so. A Type 0 row adds a component by name, and a Type 1 row
 * swaps the object for a copy of a resource. The tables come from the repository's content folder,
 * so editing those files can change what these tests see.
 */
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.QXChannel;

namespace Kelp.Game.Tests.Sdk;

[Collection(Framework.GameSingletonCollection.Name)]
public sealed class ChannelTests : IDisposable
{
    private readonly SdkWorld _world = new(contentRoot: Path.Combine(SdkWorld.RepoRoot(), "content"));
    private readonly FakeSystem _system = new();

    public ChannelTests()
    {
        // ChannelManager learns the channel name through this manager, so the fake system has to
        // be installed before a test calls StartChannel.
        QXPluginSDKMgr.Init(_system);
        Resources.Folder = Resources.Open(Path.Combine(SdkWorld.RepoRoot(), "content"));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// "huawei" and null end up with the same platform and table as "default"; "oppo" has its own
    /// of both.
    /// </summary>
    [Theory]
    [InlineData("oppo", typeof(Oppo), "Configs/ChannelInfoCfg_Oppo")]
    [InlineData("default", typeof(DefualtPlatform), "Configs/ChannelInfoCfg")]
    [InlineData("huawei", typeof(DefualtPlatform), "Configs/ChannelInfoCfg")]
    [InlineData(null, typeof(DefualtPlatform), "Configs/ChannelInfoCfg")]
    public void The_channel_row_picks_platform_and_table_and_an_unknown_channel_gets_default(string? channel, Type platform, string table)
    {
        StartChannel(channel);

        Assert.IsType(platform, ChannelManager.Platform);
        Assert.Equal(table, ChannelManager.Instance.Row!.ChannelCfgPath);
        // The comparison is ordered and JsonRows sorts by ID, so the loaded table must also list
        // its rows in ascending ID.
        Assert.Equal(JsonRows(table), ChannelInfoVoCfgMgr.Instance.ItemTable.Values.Select(r => (r.ID, r.Type, r.Info)));
    }

    [Fact]
    public void A_type_0_row_adds_the_named_component_and_hands_it_the_row_values()
    {
        StartChannel("default");
        var scene = _world.Host.World.Scenes.ActiveScene;
        var rate = SceneObject.CreateIn(scene, "RateButton");
        rate.AddComponent<Button>();
        var marker = SceneObject.CreateIn(scene, "Marker");
        // This link is given neither an ID nor a target. It shows that applying row 1 to the
        // button leaves other objects in the scene alone.
        var link = marker.AddComponent<ChannelLink>();

        ChannelManager.Instance.Awake(1, rate);

        var script = rate.GetComponent<RateOpenUrlScript>()!;
        Assert.Equal("https://kelp.example/rate", script.m_URL);
        Assert.Null(marker.GetComponent<RateOpenUrlScript>());
        Assert.Null(link.Go);

        // A frame passes before the click, giving the component that was just added a chance to
        // start.
        _world.Host.RunFrame();
        rate.GetComponent<Button>()!.OnPointerClick(new Kelp.Engine.Input.PointerEventData());
        Assert.Equal(["https://kelp.example/rate"], _world.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void A_type_1_row_replaces_the_object_by_the_resource_copy_at_its_place()
    {
        StartChannel("oppo");
        var scene = _world.Host.World.Scenes.ActiveScene;
        var panel = SceneObject.CreateIn(scene, "Panel");
        var first = new SceneObject("First");
        var marked = new SceneObject("GameCenter");
        var last = new SceneObject("Last");
        // The marked object sits in the middle, at index 1, so a copy merely appended to the
        // parent would be found at index 2 and fail the check below.
        foreach (var child in new[] { first, marked, last })
        {
            child.Transform.SetParent(panel.Transform, worldPositionStays: false);
        }

        ChannelManager.Instance.Awake(2, marked);
        _world.Host.RunFrame();

        Assert.True(marked.IsDestroyed);
        var copy = panel.Transform.GetChild(1).SceneObject;
        Assert.Equal("OppoCenterButton", copy.Name);
        Assert.NotNull(copy.GetComponent<OppoJumpLeisureSubjectScript>());
        // Still three children: the copy took the old object's slot and the old object has left
        // the parent.
        Assert.Equal(3, panel.Transform.ChildCount);
    }

    [Fact]
    public void A_channel_link_applies_its_row_to_its_own_object_or_to_the_one_it_names()
    {
        StartChannel("default");
        var scene = _world.Host.World.Scenes.ActiveScene;
        var own = SceneObject.CreateIn(scene, "Own");
        var other = SceneObject.CreateIn(scene, "Other");
        var named = SceneObject.CreateIn(scene, "Named");

        // As a loaded scene does: fields are set before the object comes alive.
        own.SetActive(false);
        own.AddComponent<ChannelLink>().ID = 1;
        // Activation is what makes the link apply its row, so the ID has to be set by now.
        own.SetActive(true);
        other.SetActive(false);
        var link = other.AddComponent<ChannelLink>();
        link.ID = 1;
        // With a target set, the row goes to that object and the link's own object gets nothing,
        // as the last two checks show.
        link.Go = named;
        other.SetActive(true);

        Assert.NotNull(own.GetComponent<RateOpenUrlScript>());
        Assert.NotNull(named.GetComponent<RateOpenUrlScript>());
        Assert.Null(other.GetComponent<RateOpenUrlScript>());
    }

    [Fact]
    public void A_missing_row_is_reported_and_names_outside_the_registry_or_folder_do_nothing()
    {
        StartChannel("default");
        using var reports = KLogEvent.Capture();
        using var log = new LogCapture();
        var go = SceneObject.CreateIn(_world.Host.World.Scenes.ActiveScene, "Thing");
        // The loaded rows are emptied so that the table accepts the three below. Row 5 names a
        // .NET class that is no registered component, row 6 a path that climbs out of the resource
        // folder, and row 7 a real component under a Type that is neither 0 nor 1.
        ChannelInfoVoCfgMgr.Instance.ItemTable.Clear();
        ChannelInfoVoCfgMgr.Instance.Init("""
            [
              {"ID": 5, "Type": 0, "Info": "System.IO.File"},
              {"ID": 6, "Type": 1, "Info": "../Scenes/02_Loading"},
              {"ID": 7, "Type": 3, "Info": "RateOpenUrlScript"}
            ]
            """);

        ChannelManager.Instance.Awake(99, go);
        ChannelManager.Instance.Awake(5, go);
        ChannelManager.Instance.Awake(6, go);
        ChannelManager.Instance.Awake(7, go);
        _world.Host.RunFrame();

        // A missing ID is reported through KLogEvent, while refused names go to the engine's error
        // log, hence the two captures.
        Assert.True(reports.Contains("ChannelID not find id: 99"));
        Assert.True(log.Has(LogLevel.Error, "System.IO.File"));
        Assert.True(log.Has(LogLevel.Error, "../Scenes/02_Loading"));
        Assert.False(go.IsDestroyed);
        // The object keeps the one component it began with. This also covers row 7: its Info names
        // a component that Type 0 would have added, but Type 3 adds nothing.
        Assert.Single(go.Components);
    }

    /// <summary>
    /// Full http and https addresses pass. Other schemes, an address without a scheme and an empty
    /// text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://kelp.example/rate", true)]
    [InlineData("http://kelp.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("kelp.example/rate", false)]
    [InlineData("", false)]
    public void The_rating_button_opens_only_web_addresses(string url, bool opens)
    {
        var script = SceneObject.CreateIn(_world.Host.World.Scenes.ActiveScene, "Rate").AddComponent<RateOpenUrlScript>();
        // The script takes its address from the row value named "Key1".
        script.ChannelLink(new Dictionary<string, string> { ["Key1"] = url });

        using var log = new LogCapture();
        // The return value and the platform's record of opened addresses have to agree: true with
        // one entry, or false with none.
        Assert.Equal(opens, script.OpenUrl());
        Assert.Equal(opens ? 1 : 0, _world.Host.Platform.OpenedUrls.Count);
    }

    [Fact]
    public void The_oppo_platform_asks_the_game_centre_for_verification()
    {
        var other = new RecordingOther();
        var system = new SystemWithOther(other);
        // Replaces the system installed by the constructor. This must come before VerifiedInfo,
        // which reaches the plugin through the manager.
        QXPluginSDKMgr.Init(system);
        new Oppo().VerifiedInfo();
        Assert.Equal([("OppoGameCenter", "DoGetVerifiedInfo")], other.Calls);
    }

    // The table managers live for the process and take their text once, so each test empties them first.
    private void StartChannel(string? channel)
    {
        ChannerlPlatformVoCfgMgr.Instance.ItemTable.Clear();
        ChannelInfoVoCfgMgr.Instance.ItemTable.Clear();
        // The name is set before Init, since the manager picks its row from it.
        _system.Channel = channel;
        var text = File.ReadAllText(Path.Combine(SdkWorld.RepoRoot(), "content", "TextAsset", "Configs", "ChannelPlatformCfg.json"));
        ChannelManager.Instance.Init(new TextAsset("ChannelPlatformCfg", text));
        _world.Host.RunFrames(2);
    }

    /// <summary>
    /// Reads the same table file with a separate JSON parser, so the game's own loader is checked
    /// against the raw text. A row without Type counts as -1 and one without Info as null, and a
    /// loaded row has to carry the same values to compare equal.
    /// </summary>
    private static List<(int, int, string?)> JsonRows(string table)
    {
        var text = File.ReadAllText(Path.Combine(SdkWorld.RepoRoot(), "content", "TextAsset", table + ".json"));
        var rows = System.Text.Json.JsonDocument.Parse(text).RootElement.EnumerateArray()
            .Select(r => (
                r.GetProperty("ID").GetInt32(),
                r.TryGetProperty("Type", out var type) ? type.GetInt32() : -1,
                r.TryGetProperty("Info", out var info) ? info.GetString() : null))
            .ToList();
        // Tuples sort by their first item, here the ID.
        rows.Sort();
        return rows;
    }

    private sealed class RecordingOther : QXOtherSDKPlugin
    {
        public List<(string, string)> Calls { get; } = [];

        public override void CustomMethod(string _sdkName, string _methodName) => Calls.Add((_sdkName, _methodName));
    }

    /// <summary>
    /// Offers just the other-SDK plugin: ads and analysis are null and the start-up methods do
    /// nothing, so the recorded calls come from the platform under test.
    /// </summary>
    private sealed class SystemWithOther(QXOtherSDKPlugin other) : QXSystem
    {
        public override string? ChannelName => "oppo";

        public override QXADSPlugin? QXADSPlugin => null;

        public override QXAnalysisPlugin? QXAnalysisPlugin => null;

        public override QXOtherSDKPlugin? QXOtherSDKPlugin => other;

        public override void InitADS(string _adsCfg, float _scaleFactor)
        {
        }

        public override void InitAnalysis(string _analysisCfg)
        {
        }

        public override void InitOtherSDK(string _otherSDKCfg)
        {
        }
    }
}
