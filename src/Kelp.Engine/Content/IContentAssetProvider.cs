namespace Kelp.Engine.Content;

/// <summary>Answers asset references of content files synchronously, while a file is being built.</summary>
public interface IContentAssetProvider
{
    /// <summary>True when the catalogue knows the address (or key).</summary>
    bool Exists(string address);

    /// <summary>Loads the asset at once, taken as <paramref name="type"/>; null with a reason when it is missing or of another kind.</summary>
    object? LoadForContent(string address, Type type, out string? error);
}
