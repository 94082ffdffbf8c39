/*
 * Tests for turning SVG and PNG files into sprites that share atlas pages. Each test writes small
 * single-colour images through the fixture, opens a catalog and loads sprites by address, either
 * queued and completed by one host frame or at once with LoadNow. PixelAt then reads colours back
 * through the sprite's region, which shows that the region points at the right art. The importer's
 * RasterisedCount tells drawn images from those read out of the cache.
 */
using System.Numerics;
using Kelp.Engine.Rendering;
using SkiaSharp;

namespace Kelp.Import.Tests;

public sealed class SpriteImportTests : IDisposable
{
    /// <summary>
    /// The order matters: the test expects the first three to share a page and the last, too wide
    /// for it, to have its own.
    /// </summary>
    private static readonly string[] AtlasAddresses = ["Sprites/a", "Sprites/b", "Sprites/Icons/c", "Sprites/huge"];

    private readonly ImportFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Reads one pixel, with x and y counted from the sprite's own top left corner.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) PixelAt(Sprite sprite, int x, int y)
    {
        var texture = sprite.Texture;
        // Four bytes per pixel, row by row. With a region at (2, 3) on a page 64 wide, pixel (1,
        // 0) starts at ((3 * 64) + 2 + 1) * 4 = 780.
        var i = ((((int)sprite.Region.Y + y) * texture.Width) + (int)sprite.Region.X + x) * 4;
        var p = texture.ReadPixels()!;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static byte[] Png(int width, int height, SKColor color)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void An_svg_becomes_a_sprite_of_its_authored_size()
    {
        _fixture.Write("Sprites/badge.svg", ImportFixture.Svg(40, 24, "#ff0000"));
        var (catalog, _) = _fixture.Catalog();

        var load = catalog.LoadAssetAsync<Sprite>("Sprites/badge");
        // The request is completed by the host's frame, so Result is read only after it.
        _fixture.Host.RunFrame();

        var sprite = load.Result!;
        Assert.Equal("badge", sprite.Name);
        Assert.Equal(new Vector2(40, 24), sprite.PixelSize);
        // 40 pixels become 0.2 units and 24 become 0.12, which is 200 pixels to a unit.
        Assert.Equal(new Vector2(0.2f, 0.12f), sprite.WorldSize); // authored at twice the shown size
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal((255, 0, 0, 255), PixelAt(sprite, 20, 12));
    }

    [Fact]
    public void Images_share_atlas_pages_without_overlapping_and_oversized_ones_get_their_own()
    {
        _fixture
            .Write("Sprites/a.svg", ImportFixture.Svg(30, 20, "#ff0000"))
            .Write("Sprites/b.svg", ImportFixture.Svg(20, 30, "#00ff00"))
            .Write("Sprites/Icons/c.png", Png(16, 16, new SKColor(0, 0, 255)))
            .Write("Sprites/huge.svg", ImportFixture.Svg(100, 10, "#ffffff"));
        // A 64-pixel page has room for the three small images, but not for one 100 pixels wide.
        var (catalog, importer) = _fixture.Catalog(atlasSize: 64);

        var loads = AtlasAddresses.Select(catalog.LoadAssetAsync<Sprite>).ToArray();
        _fixture.Host.RunFrame();
        var sprites = loads.Select(l => l.Result!).ToArray();

        Assert.Equal(2, importer.Atlases.Count);
        Assert.Same(sprites[0].Texture, sprites[1].Texture);
        Assert.Same(sprites[0].Texture, sprites[2].Texture);
        Assert.NotSame(sprites[0].Texture, sprites[3].Texture);
        for (var i = 0; i < 3; i++)
        {
            var r = sprites[i].Region;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= sprites[i].Texture.Width && r.Y + r.Height <= sprites[i].Texture.Height);
            for (var j = i + 1; j < 3; j++)
            {
                var s = sprites[j].Region;
                // Two rectangles overlap only if their spans cross on both axes. The strict
                // comparisons let neighbours touch at an edge.
                Assert.False(r.X < s.X + s.Width && s.X < r.X + r.Width && r.Y < s.Y + s.Height && s.Y < r.Y + r.Height, $"{sprites[i]} overlaps {sprites[j]}");
            }
        }

        // Sampled at the centre, away from any softened edge. A wrong region would show another
        // image's colour here.
        Assert.Equal((0, 255, 0, 255), PixelAt(sprites[1], 10, 15));
        Assert.Equal((0, 0, 255, 255), PixelAt(sprites[2], 8, 8));
        Assert.Equal(new Vector2(100, 10), sprites[3].PixelSize);
    }

    [Fact]
    public void Rasterised_art_is_read_back_from_the_cache_until_the_file_changes()
    {
        _fixture.Write("Sprites/a.svg", ImportFixture.Svg(12, 12, "#123456")).Write("Sprites/b.svg", ImportFixture.Svg(8, 8, "#654321"));
        var (first, firstImporter) = _fixture.Catalog();
        var original = first.LoadNow<Sprite>("Sprites/a")!;
        // Only a was asked for, yet both files are counted: loading one sprite rasterises its
        // neighbour too.
        Assert.Equal(2, firstImporter.RasterisedCount);

        var (second, secondImporter) = _fixture.Catalog();
        var cached = second.LoadNow<Sprite>("Sprites/a")!;
        // A new importer starts its count at zero, so zero here means that both images came from
        // the cache folder.
        Assert.Equal(0, secondImporter.RasterisedCount);
        Assert.Equal(PixelAt(original, 6, 6), PixelAt(cached, 6, 6));

        _fixture.Write("Sprites/a.svg", ImportFixture.Svg(12, 12, "#abcdef"));
        var (third, thirdImporter) = _fixture.Catalog();
        Assert.Equal((0xab, 0xcd, 0xef, 255), PixelAt(third.LoadNow<Sprite>("Sprites/a")!, 6, 6));
        // One and not two: b is unchanged and still comes from the cache.
        Assert.Equal(1, thirdImporter.RasterisedCount);
    }

    [Fact]
    public void A_broken_image_loads_as_null_and_the_others_still_load()
    {
        // Plain text under a .png name, so decoding has to fail for this file alone.
        _fixture.Write("Sprites/ok.svg", ImportFixture.Svg(4, 4, "#000000")).Write("Sprites/bad.png", "not a png");
        var (catalog, _) = _fixture.Catalog();

        Assert.Null(catalog.LoadNow<Sprite>("Sprites/bad"));
        Assert.NotNull(catalog.LoadNow<Sprite>("Sprites/ok"));
    }
}
