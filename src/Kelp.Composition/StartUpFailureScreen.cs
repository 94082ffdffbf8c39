/*
 * Dims the whole frame and writes three centred lines over it: a fixed title, the reason given at
 * construction and a hint to close the window. The world calls Run as a draw-phase system, and Run
 * passes each text to Line, which measures and places it. Nothing is kept between frames, so sizes
 * follow the renderer's current width and height.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;

namespace Kelp.Composition;

/// <summary>
/// Covers the game with the reason start-up stopped, so a player in a window sees why the loading
/// screen will not move on instead of a frozen picture.
/// </summary>
public sealed class StartUpFailureScreen(string reason) : IFrameSystem
{
    private const string Title = "The game could not start.";
    private const string Hint = "Close the window to quit.";
    /// <summary>
    /// Alpha 0.94 lets about 6% of the picture beneath show through.
    /// </summary>
    private static readonly Color Backdrop = new(0.06f, 0.09f, 0.13f, 0.94f);
    private static readonly Color TitleColor = new(1f, 0.78f, 0.35f, 1f);

    public FramePhase Phase => FramePhase.Draw;

    public int Order => DrawOrder.Overlays + 100;

    public string Reason { get; } = reason;

    public void Run(World world)
    {
        var renderer = world.Renderer;
        float width = renderer.Width;
        float height = renderer.Height;
        var fill = new SpriteDrawCommand
        {
            Texture = Texture2D.White,
            Source = new RectF(0f, 0f, 1f, 1f),
            Position = Vector2.Zero,
            Size = new Vector2(width, height),
            Tint = Backdrop,
        };
        // Drawn before the text, which would otherwise be covered by the fill.
        renderer.DrawSprite(fill);
        // Text sizes are given for a height of 720; at 1080 the unit is 1.5, so the 40 title
        // becomes 60.
        var unit = height / 720f;
        Line(renderer, Title, height * 0.38f, 40f * unit, TitleColor);
        Line(renderer, Reason, height * 0.50f, 22f * unit, Color.White);
        Line(renderer, Hint, height * 0.60f, 22f * unit, Color.White);
    }

    /// <summary>
    /// Treats y as the line's vertical middle, not its top: y 360 with a measured height of 22
    /// draws from 349.
    /// </summary>
    private static void Line(IRenderer renderer, string text, float y, float size, Color color)
    {
        var font = FontLibrary.Default.Pick(cjk: false, bold: false);
        // Size and spacing must match the draw command below, or the text sits off centre.
        var measured = renderer.MeasureText(font, text, size, 1f);
        renderer.DrawText(new TextDrawCommand
        {
            Font = font,
            Text = text,
            Position = new Vector2((renderer.Width - measured.X) * 0.5f, y - (measured.Y * 0.5f)),
            Size = size,
            Spacing = 1f,
            Color = color,
        });
    }
}
