using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>Keeps a material told where its renderer's sprite sits in its texture.</summary>
internal struct KSpriteUv
{
    private Sprite? mLast;

    public static Color RectOf(Sprite _sprite)
    {
        var texture = _sprite.Texture;
        var w = Math.Max(1, texture.Width);
        var h = Math.Max(1, texture.Height);
        var r = _sprite.Region;
        return new Color(r.X / w, r.Y / h, r.XMax / w, r.YMax / h);
    }

    /// <summary>Sends the rectangle when the sprite changed since the last call; a reference compare otherwise.</summary>
    public void Update(SpriteRenderer? _renderer, Material? _material)
    {
        var sprite = _renderer?.Sprite;
        if (_material is null || sprite is null || ReferenceEquals(sprite, mLast))
        {
            return;
        }

        mLast = sprite;
        _material.SetColor(KShaderNames.SpriteUvRect, RectOf(sprite));
    }
}
