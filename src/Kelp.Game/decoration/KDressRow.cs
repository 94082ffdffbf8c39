using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;

namespace Kelp.Game.Decoration;

/// <summary>
/// Lays the active children of a row side by side, centred, a fixed step apart; with a count per row,
/// in centred rows of that many from the top down.
/// </summary>
public sealed class KDressRow : Component
{
    public float mSpacing = 120f;
    public int mPerRow;
    public float mRowSpacing = 70f;

    public void Arrange()
    {
        var count = 0;
        foreach (var child in Transform)
        {
            if (child.SceneObject.ActiveSelf)
            {
                count++;
            }
        }

        var perRow = mPerRow > 0 ? mPerRow : Math.Max(count, 1);
        var rows = (count + perRow - 1) / perRow;
        var index = 0;
        foreach (var child in Transform)
        {
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            var row = index / perRow;
            var inRow = Math.Min(perRow, count - (row * perRow));
            var x = (-0.5f * mSpacing * (inRow - 1)) + ((index % perRow) * mSpacing);
            var y = (0.5f * mRowSpacing * (rows - 1)) - (row * mRowSpacing);
            if (child is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(x, mPerRow > 0 ? y : rect.AnchoredPosition.Y);
            }
            else
            {
                child.LocalPosition = child.LocalPosition with { X = x, Y = mPerRow > 0 ? y : child.LocalPosition.Y };
            }

            index++;
        }
    }

    public static void ArrangeRow(Transform? _row) => _row?.SceneObject.GetComponent<KDressRow>()?.Arrange();
}
