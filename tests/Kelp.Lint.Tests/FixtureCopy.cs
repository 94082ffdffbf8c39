using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelp.Lint.Tests;

/// <summary>A throwaway copy of the clean fixture folder (or of another content folder) whose JSON files a test can break before linting.</summary>
internal sealed class FixtureCopy : IDisposable
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly Dictionary<string, JsonNode> _edited = new(StringComparer.Ordinal);

    public FixtureCopy()
        : this(Path.Combine(AppContext.BaseDirectory, "Fixture"))
    {
    }

    public FixtureCopy(string source)
    {
        Root = Path.Combine(Path.GetTempPath(), "kelp-lint-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    /// <summary>A file of the copy as JSON, to edit in place; written back by <see cref="Save"/>.</summary>
    public JsonNode Json(string file)
    {
        if (!_edited.TryGetValue(file, out var node))
        {
            node = JsonNode.Parse(File.ReadAllText(Path.Combine(Root, file)))!;
            _edited[file] = node;
        }

        return node;
    }

    /// <summary>Adds or replaces a file of the copy as it is.</summary>
    public void Write(string file, string text)
    {
        var path = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Takes a file out of the copy.</summary>
    public void Delete(string file) => File.Delete(Path.Combine(Root, file));

    public JsonObject Row(string table, int index) => Json(TableLinter.ConfigFolder + "/" + table + ".json")[index]!.AsObject();

    /// <summary>An object of a level scene by its path of names from the top.</summary>
    public JsonObject Object(string level, string path)
    {
        JsonArray list = Json($"Scenes/{level}.json")["objects"]!.AsArray();
        JsonObject? found = null;
        foreach (var name in path.Split('/'))
        {
            found = list?.Select(o => o!.AsObject()).FirstOrDefault(o => (string?)o["name"] == name)
                ?? throw new InvalidOperationException($"no object '{path}' in {level}");
            list = found["children"]?.AsArray()!;
        }

        return found!;
    }

    public JsonObject Component(string level, string path, string type) =>
        Object(level, path)["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    public void RemoveComponent(string level, string path, string type)
    {
        var components = Object(level, path)["components"]!.AsArray();
        components.Remove(components.First(c => (string?)c!["type"] == type));
    }

    /// <summary>The states of the first state machine on an object.</summary>
    public JsonArray States(string level, string path) => Component(level, path, "StateMachine")["Graph"]!["States"]!.AsArray();

    public JsonObject State(string level, string path, string name) =>
        States(level, path).Select(s => s!.AsObject()).First(s => (string?)s["Name"] == name);

    /// <summary>Moves an object (by path) to the end of another's children, or to the top when <paramref name="parent"/> is null.</summary>
    public void Move(string level, string path, string? parent)
    {
        var moved = Object(level, path);
        moved.Parent!.AsArray().Remove(moved);
        var into = parent is null
            ? Json($"Scenes/{level}.json")["objects"]!.AsArray()
            : (Object(level, parent)["children"] ??= new JsonArray()).AsArray();
        into.Add(moved);
    }

    public IReadOnlyList<LintProblem> Lint()
    {
        Save();
        return new ContentLinter(Root).Lint();
    }

    /// <summary>Writes the edited files back, for whatever reads the copy next.</summary>
    public void Save()
    {
        foreach (var (file, node) in _edited)
        {
            File.WriteAllText(Path.Combine(Root, file), node.ToJsonString(Indented));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}
