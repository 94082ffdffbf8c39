/*
 * Checks that a RectMask limits both what is drawn and what can be tapped below it. Most tests
 * start from BuildStrip's scene, run a frame so that the renderer has records, then look up an
 * image's record with Drawn or send taps to ClickCounter components. They cover one mask, a
 * disabled one, nested and disjoint masks, a canvas nested under a mask, and the effect on
 * batching. The expected numbers rest on a 1280×720 canvas at scale 1.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using static Kelp.Engine.Tests.UI.UITestKit;

namespace Kelp.Engine.Tests.UI;

public sealed class RectMaskTests
{
    // The canvas is 1280×720 at scale 1, so canvas units are pixels and the centre is (640, 360).
    // The mask is 200×100 about the centre: x 540…740, y 310…410 on the screen.
    private static readonly RectF MaskOnScreen = new(540f, 310f, 200f, 100f);

    private sealed class Strip
    {
        public required Canvas Canvas { get; init; }

        public required RectMask Mask { get; init; }

        /// <summary>A 300×60 image inside the mask, reaching 50 pixels past its right edge (x 540…840).</summary>
        public required Image Wide { get; init; }

        /// <summary>An image behind the mask, as big as the screen.</summary>
        public required Image Backdrop { get; init; }

        /// <summary>An image after the mask, outside it (x 900…1000).</summary>
        public required Image After { get; init; }
    }

    /// <summary>
    /// The order of creation matters: siblings are drawn in that order and later ones are in front
    /// for taps, so the backdrop comes first and the image after the mask last.
    /// </summary>
    private static Strip BuildStrip()
    {
        var canvas = AddCanvas();
        var backdrop = AddImage("Backdrop", canvas.Transform, Vector2.Zero, new Vector2(1280f, 720f));
        var maskImage = AddImage("Mask", canvas.Transform, Vector2.Zero, new Vector2(200f, 100f));
        // The mask's own image is drawn but is no tap target, so it can't take a tap meant for the
        // images in this scene.
        maskImage.RaycastTarget = false;
        var mask = maskImage.SceneObject.AddComponent<RectMask>();
        // Centred at 640 + 50 = 690 and 300 wide, it covers x 540…840; the mask ends at 740, so
        // the last 100 pixels are cut off.
        var wide = AddImage("Wide", mask.Transform, new Vector2(50f, 0f), new Vector2(300f, 60f));
        var after = AddImage("After", canvas.Transform, new Vector2(310f, 0f), new Vector2(100f, 60f));
        return new Strip { Canvas = canvas, Mask = mask, Wide = wide, Backdrop = backdrop, After = after };
    }

    /// <summary>
    /// Finds an image's draw record by its full, unclipped screen rectangle, as the lookup has only
    /// bounds to go by. The first match wins, so images looked up in a test need bounds of their
    /// own. An image that was not drawn throws, which fails the test with its name.
    /// </summary>
    private static HeadlessRenderer.DrawRecord Drawn(HeadlessHost host, Image image)
    {
        var bounds = UIScreen.ScreenRectOf(image.RectTransform);
        foreach (var record in host.Renderer.LastFrame)
        {
            if (record.Kind != "clear" && record.Bounds == bounds)
            {
                return record;
            }
        }

        throw new InvalidOperationException($"'{image.Name}' was not drawn at {bounds}.");
    }

    [Fact]
    public void TheMaskClipsItsSubtreeAndNothingAfterIt()
    {
        using var host = new HeadlessHost();
        var strip = BuildStrip();
        host.RunFrame();

        Assert.Null(Drawn(host, strip.Backdrop).Clip);
        // The mask clips the image on its own object too, not just its children.
        Assert.Equal(MaskOnScreen, Drawn(host, strip.Mask.GetComponent<Image>()!).Clip);
        var wide = Drawn(host, strip.Wide);
        Assert.Equal(new RectF(540f, 330f, 300f, 60f), wide.Bounds);
        Assert.Equal(MaskOnScreen, wide.Clip);
        // Visible is the part of the bounds inside the clip: 300 wide is cut to 200, and the 60 of
        // height already fits.
        Assert.Equal(new RectF(540f, 330f, 200f, 60f), wide.Visible);
        Assert.Null(Drawn(host, strip.After).Clip);
        // A depth of zero at the end of the frame shows that each clip pushed was popped again.
        Assert.Equal(0, host.Renderer.ClipDepth);
    }

    [Fact]
    public void AMaskSwitchedOffClipsNothing()
    {
        using var host = new HeadlessHost();
        var strip = BuildStrip();
        strip.Mask.Enabled = false;
        host.RunFrame();

        Assert.Null(Drawn(host, strip.Wide).Clip);
        Assert.DoesNotContain(host.Renderer.LastFrame, r => r.Clip is not null);
    }

    // Points on the screen: on the wide image inside the mask, on it past the mask's edge, and on the image after the mask.
    [Theory]
    [InlineData(600f, 360f, "Wide")]
    [InlineData(735f, 360f, "Wide")]
    [InlineData(800f, 360f, "Backdrop")]
    [InlineData(950f, 360f, "After")]
    public void ATapReachesAMaskedChildOnlyInsideTheMask(float x, float y, string expected)
    {
        using var host = new HeadlessHost();
        var strip = BuildStrip();
        var counters = new Dictionary<string, ClickCounter>
        {
            ["Wide"] = strip.Wide.SceneObject.AddComponent<ClickCounter>(),
            ["Backdrop"] = strip.Backdrop.SceneObject.AddComponent<ClickCounter>(),
            ["After"] = strip.After.SceneObject.AddComponent<ClickCounter>(),
        };
        host.RunFrame();

        host.Tap(new Vector2(x, y));

        foreach (var (name, counter) in counters)
        {
            // Checks the counters that should stay at zero as well, so a tap that reaches two
            // images fails. At x 800 the point is on the wide image but past the mask's edge at
            // 740, so the backdrop gets the click.
            Assert.True(counter.Clicks == (name == expected ? 1 : 0), $"{name} had {counter.Clicks} clicks for a tap at ({x}, {y}).");
        }
    }

    [Fact]
    public void AMaskInsideAMaskClipsToTheOverlapForDrawingAndTaps()
    {
        using var host = new HeadlessHost();
        var strip = BuildStrip();

        // 100×200 about (700, 360): x 650…750, y 260…460; the overlap with the outer mask is x 650…740, y 310…410.
        var inner = AddRect("Inner", strip.Mask.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(100f, 200f));
        inner.SceneObject.AddComponent<RectMask>();
        // Deep covers x 550…850 and y 210…510, more than either mask, so the clip alone decides
        // where it can be seen or tapped.
        var deep = AddImage("Deep", inner, Vector2.Zero, new Vector2(300f, 300f));
        var deepClicks = deep.SceneObject.AddComponent<ClickCounter>();
        var wideClicks = strip.Wide.SceneObject.AddComponent<ClickCounter>();
        host.RunFrame();

        Assert.Equal(new RectF(650f, 310f, 90f, 100f), Drawn(host, deep).Clip);
        // The inner mask narrows the clip for its own children and leaves its sibling with the
        // outer mask's full rectangle.
        Assert.Equal(MaskOnScreen, Drawn(host, strip.Wide).Clip);

        // Inside both masks the deep image is in front; inside the outer one only, the wide image behind it is.
        host.Tap(new Vector2(700f, 360f));
        host.Tap(new Vector2(600f, 360f));
        // 745 is inside the inner mask (650…750) but past the outer one's edge at 740, so neither
        // counter may rise.
        host.Tap(new Vector2(745f, 360f));
        Assert.Equal(1, deepClicks.Clicks);
        Assert.Equal(1, wideClicks.Clicks);
    }

    [Fact]
    public void MasksThatDoNotOverlapHideTheirChildFromTheScreenAndThePointer()
    {
        using var host = new HeadlessHost();
        var strip = BuildStrip();
        // Centred at 640 + 400 = 1040, this mask covers x 990…1090, while the outer one ends at
        // 740, so the overlap is empty.
        var apart = AddRect("Apart", strip.Mask.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400f, 0f), new Vector2(100f, 100f));
        apart.SceneObject.AddComponent<RectMask>();
        var hidden = AddImage("Hidden", apart, Vector2.Zero, new Vector2(100f, 100f));
        var clicks = hidden.SceneObject.AddComponent<ClickCounter>();
        host.RunFrame();

        var bounds = UIScreen.ScreenRectOf(hidden.RectTransform);
        // With an empty overlap the image is left out of the frame altogether, not drawn with an
        // empty clip.
        Assert.DoesNotContain(host.Renderer.LastFrame, r => r.Bounds == bounds);
        host.Tap(bounds.Center);
        Assert.Equal(0, clicks.Clicks);
    }

    [Fact]
    public void AMaskAboveANestedCanvasClipsIt()
    {
        using var host = new HeadlessHost();
        var strip = BuildStrip();
        // Anchors from 0 to 1 with no size delta make the nested canvas fill the mask's rectangle,
        // so its centre is at 640 too.
        var nested = AddRect("Nested", strip.Mask.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        nested.SceneObject.AddComponent<Canvas>();
        var raycaster = nested.SceneObject.AddComponent<GraphicRaycaster>();
        var inside = AddImage("Inside", nested, new Vector2(150f, 0f), new Vector2(200f, 60f));
        host.RunFrame();

        Assert.Equal(MaskOnScreen, Drawn(host, inside).Clip);
        var hits = new List<RaycastHit>();
        // The image covers x 690…890. At 800 the point is on it but outside the mask, so the
        // nested raycaster must respect a mask that sits above its own canvas.
        raycaster.Raycast(new Vector2(800f, 360f), hits);
        Assert.Empty(hits);
        raycaster.Raycast(new Vector2(700f, 360f), hits);
        // The wide image also lies under x 700 but belongs to the outer canvas, so a single hit
        // shows that this raycaster reports its own canvas only.
        Assert.Equal(inside.SceneObject, Assert.Single(hits).Target);
    }

    // A run of masked sprites of one texture is one entry; the clip makes it a batch of its own, and
    // the images outside the mask, which overlap nothing, share one.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void AMaskCostsABatchBreakAtEachEnd(bool masked, int entries)
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        AddImage("Before", canvas.Transform, new Vector2(-400f, 0f), new Vector2(50f, 50f));
        var holder = AddRect("Holder", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        holder.SceneObject.AddComponent<RectMask>().Enabled = masked;
        for (var i = 0; i < 5; i++)
        {
            AddImage("Item" + i, holder, new Vector2((i * 100f) - 200f, 0f), new Vector2(80f, 80f));
        }

        AddImage("After", canvas.Transform, new Vector2(400f, 0f), new Vector2(50f, 50f));
        host.RunFrame();

        // Draw calls count the sprites, five items plus Before and After, and stay at 7 with or
        // without the mask; only the entries they are merged into change. The holder has no image
        // and adds none.
        Assert.Equal(7, host.Renderer.LastFrameDrawCalls);
        Assert.Equal(entries, host.Renderer.LastFrameDrawEntries);
    }
}
