namespace Kelp.Engine.Content;

/// <summary>Where one asset of the catalogue is: its address, GUID key, internal path, kind folder and labels.</summary>
public sealed class AssetLocation
{
    private readonly List<string> _labels = [];

    internal AssetLocation(string address, string internalPath, string fullPath, string guid)
    {
        Address = address;
        InternalPath = internalPath;
        FullPath = fullPath;
        Guid = guid;
        var slash = address.IndexOf('/');
        Kind = slash < 0 ? string.Empty : address[..slash];
        Extension = Path.GetExtension(internalPath).ToLowerInvariant();
        Name = Path.GetFileNameWithoutExtension(internalPath);
    }

    /// <summary>Kind folder + name without extension: "Sprites/zeqa_gg", "TextAsset/Configs/LevelCfg".</summary>
    public string Address { get; }

    /// <summary>The key a load of this location uses.</summary>
    public string PrimaryKey => Address;

    /// <summary>The file's path from the catalogue's root folder with its extension, prefixed by the root's name ("content/Sprites/zeqa_gg.svg").</summary>
    public string InternalPath { get; }

    /// <summary>The file on disk.</summary>
    public string FullPath { get; }

    /// <summary>32 hexadecimal digits, derived from the internal path so it is the same on every run.</summary>
    public string Guid { get; }

    /// <summary>The first folder of the address ("Sprites").</summary>
    public string Kind { get; }

    /// <summary>The file's extension, lower case with its dot (".svg").</summary>
    public string Extension { get; }

    /// <summary>The file name without extension.</summary>
    public string Name { get; }

    public IReadOnlyList<string> Labels => _labels;

    internal void AddLabel(string label)
    {
        if (!_labels.Contains(label))
        {
            _labels.Add(label);
        }
    }

    public override string ToString() => $"{Address} ({InternalPath})";
}
