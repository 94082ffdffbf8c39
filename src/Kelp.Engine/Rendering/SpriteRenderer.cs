using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted, ordered by <see cref="SortingOrder"/>.</summary>
public sealed class SpriteRenderer : Component, IHasColor
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Shared material; null draws with the default sprite shader.</summary>
    public Material? Material { get; set; }
}
