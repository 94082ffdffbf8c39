using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>Scaling settings of the canvas on the same object.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>Target pixels per canvas unit with a constant pixel size.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The resolution the interface is authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the screen width, 1 the height; values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Sprite pixels per unit that map one sprite pixel to one canvas unit.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Target pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }

        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }

        var widthScale = screenWidth / reference.X;
        var heightScale = screenHeight / reference.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(widthScale, heightScale),
            ScreenMatchMode.Shrink => MathF.Max(widthScale, heightScale),

            // Averaging in log space makes a match of 0.5 treat doubling one axis and halving the other alike.
            _ => MathF.Exp(float.Lerp(MathF.Log(widthScale), MathF.Log(heightScale), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
