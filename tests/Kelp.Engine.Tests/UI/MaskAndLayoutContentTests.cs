/*
 * Reads a panel from JSON text, instantiates it and checks that its RectMask and LayoutGroup carry
 * the written settings and work together. The same third cell is followed through layout, the
 * renderer's draw record and taps, so loading, clipping and hit testing are checked against one
 * set of numbers.
 */
using System.Numerics;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Tests.Content;
using Kelp.Engine.UI;

namespace Kelp.Engine.Tests.UI;

public sealed class MaskAndLayoutContentTests
{
    // A 300×100 strip at the centre of the screen (x 490…790, y 310…410) that masks a row of 120×80 cells.
    private const string Panel = """
        {
          "name": "Panel", "rect": true,
          "components": [ {"type": "Canvas"}, {"type": "GraphicRaycaster"} ],
          "children": [
            { "name": "Strip",
              "rect": { "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 0], "SizeDelta": [300, 100] },
              "components": [
                {"type": "RectMask"},
                { "type": "LayoutGroup", "Arrangement": "Row", "CellSize": [120, 80], "Spacing": [10, 0],
                  "Padding": {"Left": 5, "Top": 10}, "StartCorner": "UpperLeft", "ChildAlignment": "UpperLeft" }
              ],
              "children": [
                { "name": "A", "rect": true, "components": [ {"type": "Image"} ] },
                { "name": "B", "rect": true, "components": [ {"type": "Image"} ] },
                { "name": "C", "rect": true, "components": [ {"type": "Image"} ] }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void APanelFileSetsUpAMaskAndALayoutGroup()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent();
        var loader = new AssetCatalog(content.Root, host.World.MainThread).Loader;
        loader.Strict = true;
        var tree = loader.Read(Panel, "UIPanels/Strip.json");
        Assert.Empty(tree.Report.Problems);

        var panel = SceneObject.Instantiate(Assert.Single(tree.Roots));
        var group = panel.Find("Strip")!.GetComponent<LayoutGroup>()!;
        Assert.Equal((LayoutArrangement.Row, new Vector2(120f, 80f), new Vector2(10f, 0f)), (group.Arrangement, group.CellSize, group.Spacing));
        // The arguments run left, right, top, bottom. The JSON gives just Left and Top, so the two
        // omitted sides must come out as 0.
        Assert.Equal(new LayoutPadding(5f, 0f, 10f, 0f), group.Padding);
        host.RunFrame();

        // Cells at x 495, 625 and 755; the third reaches past the strip and is drawn clipped to it.
        var c = panel.Find("Strip/C")!.GetComponent<Image>()!;
        Assert.Equal(new RectF(755f, 320f, 120f, 80f), UIScreen.ScreenRectOf(c.RectTransform));
        // C is the last child in the tree, so its record is the last of the frame. Bounds keeps
        // the full 120×80 cell, while Clip holds the strip's rectangle.
        var record = host.Renderer.LastFrame[^1];
        Assert.Equal(new RectF(755f, 320f, 120f, 80f), record.Bounds);
        Assert.Equal(new RectF(490f, 310f, 300f, 100f), record.Clip);

        var clicks = c.SceneObject.AddComponent<ClickCounter>();
        host.Tap(new Vector2(800f, 360f));
        // The cell spans x 755…875 and the strip ends at 790: the tap at 800 is on the cell but
        // clipped away, and this one at 780 is the single click.
        host.Tap(new Vector2(780f, 360f));
        Assert.Equal(1, clicks.Clicks);
    }
}
