namespace Kelp.Engine.Content;

/// <summary>A text file of the content folder (JSON tables and the like), as loaded by address.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string text { get; } = text;

    public override string ToString() => $"TextAsset {Name} ({text.Length} chars)";
}
