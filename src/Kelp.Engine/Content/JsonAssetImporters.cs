using System.Text.Json;
using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>Text files of the "TextAsset" folder: the file's text, read as it is.</summary>
public sealed class TextAssetImporter : IAssetImporter
{
    public const string Kind = "TextAsset";

    public bool CanImport(string kind, string extension) => kind == Kind && extension is ".json" or ".txt" or ".csv";

    public object? Import(AssetImportRequest request) => new TextAsset(request.Location.Name, request.ReadAllText());
}

/// <summary>
/// Configuration assets of the "ScriptableObjects" folder: a JSON object mapped onto a class by
/// field names. The class is named by the file's "$type" member, else it is the class named like the file.
/// </summary>
public sealed class ConfigAssetImporter : IAssetImporter
{
    public const string Kind = "ScriptableObjects";

    public bool CanImport(string kind, string extension) => kind == Kind && extension == ".json";

    public object? Import(AssetImportRequest request)
    {
        var loader = request.Catalog.Loader;
        var location = request.Location;
        var report = new ContentReport(location.InternalPath) { ThrowOnError = loader.Strict };
        var text = request.ReadAllText();
        var type = typeof(object);
        if (!NamesItsType(text))
        {
            var named = loader.Types.Resolve(location.Name, typeof(object), out var error);
            if (named is null)
            {
                report.Error(string.Empty, ContentValueReader.TypeMember, $"the file names no class with \"$type\" and {error}", ContentProblemKind.UnknownType);
                return null;
            }

            type = named;
        }

        return loader.ReadObject(text, type, report);
    }

    private static bool NamesItsType(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(ContentValueReader.TypeMember, out _);
        }
        catch (JsonException)
        {
            // The loader reports the bad JSON with its line.
            return true;
        }
    }
}

/// <summary>Object trees (panels, furniture, any other kind folder's JSON): a detached template to copy into scenes.</summary>
public sealed class ObjectTreeImporter : IAssetImporter
{
    public bool CanImport(string kind, string extension) => extension == ".json" && kind is not (TextAssetImporter.Kind or ConfigAssetImporter.Kind);

    public object? Import(AssetImportRequest request)
    {
        var prefabs = new PrefabLoader(request.Catalog.Loader);
        var template = prefabs.LoadFile(request.Location.FullPath, request.Location.InternalPath);
        if (template is null)
        {
            Log.Error($"{request.Location.InternalPath}: the object tree could not be built; '{request.Location.Address}' loads as nothing.");
        }

        return template;
    }
}
