using System.Numerics;
using Kelp.Engine.Rendering;

namespace Kelp.Import.Tests;

/// <summary>Pages per screen: grouping by the content that shows each image, reading ahead and giving back.</summary>
public sealed class ArtPagesTests : IDisposable
{
    private readonly ImportFixture _fixture = new();

    public ArtPagesTests()
    {
        _fixture
            .Write("Sprites/a.svg", ImportFixture.Svg(20, 20, "#ff0000"))
            .Write("Sprites/b.svg", ImportFixture.Svg(20, 20, "#00ff00"))
            .Write("Sprites/both.svg", ImportFixture.Svg(20, 20, "#0000ff"))
            .Write("Sprites/button.svg", ImportFixture.Svg(20, 20, "#ffff00"))
            .Write("Sprites/sofa.svg", ImportFixture.Svg(20, 20, "#00ffff"))
            .Write("Sprites/by_code.svg", ImportFixture.Svg(20, 20, "#ff00ff"))
            .Write("Scenes/LevelA.json", """{ "a": "Sprites/a", "shared": "Sprites/both" }""")
            .Write("Scenes/LevelB.json", """{ "b": "Sprites/b", "shared": "both" }""")
            .Write("UIPanels/Panel.json", """{ "icon": "Sprites/button", "also": "Sprites/a" }""")
            .Write("TextAsset/Configs/ItemCfg.json", """[{ "icon": "sofa" }]""");
    }

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Images_go_to_the_pages_of_the_screens_that_show_them_and_every_page_has_a_white_texel()
    {
        var (catalog, importer) = _fixture.Catalog();
        var sprite = (string name) => catalog.LoadNow<Sprite>("Sprites/" + name)!;
        sprite("a");

        Assert.Equal(["Items", "Scene:LevelB", "Shared", "UI"], importer.Pages.Keys.Order(StringComparer.Ordinal));
        Assert.Same(importer.Pages["Scene:LevelB"].Single(), sprite("b").Texture);
        Assert.Same(importer.Pages["Shared"].Single(), sprite("both").Texture);
        Assert.Same(importer.Pages["Items"].Single(), sprite("sofa").Texture);

        // Art a panel shows is on the interface page wherever else it appears; so is art no file names.
        var ui = importer.Pages["UI"].Single();
        Assert.Same(ui, sprite("a").Texture);
        Assert.Same(ui, sprite("button").Texture);
        Assert.Same(ui, sprite("by_code").Texture);

        foreach (var page in importer.Atlases)
        {
            Assert.Null(page.Pixels);
            var (x, y) = page.WhiteTexel!.Value;
            var pixels = page.ReadPixels()!;
            Assert.Equal(new byte[] { 255, 255, 255, 255 }, pixels[(((y * page.Width) + x) * 4)..((((y * page.Width) + x) * 4) + 4)]);
        }
    }

    [Fact]
    public void A_scene_asked_for_has_its_pages_read_ahead_and_a_scene_left_gives_its_pages_back()
    {
        _fixture.Write("Scenes/LevelC.json", """{ "c": "Sprites/c" }""").Write("Sprites/c.svg", ImportFixture.Svg(20, 20, "#123456"));
        var (catalog, importer) = _fixture.Catalog();
        var handedForUpload = new List<Texture2D>();
        importer.UploadAhead = handedForUpload.Add;
        catalog.LoadNow<Sprite>("Sprites/a");
        var b = importer.Pages["Scene:LevelB"].Single();
        var c = importer.Pages["Scene:LevelC"].Single();
        var items = importer.Pages["Items"].Single();
        Assert.True(importer.Pages["UI"].Single().HasFetchedPixels);
        Assert.True(importer.Pages["Shared"].Single().HasFetchedPixels);
        Assert.False(b.HasFetchedPixels);

        // The first screen shows no items: their page waits for the next scene asked for.
        Assert.False(items.HasFetchedPixels);
        Assert.DoesNotContain(items, handedForUpload);

        importer.Prefetch("LevelB");
        Assert.True(items.HasFetchedPixels);
        Assert.Contains(items, handedForUpload);
        importer.Entered("LevelB");
        importer.Prefetch("LevelC");
        Assert.True(b.HasFetchedPixels);
        Assert.True(c.HasFetchedPixels);
        Assert.Contains(b, handedForUpload);
        Assert.Contains(c, handedForUpload);

        // The player went home instead of on: both levels' pages go.
        importer.Entered("Main");
        Assert.False(b.HasFetchedPixels);
        Assert.False(c.HasFetchedPixels);
        Assert.True(importer.Pages["UI"].Single().HasFetchedPixels);

        // Given back is not gone: the next draw reads the page again.
        var pixels = b.TakePixels()!;
        Assert.Equal(b.Width * b.Height * 4, pixels.Length);
        pixels.Dispose();
    }

