/*
 * Reflects a graphic's mesh vertices across the centre of its rectangle, horizontally, vertically
 * or both. Setting either flag, enabling or disabling marks the graphic's vertices dirty, and
 * ModifyMesh edits the mesh it is handed in place.
 */
using Kelp.Engine.Core;
using Kelp.Engine.UI;

namespace Kelp.Game.Effects;

/// <summary>Mirrors the UI graphic beside it about its rectangle's centre ("QXUI/QXUIFlippable").</summary>
public sealed class KUIFlippable : Component, IMeshModifier
{
    public const string MenuName = "QXUI/QXUIFlippable";

    public bool m_Horizontal;
    public bool m_Veritical;

    public bool horizontal
    {
        get => m_Horizontal;
        set
        {
            m_Horizontal = value;
            Redraw();
        }
    }

    public bool vertical
    {
        get => m_Veritical;
        set
        {
            m_Veritical = value;
            Redraw();
        }
    }

    public void ModifyMesh(UIMesh mesh)
    {
        if (!m_Horizontal && !m_Veritical)
        {
            return;
        }

        var graphic = GetComponent<Graphic>();
        if (graphic is null)
        {
            return;
        }

        var centre = graphic.RectTransform.Rect.Center;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            // The ref local makes the writes below change the stored vertex, not a copy.
            ref var v = ref vertices[i];
            if (m_Horizontal)
            {
                // Reflection keeps the distance to the centre: with centre 50, x = 20 becomes 2 *
                // 50 - 20 = 80.
                v.Position.X = (2f * centre.X) - v.Position.X;
            }

            if (m_Veritical)
            {
                v.Position.Y = (2f * centre.Y) - v.Position.Y;
            }
        }

        // One mirror turns every triangle over; swapping two corners keeps them facing the screen.
        if (m_Horizontal != m_Veritical)
        {
            // Relies on three consecutive vertices per triangle: corners 0, 1, 2 become 0, 2, 1.
            // Mirroring both ways equals a half turn, which keeps the winding.
            for (var i = 0; i + 2 < vertices.Length; i += 3)
            {
                (vertices[i + 1], vertices[i + 2]) = (vertices[i + 2], vertices[i + 1]);
            }
        }
    }

    protected override void OnEnabled() => Redraw();

    protected override void OnDisabled() => Redraw();

    private void Redraw() => GetComponent<Graphic>()?.SetVerticesDirty();
}
