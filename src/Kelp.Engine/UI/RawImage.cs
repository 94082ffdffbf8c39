using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>A texture (or a region of it, in 0…1 coordinates) drawn in a UI rectangle, without a sprite.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;

    public Texture2D? Texture
    {
        get => _texture;
        set => SetAndDirty(ref _texture, value);
    }

    /// <summary>The part of the texture shown: x, y from the texture's top-left, width and height, in 0…1.</summary>
    public RectF UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public override Texture2D MainTexture => _texture ?? Texture2D.White;

    internal override void Draw(UIDrawContext context, float alpha)
    {
        var texture = MainTexture;
        var uv = UvRect;
        var source = new RectF(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        DrawQuad(context, RectTransform.Rect, texture, source, DrawColor(alpha));
    }
}
