/*
 * Counts the draw entries a canvas costs and checks that merging graphics into shared batches does
 * not change what covers what. Each test builds a canvas, runs a frame, then reads
 * LastFrameDrawEntries for the cost and, where order matters, LastFrame for the sequence of draws.
 * IndexOf links the two sides by turning a graphic's screen rectangle into its position in that
 * sequence. The atlas texture and the font library belong to the test instance, and AtlasImage and
 * AddLabel build graphics on them so that they are able to share a batch.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using static Kelp.Engine.Tests.UI.UITestKit;

namespace Kelp.Engine.Tests.UI;

// The canvas is 1280×720 at scale 1: canvas units are pixels, (0, 0) is the screen's centre.
public sealed class CanvasBatchingTests : IDisposable
{
    /// <summary>
    /// Holds the generated font on disk for the length of one test; Dispose removes it with
    /// everything inside.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("kelp-batch-").FullName;
    /// <summary>
    /// Sprites can share a batch because they draw from this one texture instance. It is made
    /// without a white texel, so solid fills next to it stay on a texture of their own.
    /// </summary>
    private readonly Texture2D _atlas = new("atlas", 64, 64, null);
    private readonly FontLibrary _fonts;

    public CanvasBatchingTests()
    {
        var path = TestFont.Write(_directory, "test.ttf", withCjk: false);
        // The lookup ignores the requested name and answers with the test font, so text does not
        // depend on installed fonts.
        _fonts = new FontLibrary(_ => path);
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void ARowOfLabelledButtonsCostsOneEntryForTheButtonsAndOneForTheLabels()
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        var buttons = new List<Image>();
        for (var i = 0; i < 6; i++)
        {
            // Centres are 150 apart and buttons 120 wide, which leaves a gap of 30. No label
            // touches a neighbouring button, so the twelve graphics, which alternate between
            // button and label in the hierarchy, may be regrouped into two batches.
            var button = AtlasImage("Button" + i, canvas.Transform, new Vector2((i * 150f) - 400f, 0f), new Vector2(120f, 60f));
            AddLabel(button.Transform, "ab", HorizontalWrapMode.Wrap);
            buttons.Add(button);
        }

        host.RunFrame();

        Assert.Equal(2, host.Renderer.LastFrameDrawEntries);

        // Each label still covers its own button.
        var frame = host.Renderer.LastFrame;
        foreach (var button in buttons)
        {
            var under = IndexOf(frame, UIScreen.ScreenRectOf(button.RectTransform));
            // The label is identified by a text record centred inside the button. Single fails if
            // none or more than one is found, so a label that strayed onto another button is
            // caught too.
            var label = frame.Select((r, i) => (r, i)).Single(p => p.r.Kind == "text" && UIScreen.ScreenRectOf(button.RectTransform).Contains(p.r.Bounds.Center)).i;
            Assert.True(under < label, $"{button.Name}'s label drew before it");
        }
    }

    // A white fill over an atlas image, another atlas image over the fill, and one more atlas image
    // away from both: the overlapping three keep their order, the lone one joins the first batch.
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void OverlappingGraphicsKeepTheirOrderAndOnlyTheOthersMove(bool topOverlapsFill, int entries)
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        var bottom = AtlasImage("Bottom", canvas.Transform, new Vector2(-300f, 0f), new Vector2(200f, 200f));
        var fill = AddImage("Fill", canvas.Transform, new Vector2(-300f, 0f), new Vector2(100f, 100f));
        var top = AtlasImage("Top", canvas.Transform, topOverlapsFill ? new Vector2(-300f, 0f) : new Vector2(0f, 0f), new Vector2(50f, 50f));
        var lone = AtlasImage("Lone", canvas.Transform, new Vector2(400f, 0f), new Vector2(50f, 50f));

        host.RunFrame();

        var frame = host.Renderer.LastFrame;
        // Looking graphics up by rectangle works because the four differ in size or place: 200,
        // 100 and 50 pixels wide on the left or in the middle, and the lone one at the right.
        var order = new[] { bottom, fill, top, lone }.Select(g => IndexOf(frame, UIScreen.ScreenRectOf(g.RectTransform))).ToArray();
        // With the overlap the entries are bottom with lone, then fill, then top: 3. Without it
        // top also joins the first batch, leaving 2.
        Assert.Equal(entries, host.Renderer.LastFrameDrawEntries);
        Assert.True(order[0] < order[1], "the fill drew under the image it covers");
        if (topOverlapsFill)
        {
            Assert.True(order[1] < order[2], "the top image drew under the fill");
        }

        Assert.True(order[3] < order[1], "the lone image did not join the first batch");
    }

    // A label that overflows its small rectangle reaches an atlas image beside it: that image must not
    // move ahead of the label into the first atlas batch, though the rectangles themselves do not meet.
    [Theory]
    [InlineData(HorizontalWrapMode.Overflow, 3)]
    [InlineData(HorizontalWrapMode.Wrap, 2)]
    public void AnOverflowingLabelKeepsWhatItReachesAboveIt(HorizontalWrapMode overflow, int entries)
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        AtlasImage("First", canvas.Transform, new Vector2(-500f, 0f), new Vector2(50f, 50f));
        // The pivot on the left edge puts the holder at x 640 to 680 on screen.
        var holder = AddRect("Holder", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));

        // Ten letters of 20 × 500 / 1000 = 10 pixels: 100 pixels from the rectangle's left edge at x 640.
        AddLabel(holder, "aaaaaaaaaa", overflow);
        // Centred 90 to the right and 30 wide, this image spans x 715 to 745. The overflowing text
        // ends at 740 and reaches it; wrapped text stays within the 40-pixel holder and does not,
        // so the image can then join "First" and save an entry.
        var beside = AtlasImage("Beside", canvas.Transform, new Vector2(90f, 0f), new Vector2(30f, 30f));

        host.RunFrame();

        var frame = host.Renderer.LastFrame;
        var label = frame.Select((r, i) => (r, i)).Last(p => p.r.Kind == "text").i;
        Assert.Equal(entries, host.Renderer.LastFrameDrawEntries);
        if (overflow == HorizontalWrapMode.Overflow)
        {
            Assert.True(label < IndexOf(frame, UIScreen.ScreenRectOf(beside.RectTransform)), "the image moved under the label's overflow");
        }
    }

    // An atlas image, a solid fill over it and an atlas image over the fill: on a page with a white
    // texel the fill draws from that page, so all three are one batch and keep their order; a fill
    // with a material of its own stays on the white texture.
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 3)]
    [InlineData(false, false, 3)]
    public void ASolidFillDrawsFromThePagesWhiteTexel(bool pageHasWhite, bool fillHasMaterial, int entries)
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        // The point (40, 40) lies outside the 32×32 region that the sprites use.
        var page = pageHasWhite ? Texture2D.Streamed("page", 64, 64, new BlankPixels(), (40, 40)) : _atlas;
        var bottom = AtlasImage("Bottom", canvas.Transform, new Vector2(-300f, 0f), new Vector2(200f, 200f), page);
        var fill = AddImage("Fill", canvas.Transform, new Vector2(-300f, 0f), new Vector2(100f, 100f));
        fill.Material = fillHasMaterial ? new Material("Custom/FlashWhite") : null;
        var top = AtlasImage("Top", canvas.Transform, new Vector2(-300f, 0f), new Vector2(50f, 50f), page);

        host.RunFrame();

        var frame = host.Renderer.LastFrame;
        // The three are concentric squares of 200, 100 and 50 pixels, so each rectangle is unique
        // and a lookup cannot return the wrong one.
        var order = new Image[] { bottom, fill, top }.Select(g => IndexOf(frame, UIScreen.ScreenRectOf(g.RectTransform))).ToArray();
        Assert.Equal(entries, host.Renderer.LastFrameDrawEntries);
        Assert.True(order[0] < order[1] && order[1] < order[2], "the three lost their order");
        // Texture identity is compared here, not pixels, so the cleared page contents do not
        // matter.
        Assert.Same(pageHasWhite && !fillHasMaterial ? page : Texture2D.White, frame[order[1]].Texture);
    }

    [Fact]
    public void BatchingAllocatesNothingInASteadyFrame()
    {
        using var host = new HeadlessHost();
        // The entry count read at the end does not need recording, so it is switched off before
        // anything is measured.
        host.Renderer.Record = false;
        var canvas = AddCanvas();
        for (var i = 0; i < 40; i++)
        {
            // Eight columns of 150 and five rows of 100 hold buttons of 120×60, so nothing crosses
            // into another cell and the 120 graphics can fall into three batches: buttons, labels
            // and badges.
            var button = AtlasImage("Button" + i, canvas.Transform, new Vector2(((i % 8) * 150f) - 500f, ((i / 8) * 100f) - 200f), new Vector2(120f, 60f));
            AddLabel(button.Transform, "ab", HorizontalWrapMode.Wrap);
            AddImage("Badge" + i, button.Transform, new Vector2(50f, 20f), new Vector2(20f, 20f));
        }

        // The first frames may allocate while meshes, glyphs and buffers are built, so they run
        // before the counter is read. The counter covers the current thread only, so allocations
        // made elsewhere would not show.
        host.RunFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, host.Renderer.LastFrameDrawEntries);
    }

    /// <summary>
    /// Leaving out the page uses the shared atlas. The same 32×32 region is used for each sprite,
    /// since these tests depend on the texture and not on the picture.
    /// </summary>
    private Image AtlasImage(string name, Transform parent, Vector2 position, Vector2 size, Texture2D? page = null)
    {
        var image = AddImage(name, parent, position, size);
        image.Sprite = new Sprite(name, page ?? _atlas, new RectF(0f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f));
        return image;
    }

    private sealed class BlankPixels : ITexturePixelSource
    {
        public void ReadPixels(Span<byte> destination) => destination.Clear();
    }

    private void AddLabel(Transform parent, string value, HorizontalWrapMode overflow)
    {
        // Anchors from zero to one with no extra size make the label's rectangle match its
        // parent's, so the parent's width decides where text wraps or starts to overflow.
        var rect = AddRect("Label", parent, Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Fonts = _fonts;
        text.FontSize = 20;
        text.HorizontalOverflow = overflow;
        text.Value = value;
    }

    /// <summary>
    /// Bounds are compared exactly and the first match wins, so callers need graphics with distinct
    /// rectangles. A missing graphic throws, because an index of −1 would satisfy the "drew before"
    /// comparisons and hide the failure.
    /// </summary>
    private static int IndexOf(IReadOnlyList<HeadlessRenderer.DrawRecord> frame, RectF bounds)
    {
        for (var i = 0; i < frame.Count; i++)
        {
            if (frame[i].Kind == "sprite" && frame[i].Bounds == bounds)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"Nothing was drawn at {bounds}.");
    }
}
