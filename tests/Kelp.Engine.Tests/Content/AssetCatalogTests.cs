/*
 * Exercises an asset catalog over a small temporary content folder, checking how assets are
 * addressed, loaded, shared, converted and released. The constructor writes the JSON files, each
 * test opens a new catalog on them, and loads begun there finish only when the headless host runs
 * a frame. Most tests therefore follow one order: request, check that nothing is done yet, run
 * frames, then read results. The captured log lets tests check failures that reach the caller only
 * as null or as an empty match.
 */
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Tests.Core;

namespace Kelp.Engine.Tests.Content;

/// <summary>
/// The simple name is part of the fixture: OtherName.json names this class in its "$type", and the
/// JSON keys match the public fields, so a rename here must be repeated in the constructor's JSON.
/// </summary>
[Serializable]
public sealed class GameConfig
{
    public string Channel = string.Empty;
    public int StartCoins;
    public List<string> PreloadPanels = [];
}

public sealed class AssetCatalogTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly TempContent _content = new();

    public AssetCatalogTests()
    {
        // Some entries exist to be refused: Scenes/Main.json and labels.json must not become
        // addresses, and the "Spare" pattern matches no file so that its warning can be checked.
        // Adding a file under UIPanels or TextAsset changes the "PreLoad" count of 3 that two
        // tests expect.
        _content
            .Write("TextAsset/A.json", """{"a": 1}""")
            .Write("TextAsset/Configs/LevelCfg.json", """{"levels": []}""")
            .Write("ScriptableObjects/GameConfig.json", """{"Channel": "desk", "StartCoins": 30, "PreloadPanels": ["UIPanel_Start"]}""")
            .Write("ScriptableObjects/OtherName.json", """{"$type": "GameConfig", "StartCoins": 5}""")
            .Write("UIPanels/UIPanel_Start.json", """{"name": "UIPanel_Start", "children": [{"name": "Title"}]}""")
            .Write("Scenes/Main.json", """{"objects": []}""")
            .Write("Resources/UIPanels/Loading.json", """{"name": "Loading"}""")
            .Write("labels.json", """{"PreLoad": ["UIPanels/*", "TextAsset/**"], "Spare": ["Nothing/*"]}""");
    }

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Uses the host world's main thread, which is why running a host frame delivers this catalog's
    /// completions. A new catalog has loaded nothing, so import counts start at zero.
    /// </summary>
    private AssetCatalog NewCatalog() => new(_content.Root, _host.World.MainThread);

    [Fact]
    public void Two_requests_in_one_frame_start_one_load_and_a_loaded_asset_answers_at_once()
    {
        var catalog = NewCatalog();
        var delivered = new List<TextAsset?>();

        var first = catalog.LoadAssetAsync<TextAsset>("TextAsset/A");
        var second = catalog.LoadAssetAsync<TextAsset>("TextAsset/A");
        first.Completed += op => delivered.Add(op.Result);
        second.Completed += op => delivered.Add(op.Result);

        // Both handlers were attached after the requests, yet neither has run: completion waits
        // for the frame even when the file is already on disk.
        Assert.False(first.IsDone || second.IsDone);
        Assert.Empty(delivered);
        _host.RunFrame();

        Assert.Equal(1, catalog.ImportCount);
        Assert.Equal(2, delivered.Count);
        Assert.NotNull(delivered[0]);
        Assert.Same(delivered[0], delivered[1]);
        Assert.Contains("\"a\"", delivered[0]!.text, StringComparison.Ordinal);

        TextAsset? atOnce = null;
        var third = catalog.LoadAssetAsync<TextAsset>("TextAsset/A");
        // A handler added to a finished operation runs inside the += itself, so atOnce is set with
        // no further frame.
        third.Completed += op => atOnce = op.Result;
        Assert.True(third.IsDone);
        Assert.Same(delivered[0], atOnce);
        Assert.Equal(1, catalog.ImportCount);
    }

    [Fact]
    public void A_synchronous_load_during_an_asynchronous_one_imports_once()
    {
        var catalog = NewCatalog();

        var pending = catalog.LoadAssetAsync<TextAsset>("TextAsset/A");
        // Must come while the first request is still pending. The frame that follows must hand
        // that request this same instance instead of importing the file again.
        var now = catalog.LoadNow<TextAsset>("TextAsset/A");
        _host.RunFrame();

        Assert.NotNull(now);
        Assert.Same(now, pending.Result);
        Assert.Equal(1, catalog.ImportCount);
    }

    private sealed class Requester : Component
    {
        public AssetCatalog? Catalog;
        /// <summary>
        /// -1 means not yet; it also limits OnUpdate to one request, since AskedIn turns
        /// non-negative on the first update.
        /// </summary>
        public long AskedIn = -1;
        public long AnsweredIn = -1;

        protected internal override void OnUpdate(float deltaTime)
        {
            if (AskedIn < 0)
            {
                AskedIn = World!.Time.Frame;
                // The handler reads the frame number when it runs, not when it is attached, so the
                // two fields can be compared.
                Catalog!.LoadAssetAsync<TextAsset>("TextAsset/A").Completed += _ => AnsweredIn = World.Time.Frame;
            }
        }
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_completes_in_a_later_frame()
    {
        var requester = new SceneObject("Requester").AddComponent<Requester>();
        requester.Catalog = NewCatalog();

        _host.RunFrames(3);

        Assert.True(requester.AskedIn >= 0);
        // Exactly one frame later: a request made in frame 1 is answered in frame 2, never within
        // the update that asked.
        Assert.Equal(requester.AskedIn + 1, requester.AnsweredIn);
    }

    [Fact]
    public void A_missing_address_completes_with_null_and_a_clear_log_line()
    {
        var catalog = NewCatalog();

        var load = catalog.LoadAssetAsync<TextAsset>("TextAsset/Missing");
        Assert.False(load.IsDone);
        _host.RunFrame();

        Assert.True(load.IsDone);
        Assert.False(load.Succeeded);
        Assert.Null(load.Result);
        Assert.True(_log.Has(LogLevel.Error, "'TextAsset/Missing'"));
        // The failure is remembered: asking again for the same missing address is done without
        // another frame.
        Assert.True(catalog.LoadAssetAsync<TextAsset>("TextAsset/Missing").IsDone);
    }

    [Fact]
    public void Addresses_guids_internal_paths_and_labels_locate_assets()
    {
        var catalog = NewCatalog();
        // Internal paths start with the content folder's own name, which belongs to the temporary
        // folder and so has to be read at run time.
        var rootName = Path.GetFileName(_content.Root);
        var internalPath = rootName + "/TextAsset/Configs/LevelCfg.json";
        var guid = AssetCatalog.GuidOf(internalPath);

        var location = catalog.Find("TextAsset/Configs/LevelCfg")!;
        Assert.Equal((internalPath, guid, "TextAsset"), (location.InternalPath, location.Guid, location.Kind));
        Assert.Matches("^[0-9a-f]{32}$", guid);
        Assert.Same(location, catalog.Find(guid));
        Assert.Same(location, catalog.Find(internalPath));
        Assert.Null(catalog.Find("Scenes/Main"));
        Assert.Null(catalog.Find("labels"));

        Assert.True(catalog.Locate("PreLoad", out var preload));
        // Order follows the label's pattern list, not the alphabet: the UIPanels match precedes
        // the TextAsset ones, and "**" also reaches into Configs.
        Assert.Equal(["UIPanels/UIPanel_Start", "TextAsset/A", "TextAsset/Configs/LevelCfg"], preload.Select(l => l.Address));
        Assert.Contains("PreLoad", location.Labels);
        Assert.True(_log.Has(LogLevel.Warning, "labels.json", "Spare[0]", "matches no asset"));
        var keys = catalog.Keys.ToList();
        Assert.Contains("TextAsset/A", keys);
        Assert.Contains(guid, keys);
        Assert.Contains("PreLoad", keys);

        var byGuid = catalog.LoadAssetAsync<TextAsset>(guid);
        var locations = catalog.LoadResourceLocationsAsync("PreLoad");
        _host.RunFrame();
        Assert.Same(byGuid.Result, catalog.LoadAssetAsync<TextAsset>("TextAsset/Configs/LevelCfg").Result);
        Assert.Equal(3, locations.Result!.Count);
    }

    [Theory]
    [InlineData("UIPanels/*", "UIPanels/UIPanel_Start", true)]
    [InlineData("UIPanels/*", "UIPanels/Sub/Deep", false)]
    [InlineData("UIPanels/**", "UIPanels/Sub/Deep", true)]
    [InlineData("*/t48*", "AudioClips/t482001", true)]
    [InlineData("Sprites/zeqa_gg", "Sprites/zeqa_gg2", false)]
    public void Label_patterns_match_within_or_across_folders(string pattern, string address, bool matches) =>
        Assert.Equal(matches, AssetCatalog.GlobMatches(pattern, address));

    [Fact]
    public void Configuration_assets_object_trees_and_other_kinds_come_back_as_their_type()
    {
        var catalog = NewCatalog();

        var config = catalog.LoadAssetAsync<GameConfig>("ScriptableObjects/GameConfig");
        // The file name does not match the class here, so the "$type" entry identifies it.
        var named = catalog.LoadAssetAsync<GameConfig>("ScriptableObjects/OtherName");
        var panel = catalog.LoadAssetAsync<SceneObject>("UIPanels/UIPanel_Start");
        var wrongKind = catalog.LoadAssetAsync<SceneObject>("TextAsset/A");
        // Wraps an operation that is still pending; the typed result is ready after the same
        // single frame.
        var asAny = AssetCatalog.Convert<TextAsset>(catalog.LoadAssetAsync<object>("TextAsset/A"));
        _host.RunFrame();

        Assert.Equal(("desk", 30), (config.Result!.Channel, config.Result.StartCoins));
        Assert.Equal(["UIPanel_Start"], config.Result.PreloadPanels);
        Assert.Equal(5, named.Result!.StartCoins);
        Assert.NotNull(panel.Result!.Find("Title"));
        // Loading builds the object tree without placing it in a scene.
        Assert.Null(panel.Result.Scene);
        Assert.Null(wrongKind.Result);
        Assert.NotNull(asAny.Result);
        Assert.True(AssetCatalog.FromResult(asAny.Result).IsDone);
    }

    private sealed class PreloadLabel(string label) : CustomAssetOperation<List<object>>("Preload " + label)
    {
        protected override async void Execute()
        {
            var locations = await Catalog.LoadResourceLocationsAsync(label);
            var loaded = new List<object>();
            foreach (var location in locations!)
            {
                // Loads run one after another, and an asset that comes back null is left out of
                // the list.
                if (await Catalog.LoadAssetAsync<object>(location) is { } asset)
                {
                    loaded.Add(asset);
                }
            }

            Complete(loaded, success: true);
        }
    }

    [Fact]
    public void A_custom_operation_runs_its_execute_step_and_reports_its_result()
    {
        var catalog = NewCatalog();
        var reported = 0;

        var preload = catalog.StartOperation(new PreloadLabel("PreLoad"));
        preload.Completed += op => reported = op.Result!.Count;
        Assert.False(preload.IsDone);
        // One location lookup and three loads are awaited in turn; at a frame each that is four,
        // so five leaves one to spare.
        _host.RunFrames(5);

        Assert.True(preload.Succeeded);
        Assert.Equal(3, reported);
        // The preload asked for this panel as object, yet a request for it as SceneObject is
        // answered from the same loaded asset until Release drops it.
        Assert.True(catalog.LoadAssetAsync<SceneObject>("UIPanels/UIPanel_Start").IsDone);

        catalog.Release("UIPanels/UIPanel_Start");
        Assert.False(catalog.LoadAssetAsync<SceneObject>("UIPanels/UIPanel_Start").IsDone);
    }

    [Fact]
    public void The_resource_folder_answers_at_once()
    {
        Resources.Folder = Resources.Open(_content.Root);
        try
        {
            Assert.Equal("Loading", Resources.Load<SceneObject>("UIPanels/Loading")!.Name);
            Assert.Null(Resources.Load<SceneObject>("UIPanels/None"));
        }
        finally
        {
            // The folder is static state, so it is cleared even when an assertion throws;
            // otherwise it would outlast this test's temporary content.
            Resources.Folder = null;
        }
    }
}
