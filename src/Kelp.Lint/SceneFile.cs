using System.Text.Json;

namespace Kelp.Lint;

/// <summary>A parsed object-tree file: its objects, ids and the lookups references need.</summary>
internal sealed class SceneFile
{
    private readonly Dictionary<string, SceneNode> _ids = new(StringComparer.Ordinal);

    public SceneFile(string file, List<SceneNode> roots)
    {
        File = file;
        Roots = roots;
        foreach (var root in roots)
        {
            foreach (var node in root.SelfAndDescendants())
            {
                All.Add(node);
                if (node.Id is not null)
                {
                    _ids.TryAdd(node.Id, node);
                }
            }
        }
    }

    public string File { get; }

    public List<SceneNode> Roots { get; }

    /// <summary>Every object, depth first in file order.</summary>
    public List<SceneNode> All { get; } = [];

    public SceneNode? ById(string id) => _ids.GetValueOrDefault(id);

    /// <summary>A path from the file's top; a single-root file may leave out the root's own name (as the loader allows).</summary>
    public SceneNode? ByPath(string path)
    {
        if (Roots.Count == 1 && (path.Length == 0 || path == "."))
        {
            return Roots[0];
        }

        if (Roots.Count == 1 && Descend(Roots[0], path) is { } inRoot)
        {
            return inRoot;
        }

        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Roots)
        {
            if (root.Name == rootName)
            {
                return slash < 0 ? root : Descend(root, path[(slash + 1)..]);
            }
        }

        return null;
    }

    /// <summary>The object a reference value ({"id": …} or {"ref": …}) names, or null with the reason.</summary>
    public SceneNode? Resolve(JsonElement reference, out string? error)
    {
        error = null;
        if (reference.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
        {
            var node = ById(id.GetString()!);
            if (node is null)
            {
                error = $"broken reference: no object with id '{id.GetString()}' in this file";
            }

            return node;
        }

        if (reference.TryGetProperty("ref", out var path) && path.ValueKind == JsonValueKind.String)
        {
            var node = ByPath(path.GetString()!);
            if (node is null)
            {
                error = $"broken reference: no object at '{path.GetString()}' in this file";
            }

            return node;
        }

        error = "not a reference: expected {\"id\": …} or {\"ref\": …}";
        return null;
    }

    /// <summary>Whether the path goes down into a prefab instance, whose objects come from the template and are not in this file.</summary>
    public bool EntersPrefab(string path)
    {
        var slash = path.LastIndexOf('/');
        while (slash > 0)
        {
            path = path[..slash];
            if (ByPath(path) is { } node)
            {
                return node.Json.TryGetProperty("prefab", out _);
            }

            slash = path.LastIndexOf('/');
        }

        return false;
    }

    public static bool IsReference(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var named = false;
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name is "id" or "ref")
            {
                named |= property.Value.ValueKind == JsonValueKind.String;
            }
            else if (property.Name != "component")
            {
                return false;
            }
        }

        return named;
    }

    private static SceneNode? Descend(SceneNode from, string path)
    {
        var node = from;
        foreach (var part in path.Split('/'))
        {
            node = node.Child(part);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }
}
