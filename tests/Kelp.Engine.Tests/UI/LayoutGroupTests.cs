/*
 * Checks where a LayoutGroup puts its children by running frames on a HeadlessHost and reading the
 * resulting rectangles back through UIScreen. AddGroup builds a canvas, a 400×300 group and its
 * items; a test then sets the group's properties, runs a frame so that the layout takes effect,
 * and compares Placement's text with the expected corners. Other tests cover what triggers a new
 * layout, that idle frames allocate nothing, and that taps find children in their laid-out places.
 */
using System.Globalization;
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.UI;
using static Kelp.Engine.Tests.UI.UITestKit;

namespace Kelp.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    // The group is 400×300 about the centre of a 1280×720 canvas at scale 1: its upper-left corner is (440, 210) on the screen.
    private static readonly Vector2 GroupCorner = new(440f, 210f);

    /// <summary>
    /// Hands back the items in the order they were added. No frame is run here, so a caller can
    /// still set arrangement, spacing and padding before the first layout.
    /// </summary>
    private static LayoutGroup AddGroup(int children, out List<RectTransform> items)
    {
        var canvas = AddCanvas();
        var rect = AddRect("Group", canvas.Transform, Half, Half, Half, Vector2.Zero, new Vector2(400f, 300f));
        var group = rect.SceneObject.AddComponent<LayoutGroup>();
        group.CellSize = new Vector2(50f, 40f);
        items = [];
        for (var i = 0; i < children; i++)
        {
            // Pivots and places that differ, which the layout must override.
            items.Add(AddRect("Item" + i, rect, Vector2.Zero, Vector2.One, new Vector2(i % 2, 0.25f), new Vector2(i * 7f, -i), new Vector2(5f, 5f)));
        }

        return group;
    }

    /// <summary>Each item's upper-left corner from the group's upper-left corner, in screen pixels (y down), with its size.</summary>
    private static string Placement(IEnumerable<RectTransform> items)
    {
        var parts = new List<string>();
        foreach (var item in items)
        {
            if (!item.SceneObject.ActiveSelf)
            {
                continue;
            }

            var r = UIScreen.ScreenRectOf(item);
            // The items start with stretched anchors and a 5×5 size delta, so this holds only if
            // the layout has set their size as well as their place.
            Assert.Equal(new Vector2(50f, 40f), r.Size);
            var p = r.Min - GroupCorner;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#},{p.Y:0.#}"));
        }

        return string.Join(" ", parts);
    }

    private static Vector2 Pair(string text)
    {
        var parts = text.Split(',');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    // Cells are 50×40 in a 400×300 group. Padding is "left,right,top,bottom"; hidden is the index of a child switched off (−1 none).
    [Theory]
    [InlineData(LayoutArrangement.Row, 0, LayoutCorner.UpperLeft, TextAnchor.UpperLeft, 3, -1, "10,0", "0,0,0,0", "0,0 60,0 120,0")]
    [InlineData(LayoutArrangement.Row, 0, LayoutCorner.UpperRight, TextAnchor.UpperLeft, 3, -1, "10,0", "0,0,0,0", "120,0 60,0 0,0")]
    [InlineData(LayoutArrangement.Column, 0, LayoutCorner.UpperLeft, TextAnchor.UpperLeft, 3, -1, "0,5", "0,0,0,0", "0,0 0,45 0,90")]
    [InlineData(LayoutArrangement.Column, 0, LayoutCorner.LowerLeft, TextAnchor.UpperLeft, 3, -1, "0,5", "0,0,0,0", "0,90 0,45 0,0")]
    [InlineData(LayoutArrangement.Grid, 3, LayoutCorner.UpperLeft, TextAnchor.UpperLeft, 5, -1, "10,10", "0,0,0,0", "0,0 60,0 120,0 0,50 60,50")]
    [InlineData(LayoutArrangement.Grid, 3, LayoutCorner.LowerRight, TextAnchor.UpperLeft, 5, -1, "10,10", "0,0,0,0", "120,50 60,50 0,50 120,0 60,0")]
    [InlineData(LayoutArrangement.Grid, 2, LayoutCorner.UpperLeft, TextAnchor.UpperLeft, 4, 1, "10,10", "0,0,0,0", "0,0 60,0 0,50")]
    [InlineData(LayoutArrangement.Grid, 0, LayoutCorner.UpperLeft, TextAnchor.UpperLeft, 7, -1, "10,10", "20,20,15,0", "20,15 80,15 140,15 200,15 260,15 320,15 20,65")]
    [InlineData(LayoutArrangement.Row, 0, LayoutCorner.UpperLeft, TextAnchor.MiddleCenter, 2, -1, "10,0", "10,0,5,0", "150,132.5 210,132.5")]
    [InlineData(LayoutArrangement.Grid, 2, LayoutCorner.UpperLeft, TextAnchor.LowerRight, 3, -1, "0,0", "0,10,0,10", "290,210 340,210 290,250")]
    public void ChildrenArePlacedInCells(
        LayoutArrangement arrangement, int columns, LayoutCorner corner, TextAnchor alignment, int count, int hidden, string spacing, string padding, string expected)
    {
        using var host = new HeadlessHost();
        var group = AddGroup(count, out var items);
        group.Arrangement = arrangement;
        // Zero columns in a grid means as many as fit. With 20 of padding on both sides 360 is
        // left, and six cells need 6 × 50 + 5 × 10 = 350, so the seventh wraps to y 15 + 40 + 10 =
        // 65.
        group.Columns = columns;
        // The corner sets where filling starts inside the block of cells, not where the block
        // sits: three cells from UpperRight still cover x 0…170, but the first goes to 120.
        group.StartCorner = corner;
        // The alignment places the whole block in the area the padding leaves. For MiddleCenter
        // with left 10 and top 5, x is 10 + (390 − 110) / 2 = 150 and y is 5 + (295 − 40) / 2 =
        // 132.5.
        group.ChildAlignment = alignment;
        group.Spacing = Pair(spacing);
        var p = padding.Split(',');
        group.Padding = new LayoutPadding(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture));
        if (hidden >= 0)
        {
            items[hidden].SceneObject.SetActive(false);
        }

        host.RunFrame();

        Assert.Equal(expected, Placement(items));
    }

    [Fact]
    public void TheGroupLaysOutAgainWhenItsChildrenOrItsRectangleChange()
    {
        using var host = new HeadlessHost();
        var group = AddGroup(3, out var items);
        group.Arrangement = LayoutArrangement.Grid;
        group.Spacing = new Vector2(10f, 10f);
        host.RunFrame();
        Assert.Equal("0,0 60,0 120,0", Placement(items));

        // Hidden: the next ones close the gap; shown again: it takes its place back.
        items[0].SceneObject.SetActive(false);
        host.RunFrame();
        Assert.Equal("0,0 60,0", Placement(items));
        items[0].SceneObject.SetActive(true);
        host.RunFrame();
        Assert.Equal("0,0 60,0 120,0", Placement(items));

        // Added, moved to the front, removed.
        var added = AddRect("Added", group.Transform, Half, Half, Half, Vector2.Zero, Vector2.One);
        items.Add(added);
        host.RunFrame();
        Assert.Equal("0,0 60,0 120,0 180,0", Placement(items));
        added.SetAsFirstSibling();
        host.RunFrame();
        Assert.Equal(new Vector2(440f, 210f), UIScreen.ScreenRectOf(added).Min);
        // Destroyed at the end of the frame, so the frame after it shows the gap closed.
        SceneObject.Destroy(items[1].SceneObject);
        items.RemoveAt(1);
        host.RunFrames(2);
        // The text follows the list, not the sibling order: Item0, Item2, Added. Added is the
        // first sibling and holds 0,0, so the other two take the second and third cells.
        Assert.Equal("60,0 120,0 0,0", Placement(items));

        // A narrower group fits fewer columns.
        group.RectTransform.SizeDelta = new Vector2(130f, 300f);
        host.RunFrame();
        // The group is centred, so narrowing it moves its left edge to 575; the corner is read
        // again because GroupCorner no longer applies.
        var corner = UIScreen.ScreenRectOf(group.RectTransform).Min;
        Assert.Equal(new Vector2(0f, 50f), UIScreen.ScreenRectOf(items[1]).Min - corner);
        // Two cells fit in 130 (50 + 10 + 50 = 110) and a third would need 170, so three items
        // make two rows, 40 + 10 + 40 = 90 high.
        Assert.Equal(new Vector2(110f, 90f), group.PreferredSize);
    }

    [Fact]
    public void NothingIsAllocatedOrMovedWhileNothingChanges()
    {
        using var host = new HeadlessHost();
        var group = AddGroup(12, out var items);
        group.Columns = 4;
        host.RunFrames(3);

        group.SceneObject.AddComponent<RectMask>();
        foreach (var item in items)
        {
            item.SceneObject.AddComponent<Image>();
        }

        // Lets the new mask and images settle, so that their first-time allocations stay out of
        // the count.
        host.RunFrames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The group owns its children's places, but only lays them out again on a change.
        items[0].AnchoredPosition += new Vector2(3f, 0f);
        host.RunFrame();
        // The frame leaves the nudge in place, because moving a child does not make the group lay
        // out; the explicit LayOutNow brings the item back to 440.
        Assert.Equal(new Vector2(443f, 210f), UIScreen.ScreenRectOf(items[0]).Min);
        group.LayOutNow();
        Assert.Equal(new Vector2(440f, 210f), UIScreen.ScreenRectOf(items[0]).Min);
    }

    [Fact]
    public void AGroupWithAMaskLaysOutBeforeTheFirstTapFindsItsChildren()
    {
        using var host = new HeadlessHost();
        var group = AddGroup(0, out _);
        group.SceneObject.AddComponent<RectMask>();
        group.Arrangement = LayoutArrangement.Row;
        group.CellSize = new Vector2(300f, 40f);
        // Both images start one pixel big and the test runs no frame of its own before the first
        // tap, so the taps can land only if the layout has sized them to 300×40 by then.
        var first = AddImage("First", group.Transform, Vector2.Zero, Vector2.One).SceneObject.AddComponent<ClickCounter>();
        var second = AddImage("Second", group.Transform, Vector2.Zero, Vector2.One).SceneObject.AddComponent<ClickCounter>();

        // The second cell starts 300 in, so only its first 100 pixels are inside the 400-wide mask.
        host.Tap(new Vector2(440f + 350f, 230f));
        // 450 in is on the second cell (300…600) but past the mask's edge at 400, so this tap must
        // not count.
        host.Tap(new Vector2(440f + 450f, 230f));
        host.Tap(new Vector2(440f + 20f, 230f));

        Assert.Equal((1, 1), (first.Clicks, second.Clicks));
    }
}
