using Kelp.Engine.Content;

namespace Kelp.Game.Sdk;

/// <summary>The enciphered SDK configuration files at the top of the resource folder (".bytes"): their bytes as they are.</summary>
public sealed class QXSdkCfgImporter : IAssetImporter
{
    public const string Extension = ".bytes";

    public bool CanImport(string kind, string extension) => kind.Length == 0 && extension == Extension;

    public object? Import(AssetImportRequest request) => new TextAsset(request.Location.Name, request.ReadAllBytes());
}
