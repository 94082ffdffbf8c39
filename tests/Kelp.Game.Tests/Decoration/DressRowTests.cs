/*
 * Checks the positions `KDressRow.Arrange` gives its children, on a bare object tree with no game
 * running. `Row` builds the tree with fixed spacings, and each test arranges it once and compares
 * anchored positions.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Decoration;

namespace Kelp.Game.Tests.Decoration;

public sealed class DressRowTests
{
    /// <summary>
    /// With `perRow` 0 the items form a single row; `hidden` lists the indexes of inactive items.
    /// </summary>
    private static (KDressRow Row, List<RectTransform> Items) Row(int count, int perRow, params int[] hidden)
    {
        var root = new SceneObject("Row");
        root.AddComponent<RectTransform>();
        var row = root.AddComponent<KDressRow>();
        row.mSpacing = 100f;
        row.mRowSpacing = 60f;
        row.mPerRow = perRow;
        var items = new List<RectTransform>();
        for (var i = 0; i < count; i++)
        {
            var item = new SceneObject("Item" + i);
            var rect = item.AddComponent<RectTransform>();
            rect.SetParent(root.Transform, worldPositionStays: false);
            rect.AnchoredPosition = new Vector2(0f, 7f);
            item.SetActive(!hidden.Contains(i));
            items.Add(rect);
        }

        return (row, items);
    }

    [Fact]
    public void A_single_row_is_centred_skips_hidden_items_and_keeps_their_height()
    {
        var (row, items) = Row(4, 0, hidden: 1);

        row.Arrange();

        // Three visible items 100 apart centre on 0, so item 2 takes the middle; the 7 set
        // beforehand survives.
        Assert.Equal([new Vector2(-100f, 7f), new Vector2(0f, 7f), new Vector2(100f, 7f)], new[] { items[0], items[2], items[3] }.Select(r => r.AnchoredPosition));
    }

    [Fact]
    public void With_a_count_per_row_the_items_fill_centred_rows_from_the_top()
    {
        var (row, items) = Row(5, 3);

        row.Arrange();

        // Five items split into 3 and 2: rows 60 apart lie at 30 and -30, and the pair centres at
        // -50 and 50.
        Assert.Equal(
            [new Vector2(-100f, 30f), new Vector2(0f, 30f), new Vector2(100f, 30f), new Vector2(-50f, -30f), new Vector2(50f, -30f)],
            items.Select(r => r.AnchoredPosition));
    }
}
