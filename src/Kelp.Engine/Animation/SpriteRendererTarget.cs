using Kelp.Engine.Rendering;

namespace Kelp.Engine.Animation;

/// <summary>Lets sprite tracks drive a sprite renderer, which does not implement <see cref="ISpriteTarget"/> itself.</summary>
internal sealed class SpriteRendererTarget(SpriteRenderer renderer) : ISpriteTarget
{
    public SpriteRenderer Renderer { get; } = renderer;

    public Sprite? Sprite
    {
        get => Renderer.Sprite;
        set => Renderer.Sprite = value;
    }
}
