using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;

namespace Kelp.Game.Decoration;

/// <summary>Lays the active children of a row side by side, centred, a fixed step apart.</summary>
public sealed class KDressRow : Component
{
    public float mSpacing = 120f;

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

        var x = -0.5f * mSpacing * (count - 1);
        foreach (var child in Transform)
        {
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (child is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            }
            else
            {
                child.LocalPosition = child.LocalPosition with { X = x };
            }

            x += mSpacing;
        }
    }

    public static void ArrangeRow(Transform? _row) => _row?.SceneObject.GetComponent<KDressRow>()?.Arrange();
}
