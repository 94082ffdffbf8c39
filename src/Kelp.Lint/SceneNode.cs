/*
 * Turns the JSON of a scene file into a tree of linked nodes that lint checks can walk and query.
 * ReadRoots finds the top entries and hands them to Build, which creates a node and then recurses
 * through AddAll into its "children" array. Parent links lead upwards for InactiveAt and IsBelow,
 * and child lists lead downwards for Child and SelfAndDescendants. Entries of the wrong JSON kind
 * are skipped or given defaults without a message. Nodes hold on to JsonElement values, so the
 * document behind them must not be disposed while the tree is in use.
 */
using System.Text.Json;

namespace Kelp.Lint;

/// <summary>One object entry of a scene file, as the engine's loader would build it, kept as JSON.</summary>
internal sealed class SceneNode
{
    private readonly List<SceneNode> _children = [];

    /// <summary>
    /// Expects an object element, since TryGetProperty throws on other kinds; ReadRoots and AddAll
    /// check this before they call Build.
    /// </summary>
    private SceneNode(JsonElement json, SceneNode? parent, string name)
    {
        Json = json;
        Parent = parent;
        Name = name;
        // The parent's constructor has finished by now, so its Path is complete: "Bed" under
        // "House/Room" becomes "House/Room/Bed".
        Path = parent is null ? name : parent.Path + "/" + name;
        if (json.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
        {
            Id = id.GetString();
        }

        // Just a literal false switches the object off; a missing member, 0 or the string "false"
        // leaves it active.
        ActiveSelf = !(json.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False);
        if (json.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var component in components.EnumerateArray())
            {
                if (component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String)
                {
                    Components.Add((type.GetString()!, component));
                }
            }
        }
    }

    public JsonElement Json { get; }

    public SceneNode? Parent { get; }

    public string Name { get; }

    /// <summary>Names from the scene's top down, "/" between them, as in the engine's messages.</summary>
    public string Path { get; }

    public string? Id { get; }

    public bool ActiveSelf { get; }

    public List<(string Type, JsonElement Json)> Components { get; } = [];

    public IReadOnlyList<SceneNode> Children => _children;

    /// <summary>The first of this object or its parents that is inactive, null when it is active in the scene.</summary>
    public SceneNode? InactiveAt
    {
        get
        {
            for (var node = this; node is not null; node = node.Parent)
            {
                if (!node.ActiveSelf)
                {
                    return node;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Returns the first match in file order, by exact, case-sensitive name. CountOf tells whether
    /// the type occurs more than once.
    /// </summary>
    public JsonElement? Component(string type)
    {
        foreach (var (name, json) in Components)
        {
            if (name == type)
            {
                return json;
            }
        }

        return null;
    }

    public int CountOf(string type)
    {
        var count = 0;
        foreach (var (name, _) in Components)
        {
            count += name == type ? 1 : 0;
        }

        return count;
    }

    public bool IsBelow(SceneNode ancestor)
    {
        // The walk starts at the parent, so a node is not below itself. Nodes are compared by
        // reference, so two objects with the same path stay distinct.
        for (var node = Parent; node is not null; node = node.Parent)
        {
            if (node == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Looks at direct children, not deeper ones; when siblings share a name, the first in file
    /// order wins.
    /// </summary>
    public SceneNode? Child(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>This object and everything below it, depth first in file order.</summary>
    public IEnumerable<SceneNode> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
        {
            foreach (var node in child.SelfAndDescendants())
            {
                yield return node;
            }
        }
    }

    /// <summary>The top objects of a scene ({"objects": [...]}), an object list, or a single object-tree file.</summary>
    public static List<SceneNode> ReadRoots(JsonElement top)
    {
        var roots = new List<SceneNode>();
        if (top.ValueKind == JsonValueKind.Array)
        {
            AddAll(top, null, roots);
        }
        else if (top.ValueKind == JsonValueKind.Object && top.TryGetProperty("objects", out var objects))
        {
            // An "objects" member of another kind yields an empty list; the file is not then read
            // as a single object.
            if (objects.ValueKind == JsonValueKind.Array)
            {
                AddAll(objects, null, roots);
            }
        }
        else if (top.ValueKind == JsonValueKind.Object)
        {
            roots.Add(Build(top, null));
        }

        return roots;
    }

    private static void AddAll(JsonElement list, SceneNode? parent, List<SceneNode> into)
    {
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object)
            {
                into.Add(Build(entry, parent));
            }
        }
    }

    private static SceneNode Build(JsonElement json, SceneNode? parent)
    {
        var name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        var node = new SceneNode(json, parent, name);
        if (json.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            // Children need the finished node as their parent, so they are added after
            // construction, straight into its private list.
            AddAll(children, node, node._children);
        }

        return node;
    }
}
