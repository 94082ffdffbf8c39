using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>What a scene or object-tree file gave: detached root objects with every field and reference set.</summary>
public sealed class ContentTree(IReadOnlyList<SceneObject> roots, ContentReport report, SceneSettings settings, bool isValid)
{
    public IReadOnlyList<SceneObject> Roots { get; } = roots;

    public ContentReport Report { get; } = report;

    public SceneSettings Settings { get; } = settings;

    /// <summary>False when the file could not be read or is not valid JSON; there are no roots then.</summary>
    public bool IsValid { get; } = isValid;
}
