using System.Text.Json;
using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>
/// Reads the game's JSON content: scene files ({"settings": {...}, "objects": [...]}), object-tree
/// files (one object at the top) and configuration objects. Objects are built detached, references
/// are resolved after the whole tree exists, and problems are reported with file, object and field.
/// </summary>
public sealed class ContentLoader(ContentTypeResolver? types = null, IContentAssetProvider? assets = null)
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public ContentTypeResolver Types { get; } = types ?? ContentTypeResolver.Default;

    public IContentAssetProvider? Assets { get; set; } = assets;

    /// <summary>
    /// When true, the first problem throws a <see cref="ContentException"/> (tools, tests); otherwise
    /// problems are logged and what they name is skipped, so the game goes on.
    /// </summary>
    public bool Strict { get; set; }

    /// <summary>When false, problems are only collected in each file's report (tools that say them their own way).</summary>
    public bool LogProblems { get; set; } = true;

    private ContentReport NewReport(string fileLabel) => new(fileLabel) { ThrowOnError = Strict, LogProblems = LogProblems };

    /// <summary>Reads a file from disk; <paramref name="fileLabel"/> names it in messages (its path in the content folder).</summary>
    public ContentTree ReadFile(string fullPath, string fileLabel)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var report = NewReport(fileLabel);
            report.Error(string.Empty, string.Empty, $"cannot read the file: {e.Message}", ContentProblemKind.Unreadable);
            return new ContentTree([], report, new SceneSettings(), isValid: false);
        }

        return Read(text, fileLabel);
    }

    /// <summary>Builds the objects of a scene or object-tree file's text as detached roots.</summary>
    public ContentTree Read(string json, string fileLabel)
    {
        var report = NewReport(fileLabel);
        var settings = new SceneSettings();
        using var document = Parse(json, report);
        if (document is null)
        {
            return new ContentTree([], report, settings, isValid: false);
        }

        var session = new ContentSession(report, Types, Assets);
        var builder = new ObjectTreeBuilder(session);
        var roots = new List<SceneObject>();
        var top = document.RootElement;
        if (top.ValueKind == JsonValueKind.Array)
        {
            BuildAll(top, builder, roots);
        }
        else if (top.ValueKind == JsonValueKind.Object && top.TryGetProperty("objects", out var objects))
        {
            ReadSettings(top, builder, report, settings);
            if (objects.ValueKind == JsonValueKind.Array)
            {
                BuildAll(objects, builder, roots);
            }
            else
            {
                report.Error(string.Empty, "objects", "wrong value kind: expected a list of objects", ContentProblemKind.WrongValue);
            }
        }
        else if (builder.Build(top, null, string.Empty) is { } single)
        {
            roots.Add(single);
        }

        ReferenceResolver.ResolveAll(session, roots, builder.Ids);
        return new ContentTree(roots, report, settings, isValid: true);
    }

    /// <summary>
    /// Maps a JSON object onto a new instance, field by field: the class is named by its "$type"
    /// member, else <paramref name="type"/>. Null (with problems in the report) when it cannot be made.
    /// </summary>
    public object? ReadObject(string json, Type type, ContentReport report)
    {
        using var document = Parse(json, report);
        if (document is null)
        {
            return null;
        }

        var session = new ContentSession(report, Types, Assets);
        var reader = new ContentValueReader(session);
        var value = reader.ReadPlainObject(document.RootElement, type, string.Empty);
        if (session.References.Count > 0)
        {
            report.Error(string.Empty, session.References[0].Field, "a configuration object has no scene objects to refer to");
        }

        return value == ContentValueReader.Skip ? null : value;
    }

    public T? ReadObject<T>(string json, string fileLabel)
        where T : class => ReadObject(json, typeof(T), NewReport(fileLabel)) as T;

    /// <summary>Parses JSON text; an invalid file is reported with its line and position.</summary>
    internal static JsonDocument? Parse(string json, ContentReport report)
    {
        try
        {
            return JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            var message = e.Message;
            var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }

            report.Error(string.Empty, string.Empty, $"invalid JSON at line {line}, position {position}: {message}", ContentProblemKind.InvalidJson);
            return null;
        }
    }

    private static void BuildAll(JsonElement list, ObjectTreeBuilder builder, List<SceneObject> roots)
    {
        foreach (var entry in list.EnumerateArray())
        {
            if (builder.Build(entry, null, string.Empty) is { } root)
            {
                roots.Add(root);
            }
        }
    }

    private static void ReadSettings(JsonElement top, ObjectTreeBuilder builder, ContentReport report, SceneSettings settings)
    {
        foreach (var property in top.EnumerateObject())
        {
            if (property.Name is not ("objects" or "settings"))
            {
                report.Error(string.Empty, property.Name, $"unknown scene member '{property.Name}' (settings, objects)", ContentProblemKind.UnknownMember);
            }
        }

        if (top.TryGetProperty("settings", out var json))
        {
            if (json.ValueKind == JsonValueKind.Object)
            {
                builder.Values.Fill(settings, json, "settings.");
            }
            else
            {
                report.Error(string.Empty, "settings", "wrong value kind: expected an object", ContentProblemKind.WrongValue);
            }
        }
    }
}
