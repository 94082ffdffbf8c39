using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>Scene-level values a scene file may set in its "settings" member.</summary>
[Serializable]
public sealed class SceneSettings
{
    /// <summary>Colour the frame is cleared to while the scene runs; null keeps the world's.</summary>
    public Color? BackgroundColor { get; set; }
}
