/*
 * Loads the two demo scenes of the repository's content folder in a headless world and checks what
 * they put on screen. The first test copies only the demo scene, its panel and four sprites into
 * the fixture's temporary folder, so nothing else can take part in the atlas pages. The second
 * opens the repository folder itself and redirects only the raster cache to the temporary
 * directory. Both switch the loader to strict before loading a scene, then run frames so that
 * there is a last frame to inspect.
 */
using System.Numerics;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Import.Tests;

/// <summary>The demo scene and panel of the repository's content folder load without a problem and draw from one atlas.</summary>
public sealed class DemoContentTests : IDisposable
{
    /// <summary>
    /// Also the expected number of textured draws, so a sprite added to the demo scene or panel has
    /// to be added here.
    /// </summary>
    private static readonly string[] DemoSprites = ["zeqa_gg", "zeqa_xx", "panel_bg", "icon_settings"];
    private readonly ImportFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_demo_scene_loads_strictly_and_draws_its_sprites_from_its_own_page_and_the_interface_page()
    {
        var repository = Kelp.Testing.Repository.Content;
        _fixture.Write("Scenes/Demo.json", File.ReadAllText(Path.Combine(repository, "Scenes/Demo.json")));
        _fixture.Write("UIPanels/DemoPanel.json", File.ReadAllText(Path.Combine(repository, "UIPanels/DemoPanel.json")));
        foreach (var name in DemoSprites)
        {
            // The art may not be in this checkout yet; a stand-in keeps the test about the content files.
            var art = Path.Combine(repository, "Sprites", name + ".svg");
            _fixture.Write($"Sprites/{name}.svg", File.Exists(art) ? File.ReadAllText(art) : ImportFixture.Svg(64, 64, "#336699"));
        }

        var world = _fixture.Host.World;
        var catalog = KelpImporters.OpenContent(world, _fixture.Root, new SpriteImportOptions { CacheDirectory = _fixture.CacheDirectory });
        // Has to be set before LoadScene, since the scene's files are read under this setting.
        catalog.Loader.Strict = true;

        // The scene is addressed with a .scene ending although the file on disk is Demo.json.
        Assert.Equal("Scenes/Demo.scene", world.Scenes.PathOf("Demo"));
        world.Scenes.LoadScene("Demo");
        _fixture.Host.RunFrames(2);

        Assert.Equal("Demo", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Scenes.FindWithTag("MainCamera")!.GetComponent<Camera>());
        var panel = world.Scenes.Find("DemoPanel")!;
        Assert.Equal(new Vector3(1.6f, 0f, 0f), panel.Find("Icon")!.Transform.LocalPosition);
        Assert.NotNull(panel.Find("Title"));
        Assert.Same(catalog, AssetCatalog.Current);

        // Draws without a texture are dropped so that the count covers sprites only.
        var drawn = _fixture.Host.Renderer.LastFrame.Where(d => d.Texture is not null).ToList();
        Assert.Equal(DemoSprites.Length, drawn.Count);
        // The panel's art is on the interface page, the scene's own on the scene's page.
        var sprites = KelpImporters.SpritesOf(catalog)!;
        // Single fails if either group has spilled onto a second page. Sorting by texture name
        // makes the comparison independent of draw order, so the scene's page has to sort before
        // the interface page.
        Assert.Equal([sprites.Pages["Scene:Demo"].Single(), sprites.Pages["UI"].Single()], drawn.Select(d => d.Texture).Distinct().OrderBy(t => t!.Name, StringComparer.Ordinal));
    }

    [Fact]
    public void The_engine_demo_shows_a_panel_an_animated_sprite_a_tween_particles_and_a_sound()
    {
        var repository = Kelp.Testing.Repository.Content;
        var host = _fixture.Host;
        var catalog = KelpImporters.OpenContent(host.World, repository, new SpriteImportOptions { CacheDirectory = _fixture.CacheDirectory });
        catalog.Loader.Strict = true;
        Assert.True(host.World.Scenes.LoadScene("EngineDemo"));
        host.RunFrames(2);
        var hero = host.World.Scenes.Find("Hero")!;
        var coin = host.World.Scenes.Find("Coin")!;
        // Taken after the first two frames, so the later comparisons measure only what the 0.4
        // seconds add to the hero's height and the coin's scale.
        var startY = hero.Transform.LocalPosition.Y;
        var startScale = coin.Transform.LocalScale.X;

        host.AdvanceSeconds(0.4);

        Assert.Equal("EngineDemo", host.World.Scenes.ActiveScene.Name);
        Assert.True(hero.Transform.LocalPosition.Y > startY + 0.3f);
        Assert.Equal("hero_happy", hero.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(coin.Transform.LocalScale.X > startScale + 0.05f);
        Assert.True(coin.GetComponent<Kelp.Engine.Particles.ParticleEmitter>()!.ParticleCount > 0);
        Assert.True(host.Audio.IsPlaying("coins"));
        var frame = host.Renderer.LastFrame;
        Assert.Contains(frame, d => d.Text == "Kelp engine demo");
        // Looks for the panel by its shape: something other than text, starting above y = 200 and
        // wider than 400.
        Assert.Contains(frame, d => d.Kind != "Text" && d.Bounds.Y < 200 && d.Bounds.Width > 400);
    }
}
