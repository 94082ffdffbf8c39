using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>Anything with a tint colour: sprite renderers, UI graphics. Fades and colour tweens work through it.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
