/*
 * Child positions are computed as offsets from the parent's centre, from the cell size, gaps and
 * active count. Enabling runs Arrange, which stores the count it used; each update recounts and
 * runs it again only on a difference. Inactive children take no cell, so later ones close up.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;

namespace Kelp.Game.UI;

/// <summary>
/// Lays the active children of its rectangle out in rows of <see cref="columns"/> cells, centred,
/// first child top left; it rearranges whenever the number of active children changes.
/// </summary>
public sealed class KUIGridLayout : Component
{
    public Vector2 cellSize = new(128f, 128f);
    public Vector2 spacing = new(16f, 16f);
    public int columns = 6;

    /// <summary>
    /// No count equals -1, so a comparison made before the first Arrange always differs.
    /// </summary>
    [NonSerialized]
    private int mArranged = -1;

    public void Arrange()
    {
        var active = CountActive();
        var cols = Math.Max(1, columns);
        // Rounds up: 7 active in 6 columns give (7 + 5) / 6 = 2 rows.
        var rows = (active + cols - 1) / cols;
        var width = (Math.Min(active, cols) * cellSize.X) + (Math.Max(0, Math.Min(active, cols) - 1) * spacing.X);
        var height = (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y);
        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveSelf)
            {
                continue;
            }

            var col = index % cols;
            var row = index / cols;
            child.AnchorMin = new Vector2(0.5f, 0.5f);
            child.AnchorMax = new Vector2(0.5f, 0.5f);
            child.SizeDelta = cellSize;
            // With the default sizes, two children make a width of 272, so their x is -72 and 72;
            // y falls by 144 per row.
            child.AnchoredPosition = new Vector2(
                (-width * 0.5f) + (cellSize.X * 0.5f) + (col * (cellSize.X + spacing.X)),
                (height * 0.5f) - (cellSize.Y * 0.5f) - (row * (cellSize.Y + spacing.Y)));
            index++;
        }

        mArranged = active;
    }

    protected override void OnEnabled() => Arrange();

    protected override void OnUpdate(float deltaTime)
    {
        // Only the count is compared: new sizes, columns or child order show once Arrange runs
        // again.
        if (CountActive() != mArranged)
        {
            Arrange();
        }
    }

    private int CountActive()
    {
        var n = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.ActiveSelf)
            {
                n++;
            }
        }

        return n;
    }
}
