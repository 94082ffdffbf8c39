using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Where the fixed-size game screen sits in a window of another size: scaled to fit, aspect kept,
/// centred, with bars on the remaining sides.
/// </summary>
public readonly record struct Letterbox(RectF Destination, float Scale)
{
    public static Letterbox Fit(int gameWidth, int gameHeight, int windowWidth, int windowHeight)
    {
        if (gameWidth <= 0 || gameHeight <= 0 || windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(new RectF(0, 0, Math.Max(0, windowWidth), Math.Max(0, windowHeight)), 1f);
        }

        var scale = MathF.Min((float)windowWidth / gameWidth, (float)windowHeight / gameHeight);
        var width = gameWidth * scale;
        var height = gameHeight * scale;
        return new Letterbox(new RectF((windowWidth - width) * 0.5f, (windowHeight - height) * 0.5f, width, height), scale);
    }

    /// <summary>A window point in game-screen pixels (outside 0…size when it lies in a bar).</summary>
    public Vector2 WindowToGame(Vector2 window) => (window - Destination.Min) / Scale;

    public Vector2 GameToWindow(Vector2 game) => Destination.Min + (game * Scale);

    /// <summary>True when the window point is on the game screen, not in a bar.</summary>
    public bool Contains(Vector2 window)
    {
        var d = Destination;
        return window.X >= d.X && window.X < d.XMax && window.Y >= d.Y && window.Y < d.YMax;
    }
}
