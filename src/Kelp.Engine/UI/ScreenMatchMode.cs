namespace Kelp.Engine.UI;

/// <summary>Which screen axis a canvas scaled with the screen size follows.</summary>
public enum ScreenMatchMode
{
    /// <summary>A blend of the width and height scales (log average), weighted by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller scale: the whole reference area stays visible.</summary>
    Expand,

    /// <summary>The larger scale: the reference area covers the screen.</summary>
    Shrink,
}
