using Kelp.Engine.Rendering;

namespace Kelp.Engine.Animation;

/// <summary>A component whose picture a clip's sprite track may swap (a UI image, for example).</summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}