    // Draws are marked as a renderer marks them. The menu draws the items and the interface, the
    // levels the interface and (LevelA and LevelB, whose files name it) the shared page. A first visit
    // keeps what the scene before drew and what its own file names; the menu, asked for again, has
    // the items read ahead while the shared page it did not draw goes.
    [Fact]
    public void Pages_a_scene_does_not_draw_are_given_back_and_read_again_when_a_scene_that_draws_them_is_asked_for()
    {
        _fixture.Write("Scenes/LevelC.json", """{ "c": "Sprites/c" }""").Write("Sprites/c.svg", ImportFixture.Svg(20, 20, "#123456"));
        var (catalog, importer) = _fixture.Catalog();
        catalog.LoadNow<Sprite>("Sprites/a");
        var handedForUpload = new List<Texture2D>();
        importer.UploadAhead = handedForUpload.Add;
        Texture2D Page(string group) => importer.Pages[group].Single();
        void Visit(string scene, params string[] drawn)
        {
            importer.Prefetch(scene);
            importer.Entered(scene);
            foreach (var group in drawn)
            {
                Page(group).MarkDrawn();
            }
        }

        bool[] Held() => [Page("Items").HasFetchedPixels, Page("Shared").HasFetchedPixels, Page("UI").HasFetchedPixels];

        Visit("Loading", "UI", "Shared");
        Visit("Main", "Items", "UI");
        Visit("LevelA", "UI", "Shared");
        Assert.Equal([true, true, true], Held());
        Visit("LevelC", "UI");
        Assert.Equal([false, true, true], Held());
        Visit("LevelB", "UI", "Shared");
        Assert.Equal([false, true, true], Held());

        handedForUpload.Clear();
        Visit("Main");
        Assert.Equal([true, false, true], Held());
        Assert.Contains(Page("Items"), handedForUpload);
    }

    [Fact]
    public void A_background_larger_than_a_page_side_is_rasterised_at_half_size_and_keeps_its_size_on_screen()
    {
        _fixture.Write("Sprites/bg.svg", ImportFixture.Svg(2560, 1440, "#808080"));
        var (catalog, _) = _fixture.Catalog();

        var background = catalog.LoadNow<Sprite>("Sprites/bg")!;

        Assert.Equal(new Vector2(1280, 720), background.PixelSize);
        Assert.Equal(new Vector2(12.8f, 7.2f), background.WorldSize);
    }

    [Fact]
    public void Pages_are_read_back_from_the_cache_and_only_a_changed_group_is_packed_again()
    {
        var (first, firstImporter) = _fixture.Catalog();
        first.LoadNow<Sprite>("Sprites/a");
        Assert.Equal(4, firstImporter.PackedGroups);

        var (second, secondImporter) = _fixture.Catalog();
        second.LoadNow<Sprite>("Sprites/a");
        Assert.Equal(0, secondImporter.PackedGroups);
        Assert.Equal(0, secondImporter.RasterisedCount);

        _fixture.Write("Sprites/b.svg", ImportFixture.Svg(30, 10, "#000000"));
        var oldA = second.LoadNow<Sprite>("Sprites/a");
        Assert.Equal(1, secondImporter.Refresh());
        Assert.Equal(new Vector2(30, 10), second.LoadNow<Sprite>("Sprites/b")!.PixelSize);
        Assert.Same(oldA, second.LoadNow<Sprite>("Sprites/a"));
        Assert.Equal(1, secondImporter.PackedGroups);
        Assert.Equal(1, secondImporter.RasterisedCount);
    }
}
