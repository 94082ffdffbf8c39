using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using static Kelp.Engine.Tests.Rendering.SceneBuilder;

namespace Kelp.Engine.Tests.Rendering;

public sealed class DrawEntryTests
{
    [Fact]
    public void SpritesCutFromOneAtlasShareOneDrawEntry()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var atlas = new Texture2D("atlas", 128, 128, null);
        for (var i = 0; i < 64; i++)
        {
            var obj = new SceneObject("s" + i);
            obj.Transform.LocalPosition = new Vector3(((i % 8) - 4f) * 0.8f, ((i / 8) - 4f) * 0.8f, 0f);
            var renderer = obj.AddComponent<SpriteRenderer>();
            var cell = i % 16;
            renderer.Sprite = new Sprite("cell" + cell, atlas, new RectF(cell % 4 * 32, cell / 4 * 32, 32, 32), new Vector2(0.5f, 0.5f));
            renderer.SortingOrder = i % 3;
        }

        host.RunFrame();

        Assert.Equal(64, host.Renderer.LastFrameDrawCalls);
        Assert.Equal(1, host.Renderer.LastFrameDrawEntries);
    }

    // Each letter is a sprite's texture in draw order; a material change also starts an entry. Each
    // "A" has a material of its own, all alike (one batch); "F" has one flashing, unlike the others.
    [Theory]
    [InlineData("aaaa", 1)]
    [InlineData("abab", 4)]
    [InlineData("aabb", 2)]
    [InlineData("aAaa", 3)]
    [InlineData("aAAAa", 3)]
    [InlineData("AAFA", 3)]
    public void DrawEntriesBreakAtTextureAndMaterialChanges(string pattern, int entries)
    {
        using var host = new HeadlessHost();
        AddCamera();
        var a = Texture("a");
        var b = Texture("b");
        foreach (var letter in pattern)
        {
            var sprite = AddSprite(letter.ToString(), letter == 'b' ? b : a);
            if (letter is 'A' or 'F')
            {
                sprite.Material = new Material("Custom/FlashWhite") { Name = sprite.SceneObject.Name + " flash" };
                sprite.Material.SetFloat("_FillAmount", letter == 'F' ? 0.5f : 0f);
            }
        }

        host.RunFrame();

        Assert.Equal(entries, host.Renderer.LastFrameDrawEntries);
    }

    // Two stacks of an "a" sprite under a "b" sprite, far apart, across sorting orders: each b still
    // covers its a, and the two stacks share the two batches.
    [Fact]
    public void SpritesThatOverlapNothingJoinTheirTexturesBatch()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var a = Texture("a");
        var b = Texture("b");
        var stacks = new[] { -3f, 3f };
        for (var i = 0; i < stacks.Length; i++)
        {
            AddSprite("a" + i, a, new Vector2(stacks[i], 0f), sortingOrder: i * 2);
            AddSprite("b" + i, b, new Vector2(stacks[i], 0.2f), sortingOrder: (i * 2) + 1);
        }

        host.RunFrame();

        Assert.Equal(2, host.Renderer.LastFrameDrawEntries);
        var drawn = host.Renderer.LastFrame.Where(r => r.Kind == "sprite").ToList();
        for (var i = 0; i < stacks.Length; i++)
        {
            var x = host.Renderer.LastFrame.First(r => r.Texture == a && MathF.Abs(r.Bounds.Center.X - 640f - (stacks[i] * 100f)) < 1f);
            var y = host.Renderer.LastFrame.First(r => r.Texture == b && MathF.Abs(r.Bounds.Center.X - 640f - (stacks[i] * 100f)) < 1f);
            Assert.True(drawn.IndexOf(x) < drawn.IndexOf(y), $"stack {i}: b drew under a");
        }
    }

    // Renderers without a sprite between sprites of two textures, all apart: they draw nothing and
    // must not keep the sprites after them in their order.
    [Fact]
    public void RenderersWithoutASpriteHoldNoDrawBack()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var a = Texture("a", 20);
        var b = Texture("b", 20);
        for (var i = 0; i < 6; i++)
        {
            AddSprite("s" + i, i % 2 == 0 ? a : b, new Vector2((i * 1.5f) - 4f, 0f));
            AddSprite("empty" + i, a, new Vector2((i * 1.5f) - 4f, 2f)).Sprite = null;
        }

        host.RunFrame();

        Assert.Equal(2, host.Renderer.LastFrameDrawEntries);
    }
}
