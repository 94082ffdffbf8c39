namespace Kelp.Engine.UI;

/// <summary>How a canvas scaler picks the canvas scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scaled so the reference resolution fits the screen as the match mode says.</summary>
    ScaleWithScreenSize,
}
