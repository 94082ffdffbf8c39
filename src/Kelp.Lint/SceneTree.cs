using Kelp.Engine.Content;
using Kelp.Engine.Core;

namespace Kelp.Lint;

/// <summary>
/// An object-tree file as the engine's loader built it (detached: no component has run), with the
/// problems the loader met, so the checks built on it do not repeat what the loader already said.
/// </summary>
internal sealed class SceneTree
{
    private readonly Dictionary<(string ObjectPath, string Field), ContentProblemKind> _reported = [];

    public SceneTree(string file, ContentTree tree)
    {
        File = file;
        Roots = tree.Roots;
        foreach (var root in tree.Roots)
        {
            Collect(root.Transform);
        }

        foreach (var problem in tree.Report.Problems)
        {
            _reported.TryAdd((problem.ObjectPath, problem.Field), problem.Kind);
        }
    }

    public string File { get; }

    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Every object, depth first in file order; a prefab instance brings the objects of its template.</summary>
    public List<SceneObject> All { get; } = [];

    /// <summary>Names from the file's top down, "/" between them, as in the loader's messages.</summary>
    public static string PathOf(SceneObject obj) => obj.Transform.HierarchyPath;

    /// <summary>Whether the loader already reported a problem of one of these kinds with this field of this object.</summary>
    public bool LoaderReported(SceneObject obj, string field, params ContentProblemKind[] kinds) =>
        _reported.TryGetValue((PathOf(obj), field), out var kind) && Array.IndexOf(kinds, kind) >= 0;

    public static bool IsBelow(SceneObject obj, SceneObject ancestor) => obj != ancestor && obj.Transform.IsChildOf(ancestor.Transform);

    /// <summary>This object and everything below it, depth first.</summary>
    public static List<SceneObject> SelfAndDescendants(SceneObject obj)
    {
        var list = new List<SceneObject>();
        Add(obj.Transform, list);
        return list;
    }

    /// <summary>The first of this object or its parents that is inactive, null when it is active in the scene.</summary>
    public static SceneObject? InactiveAt(SceneObject obj)
    {
        for (SceneObject? up = obj; up is not null; up = up.Parent)
        {
            if (!up.ActiveSelf)
            {
                return up;
            }
        }

        return null;
    }

    public static int CountOf<T>(SceneObject obj)
        where T : class => obj.GetComponents<T>().Count;

    private void Collect(Transform transform) => Add(transform, All);

    private static void Add(Transform transform, List<SceneObject> into)
    {
        into.Add(transform.SceneObject);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Add(transform.GetChild(i), into);
        }
    }
}
