namespace Kelp.Engine.Content;

/// <summary>The state of loading one file: where problems go, how types and assets are found, and the references still to resolve.</summary>
internal sealed class ContentSession(ContentReport report, ContentTypeResolver types, IContentAssetProvider? assets)
{
    public ContentReport Report { get; } = report;

    public ContentTypeResolver Types { get; } = types;

    public IContentAssetProvider? Assets { get; } = assets;

    public List<PendingReference> References { get; } = [];

    /// <summary>The object whose fields are being read, for messages.</summary>
    public string ObjectPath { get; set; } = string.Empty;

    public void Error(string field, string message, ContentProblemKind kind = ContentProblemKind.Other) => Report.Error(ObjectPath, field, message, kind);

    public void Warning(string field, string message, ContentProblemKind kind = ContentProblemKind.Other) => Report.Warning(ObjectPath, field, message, kind);

    /// <summary>Loads an asset for a field; reports a missing one and answers null.</summary>
    public object? LoadAsset(string address, Type type, string field)
    {
        if (Assets is null)
        {
            Error(field, $"missing asset '{address}': no asset catalogue is available to this loader", ContentProblemKind.MissingAsset);
            return null;
        }

        var asset = Assets.LoadForContent(address, type, out var error);
        if (asset is null)
        {
            Error(field, error ?? $"missing asset '{address}'", ContentProblemKind.MissingAsset);
        }

        return asset;
    }
}
