using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// Immediate-mode drawing in screen pixels for components' GUI-pass hooks (the screen fade). Calls
/// made outside the GUI pass are refused with a warning, because nothing would order them.
/// </summary>
public static class Gui
{
    private const string OutsidePassWarning = "Gui.DrawTexture called outside the GUI pass; nothing was drawn.";

    /// <summary>The tint of <see cref="DrawTexture(RectF, Texture2D)"/>; callers that change it restore it.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Draws the whole texture stretched over a screen rectangle, tinted by <see cref="Color"/>.</summary>
    public static void DrawTexture(RectF screenRect, Texture2D texture) => DrawTexture(screenRect, texture, Color);

    /// <summary>Draws the whole texture stretched over a screen rectangle with the given tint.</summary>
    public static void DrawTexture(RectF screenRect, Texture2D texture, Color tint)
    {
        var world = World.Current;
        if (world is null || !world.InGuiPass)
        {
            Log.Warning(OutsidePassWarning);
            return;
        }

        var command = new SpriteDrawCommand
        {
            Texture = texture,
            Source = new RectF(0, 0, texture.Width, texture.Height),
            Position = screenRect.Min,
            Size = screenRect.Size,
            Origin = Vector2.Zero,
            Tint = tint,
        };
        world.Renderer.DrawSprite(command);
    }
}
