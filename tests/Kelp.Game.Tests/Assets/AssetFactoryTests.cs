/*
 * Checks that the asset factories share loads, remember their answers and report missing assets as
 * null. The constructor writes a small content folder, opens an AssetCatalog on it with a fake
 * sprite importer, and puts a KAddressableFactory on top. Requests are answered through callbacks,
 * which for a first load arrive only while the host runs frames. The catalogue's ImportCount and
 * LoadRequests then show whether an answer needed new work or came from the factory's own record.
 * The last test covers KResourceAssetFactory, which answers before it returns.
 */
using System.Numerics;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Game.Assets;

namespace Kelp.Game.Tests.Assets;

public sealed class AssetFactoryTests : IDisposable
{
    /// <summary>
    /// The unique part is the parent folder, which is why Dispose deletes the parent of this path
    /// and not the path itself.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelp-factory-" + Guid.NewGuid().ToString("N"), "content");
    private readonly HeadlessHost _host = new();
    private readonly AssetCatalog _catalog;
    private readonly KAddressableFactory _factory;

    public AssetFactoryTests()
    {
        // The content is a dummy: FakeSpriteImporter looks at the folder kind and extension and
        // never reads the file.
        Write("Sprites/zeqa_gg.png", "png");
        Write("Sprites/zeqa_xx.png", "png");
        Write("UIPanels/UIPanel_Start.json", """{"name": "UIPanel_Start", "children": [{"name": "Title"}]}""");
        Write("TextAsset/Configs/LevelCfg.json", "[]");
        // The label's pattern covers both sprites above, so preloading it costs two imports and
        // two load requests.
        Write("labels.json", """{"PreLoad": ["Sprites/*"]}""");
        _catalog = new AssetCatalog(_root, _host.World.MainThread);
        _catalog.AddImporter(new FakeSpriteImporter());
        _factory = new KAddressableFactory(_catalog);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true);
    }

    [Fact]
    public void Two_requests_in_one_frame_share_one_load_and_a_later_request_answers_at_once()
    {
        var got = new List<Sprite?>();
        _factory.LoadSprite("zeqa_gg", got.Add);
        _factory.LoadSprite("zeqa_gg", got.Add);
        // Nothing may be answered inside the call on a first load; both callbacks wait for the
        // frames below.
        Assert.Empty(got);

        _host.RunFrames(2);
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        Assert.Equal(1, _catalog.ImportCount);

        Sprite? again = null;
        // LoadSprite takes a bare name and LoadAssetObject the full path, yet both reach the same
        // record. The true result means the callback has already run, so no frame is needed before
        // checking it.
        Assert.True(_factory.LoadAssetObject<Sprite>(IKAssetFactory.SpritePath + "zeqa_gg", s => again = s));
        Assert.Same(got[0], again);
        Assert.Equal(1, _catalog.LoadRequests);
    }

    [Fact]
    public void A_loaded_asset_is_answered_from_the_factorys_own_record_after_the_catalogue_forgets_it()
    {
        Sprite? first = null;
        _factory.LoadSprite("zeqa_gg", s => first = s);
        _host.RunFrames(2);
        Assert.NotNull(first);
        // With the catalogue's entry released, a factory that asked it again would raise
        // LoadRequests to 2.
        _catalog.Release(IKAssetFactory.SpritePath + "zeqa_gg");

        Sprite? again = null;
        Assert.True(_factory.LoadAssetObject<Sprite>(IKAssetFactory.SpritePath + "zeqa_gg", s => again = s));

        Assert.Same(first, again);
        Assert.Equal(1, _catalog.LoadRequests);
        Assert.Equal(1, _catalog.ImportCount);
    }

    [Fact]
    public void A_missing_asset_arrives_as_null_and_then_null_at_once()
    {
        var calls = 0;
        // Starts as a real sprite, so that finding null later proves the callback delivered null
        // and was not merely skipped.
        Sprite? first = new("x", Texture2D.White, new RectF(0, 0, 1, 1), Vector2.Zero);
        _factory.LoadSprite("nothing_here", s =>
        {
            calls++;
            first = s;
        });
        _host.RunFrames(2);
        Assert.Equal(1, calls);
        Assert.Null(first);

        // Adding 1 for null and 100 for a sprite lets one number check both how often and with
        // what the callback ran. The failed load is remembered too, so LoadRequests stays at 1.
        Assert.True(_factory.LoadAssetObject<Sprite>(IKAssetFactory.SpritePath + "nothing_here", s => calls += s is null ? 1 : 100));
        Assert.Equal(2, calls);
        Assert.Equal(1, _catalog.LoadRequests);
    }

    [Fact]
    public void A_panel_has_one_instance_until_it_is_destroyed()
    {
        var instances = new List<SceneObject?>();
        _factory.LoadPanel("UIPanel_Start", instances.Add);
        _factory.LoadPanel("UIPanel_Start", instances.Add);
        _host.RunFrames(2);

        Assert.Equal(2, instances.Count);
        Assert.NotNull(instances[0]);
        Assert.Same(instances[0], instances[1]);
        Assert.NotNull(instances[0]!.Transform.Find("Title"));

        SceneObject.Destroy(instances[0]!);
        _host.RunFrame();
        SceneObject? renewed = null;
        // No frame runs after this request, so the new instance has to be ready at once. It is
        // built from the panel asset already loaded, which leaves both counters at 1.
        _factory.LoadPanel("UIPanel_Start", p => renewed = p);

        Assert.NotNull(renewed);
        Assert.NotSame(instances[0], renewed);
        Assert.Equal(1, _catalog.ImportCount);
        Assert.Equal(1, _catalog.LoadRequests);
    }

    [Fact]
    public void Requests_during_a_preload_join_it_and_after_it_answer_at_once()
    {
        var preloaded = false;
        _factory.PreloadAssetByLable("PreLoad", () => preloaded = true);
        _host.RunFrame();

        Sprite? joined = null;
        // Asked for while the preload is under way: had it started a load of its own, the counters
        // below would read 3 instead of 2.
        _factory.LoadSprite("zeqa_xx", s => joined = s);
        Assert.True(_host.RunUntil(() => preloaded, maxSeconds: 1));
        Assert.NotNull(joined);
        Assert.Equal(2, _catalog.ImportCount);
        Assert.Equal(2, _catalog.LoadRequests);
        // Releasing the sprite from the catalogue shows that the preload also filled the factory's
        // own record, which alone answers the request below.
        _catalog.Release(IKAssetFactory.SpritePath + "zeqa_gg");

        Sprite? after = null;
        Assert.True(_factory.LoadAssetObject<Sprite>(IKAssetFactory.SpritePath + "zeqa_gg", s => after = s));
        Assert.NotNull(after);
        Assert.Equal(2, _catalog.ImportCount);
        Assert.Equal(2, _catalog.LoadRequests);
    }

    [Fact]
    public void Resource_factory_answers_before_returning_and_gives_null_for_missing_assets()
    {
        Write("Resources/Sprites/dot.png", "png");
        // Resources.Folder is static and would outlive this test, so the finally block clears it
        // even when an assertion fails.
        Resources.Folder = Resources.Open(_root);
        Resources.Folder.AddImporter(new FakeSpriteImporter());
        try
        {
            var factory = new KResourceAssetFactory();
            Sprite? dot = null;
            factory.LoadSprite("dot", s => dot = s);
            Assert.NotNull(dot);

            var answered = 0;
            factory.LoadSprite("missing", s => answered += s is null ? 1 : 100);
            factory.LoadSprite("missing", s => answered += s is null ? 1 : 100);
            // Each missing request must answer null, including the repeated one; a sprite would
            // have pushed the sum past 100.
            Assert.Equal(2, answered);

            var preloaded = false;
            factory.PreloadAssetByLable("PreLoad", () => preloaded = true);
            Assert.True(preloaded);
        }
        finally
        {
            Resources.Folder = null;
        }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Makes a new Sprite on each import, so Assert.Same on two answers also shows that they came
    /// from one import.
    /// </summary>
    private sealed class FakeSpriteImporter : IAssetImporter
    {
        public bool CanImport(string kind, string extension) => kind == "Sprites" && extension == ".png";

        public object? Import(AssetImportRequest request) =>
            new Sprite(request.Location.Name, Texture2D.White, new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
    }
}
