using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>
/// Loads object-tree files (JSON with one object at the top, such as panels and furniture) as detached templates that live
/// outside every scene; game code makes live copies of them with <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed class PrefabLoader(ContentLoader loader)
{
    public SceneObject? LoadFile(string fullPath, string fileLabel) => Take(loader.ReadFile(fullPath, fileLabel));

    public SceneObject? LoadText(string json, string fileLabel) => Take(loader.Read(json, fileLabel));

    private static SceneObject? Take(ContentTree tree)
    {
        if (tree.Roots.Count == 1)
        {
            return tree.Roots[0];
        }

        if (tree.IsValid)
        {
            tree.Report.Error(string.Empty, string.Empty, $"an object-tree file holds exactly one object at the top; this one has {tree.Roots.Count}");
        }

        return null;
    }
}
