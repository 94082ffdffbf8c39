/*
 * Checks where canvas rectangles land on screen and in what order, colour and shape their images
 * are drawn. Tests set up a canvas through the shared kit, then compare hand-computed rectangles
 * with UIScreen.ScreenRectOf, which reads the layout, or with the host's LastFrame, which shows
 * what reached the renderer. Canvas units grow upward from anchors and pivots, while screen
 * rectangles are measured downward from the top-left corner, so offsets from a top edge appear as
 * positive Y. Round takes out float noise before rectangles are compared.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.UI;
using static Kelp.Engine.Tests.UI.UITestKit;

namespace Kelp.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// A portrait reference makes the width and height ratios differ clearly on a landscape window:
    /// 1280×720 gives 1.185 by width and 0.375 by height.
    /// </summary>
    private static readonly Vector2 Reference = new(1080f, 1920f);

    // Landscape and portrait windows for a portrait reference: match 0 follows the width, 1 the height.
    [Theory]
    [InlineData(1280, 720, 0f, 1280f / 1080f)]
    [InlineData(1280, 720, 1f, 720f / 1920f)]
    [InlineData(720, 1280, 0f, 720f / 1080f)]
    [InlineData(720, 1280, 1f, 1280f / 1920f)]
    public void ScalerFollowsTheMatchedAxisAndTheCanvasFillsTheScreen(int width, int height, float match, float expectedScale)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = AddCanvas(reference: Reference, match: match);
        host.RunFrame();

        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        var size = canvas.RectTransform.Rect.Size;
        // The canvas size in units is the window divided by the scale. Matching the width at
        // 1280×720 gives 1080 × 607.5 units, so the matched axis keeps its reference length and
        // the other one varies.
        Assert.Equal(width / expectedScale, size.X, 2);
        Assert.Equal(height / expectedScale, size.Y, 2);
        var screen = UIScreen.ScreenRectOf(canvas.RectTransform);
        Assert.Equal(new RectF(0f, 0f, width, height), Round(screen));
    }

    [Fact]
    public void MatchBetweenTheAxesBlendsTheirScalesInLogSpace()
    {
        // ComputeScaleFactor is given the screen size directly, so this test needs neither a host
        // nor a canvas.
        var scaler = new CanvasScaler
        {
            ScaleMode = CanvasScaleMode.ScaleWithScreenSize,
            ReferenceResolution = Reference,
            MatchWidthOrHeight = 0.5f,
        };

        // Twice the width and half the height of the reference: the two cancel out.
        Assert.Equal(1f, scaler.ComputeScaleFactor(2160f, 960f), 4);
        // Blending halfway in log space is the geometric mean: √(1.185 × 0.375) is about 0.667,
        // where a plain average would give 0.78.
        Assert.Equal(MathF.Sqrt(1280f / 1080f * (720f / 1920f)), scaler.ComputeScaleFactor(1280f, 720f), 4);
    }

    // A 100×100 badge in the top-right corner, 20 units in from both edges, and a panel stretched
    // over the canvas with 10/20 units off its lower-left and 30/40 off its upper-right corner.
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(720, 1280, 0f)]
    [InlineData(720, 1280, 1f)]
    public void AnchoredRectanglesLandWhereTheirAnchorsSayOnEitherWindowShape(int width, int height, float match)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = AddCanvas(reference: Reference, match: match);
        var badge = AddRect("Badge", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(100f, 100f));
        // Only the badge gets an image. The panel stays a bare rectangle, so the Single call on
        // sprites below finds exactly the badge.
        badge.SceneObject.AddComponent<Image>();
        var panel = AddRect("Panel", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.OffsetMin = new Vector2(10f, 20f);
        panel.OffsetMax = new Vector2(-30f, -40f);
        host.RunFrame();

        var s = canvas.ScaleFactor;
        // Top-right anchor and pivot put the badge's right edge 20 units in, and its own 100 units
        // bring the left edge to 120. At scale 0.375 on a 1280-wide window that is x = 1280 − 45 =
        // 1235.
        Assert.Equal(Round(new RectF(width - (120f * s), 20f * s, 100f * s, 100f * s)), Round(UIScreen.ScreenRectOf(badge)));
        // The top comes from OffsetMax, 40 units down. The width loses 10 + 30 units and the
        // height 20 + 40.
        Assert.Equal(Round(new RectF(10f * s, 40f * s, width - (40f * s), height - (60f * s))), Round(UIScreen.ScreenRectOf(panel)));
        Assert.Equal(canvas.RectTransform.Rect.Size - new Vector2(40f, 60f), panel.Rect.Size);
        // The offsets must read back as they were set, even though the second setter ran after the
        // first and both shape the same rectangle.
        Assert.Equal(new Vector2(10f, 20f), panel.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), panel.OffsetMax);

        // What the renderer was given matches the layout.
        var drawn = host.Renderer.LastFrame.Single(r => r.Kind == "sprite");
        Assert.Equal(Round(UIScreen.ScreenRectOf(badge)), Round(drawn.Bounds));
    }

    /// <summary>
    /// No frame is run between the change and the reads, so the new parent size must reach the
    /// children as soon as they are asked for their rectangle.
    /// </summary>
    [Fact]
    public void AResizedParentMovesAndStretchesItsChildren()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = AddCanvas();
        var half = new Vector2(0.5f, 0.5f);
        var box = AddRect("Box", canvas.Transform, half, half, half, Vector2.Zero, new Vector2(400f, 200f));
        // Stretched along the top edge, the bar has a size delta of 0 across, meaning the parent's
        // full width, and a fixed height of 30. The 400×200 box starts at (440, 260) on screen; at
        // 600×400 it starts at (340, 160), and the bar follows.
        var bar = AddRect("Bar", box, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 30f));
        Assert.Equal(new RectF(440f, 260f, 400f, 30f), Round(UIScreen.ScreenRectOf(bar)));

        box.SizeDelta = new Vector2(600f, 400f);

        Assert.Equal(new RectF(340f, 160f, 600f, 30f), Round(UIScreen.ScreenRectOf(bar)));
    }

    [Fact]
    public void APanelMadeAwayFromTheCanvasKeepsItsLayoutWhenParentedUnderIt()
    {
        using var host = new HeadlessHost(720, 1280);
        var canvas = AddCanvas(reference: Reference, match: 1f);
        // The panel is laid out with no parent and its title is added then as well, so the values
        // have to survive until a canvas gives them a size.
        var panel = SceneObject.CreateDetached("Panel").AddComponent<RectTransform>();
        panel.StretchToParent();
        panel.OffsetMin = new Vector2(0f, 100f);
        var half = new Vector2(0.5f, 0.5f);
        var title = AddRect("Title", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), half, new Vector2(0f, -50f), new Vector2(300f, 80f));

        // Passing false keeps the local layout values; the rectangles are then worked out against
        // the canvas instead of holding their old world place.
        panel.SetParent(canvas.Transform, worldPositionStays: false);

        var s = canvas.ScaleFactor;
        Assert.Equal(Round(new RectF(0f, 0f, 720f, 1280f - (100f * s))), Round(UIScreen.ScreenRectOf(panel)));
        // Matching the height gives a scale of 1280 / 1920, about 0.667. The title's centre is 50
        // units under the panel's top and its half height is 40, so its top edge is 10 units down,
        // or 6.67 pixels.
        Assert.Equal(Round(new RectF(360f - (150f * s), 10f * s, 300f * s, 80f * s)), Round(UIScreen.ScreenRectOf(title)));
        Assert.Equal(new Vector2(0f, -50f), title.AnchoredPosition);
    }

    [Fact]
    public void ACameraCanvasCoversItsCamerasViewport()
    {
        using var host = new HeadlessHost(1280, 720);
        var camera = Kelp.Engine.Tests.Rendering.SceneBuilder.AddCamera();
        // The camera draws to the right half of the window, 640×720 pixels. Width matching against
        // a reference of 640 must then give a scale of 1; scaling by the whole window would give
        // 2.
        camera.Viewport = new RectF(0.5f, 0f, 0.5f, 1f);
        var canvas = AddCanvas(reference: new Vector2(640f, 720f), match: 0f);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var image = AddImage("Corner", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        // Set after the anchors and pivot, so the zero is measured from the lower-left corner. The
        // 100-pixel square then starts at y = 720 − 100 = 620 on screen.
        rect.AnchoredPosition = Vector2.Zero;
        host.RunFrame();

        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new RectF(640f, 0f, 640f, 720f), Round(UIScreen.ScreenRectOf(canvas.RectTransform)));
        Assert.Equal(new RectF(640f, 620f, 100f, 100f), Round(host.Renderer.LastFrame.Single(r => r.Kind == "sprite").Bounds));
    }

    [Fact]
    public void SiblingOrderIsDrawOrderAndMovingASiblingRedraws()
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        var back = AddImage("Back", canvas.Transform, Vector2.Zero, new Vector2(50f, 50f));
        var front = AddImage("Front", canvas.Transform, Vector2.Zero, new Vector2(50f, 50f));
        back.Color = Color.Red;
        front.Color = Color.Blue;
        // The extra canvases are created after the first, yet "Under" must draw before it. Sorting
        // order therefore decides between canvases, and sibling order only within one.
        var over = AddCanvas("Over", sortingOrder: 5);
        AddImage("OnTop", over.Transform, Vector2.Zero, new Vector2(10f, 10f)).Color = Color.Green;
        var under = AddCanvas("Under", sortingOrder: -1);
        AddImage("Below", under.Transform, Vector2.Zero, new Vector2(10f, 10f)).Color = Color.Black;

        host.RunFrame();
        Assert.Equal([Color.Black, Color.Red, Color.Blue, Color.Green], DrawnColors(host));

        front.Transform.SetAsFirstSibling();
        host.RunFrame();
        Assert.Equal([Color.Black, Color.Blue, Color.Red, Color.Green], DrawnColors(host));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTreeAndZeroHidesIt()
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        var outer = AddRect("Outer", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = AddImage("Image", outer, Vector2.Zero, new Vector2(10f, 10f));
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        var inner = image.SceneObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;

        host.RunFrame();
        // The image's own alpha and both groups multiply: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, host.Renderer.LastFrame.Single().Color.A, 4);

        inner.Alpha = 0f;
        host.RunFrame();
        // At zero alpha nothing is submitted at all, rather than a fully transparent sprite.
        Assert.Empty(host.Renderer.LastFrame);
    }

    [Fact]
    public void NativeSizeAndFillAmountShapeTheImage()
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        var texture = new Kelp.Engine.Rendering.Texture2D("bar", 64, 16, null);
        var image = AddImage("Bar", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        image.Sprite = Kelp.Engine.Rendering.Sprite.FromTexture(texture);
        image.SetNativeSize();
        Assert.Equal(new Vector2(64f, 16f), image.RectTransform.Rect.Size);

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        host.RunFrame();
        var drawn = host.Renderer.LastFrame.Single();
        // A filled image is submitted as a triangle mesh, so it is not recorded as a sprite. A
        // quarter of the 64-unit width leaves 16, starting from the left edge at 640 − 32 = 608.
        Assert.Equal("triangles", drawn.Kind);
        Assert.Equal(new RectF(608f, 352f, 16f, 16f), Round(drawn.Bounds));

        // A radial fill of a quarter covers the upper-right quarter.
        image.FillMethod = FillMethod.Radial360;
        host.RunFrame();
        Assert.Equal(new RectF(640f, 352f, 32f, 8f), Round(host.Renderer.LastFrame.Single().Bounds));
    }

    /// <summary>
    /// Nine pieces of two triangles make 54 vertices. At 20×20 the two 16-unit borders exceed the
    /// side, so each corner shrinks to 10 and only the four corner pieces remain: 24 vertices.
    /// </summary>
    [Theory]
    // Too small for both borders, the corners shrink to meet and the empty middle pieces drop out.
    [InlineData(200f, 100f, 16f, 54)]
    [InlineData(20f, 20f, 10f, 24)]
    public void SlicedImagesKeepTheirCornersUnlessTheRectangleIsTooSmall(float width, float height, float corner, int vertexCount)
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        var image = AddImage("Panel", canvas.Transform, Vector2.Zero, new Vector2(width, height));
        image.Sprite = Kelp.Engine.Rendering.Sprite.FromTexture(new Kelp.Engine.Rendering.Texture2D("panel", 64, 64, null));
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(16f, 16f, 16f, 16f);

        var vertices = image.Mesh.Vertices;
        Assert.Equal(vertexCount, vertices.Length);
        Assert.Equal(new Vector2(-width / 2f, -height / 2f), vertices[0].Position);
        // The third vertex is the inner corner of the lower-left piece. For the 200×100 panel that
        // is (−84, −34).
        Assert.Equal(new Vector2((-width / 2f) + corner, (-height / 2f) + corner), vertices[2].Position);
        // The corner covers 16 of 64 texels, a quarter, and V runs down from the top, hence 0.75.
        // It is the same in both cases, because a shrunken corner squeezes its whole part of the
        // texture.
        Assert.Equal(new Vector2(0.25f, 0.75f), vertices[2].Uv);
        Assert.Equal(new RectF(-width / 2f, -height / 2f, width, height), image.Mesh.Bounds);
    }

    /// <summary>
    /// Each image gets its own colour in the order test, so the list of colours names the images in
    /// the sequence they were drawn.
    /// </summary>
    private static List<Color> DrawnColors(HeadlessHost host) => host.Renderer.LastFrame.Select(r => r.Color).ToList();

    /// <summary>
    /// Two decimals absorb the float error left by fractional scales, so that rectangles can be
    /// compared with plain equality.
    /// </summary>
    private static RectF Round(RectF r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
