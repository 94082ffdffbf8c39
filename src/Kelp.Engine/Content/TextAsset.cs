using System.Text;

namespace Kelp.Engine.Content;

/// <summary>A text file of the content folder (JSON tables and the like), as loaded by address.</summary>
public sealed class TextAsset
{
    private readonly byte[]? _bytes;
    private string? _text;

    public TextAsset(string name, string text)
    {
        Name = name;
        _text = text;
    }

    /// <summary>A binary resource (enciphered configuration): its bytes as they are, its text read as UTF-8 on demand.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public string Name { get; }

    public string text => _text ??= Encoding.UTF8.GetString(_bytes!);

    /// <summary>The file's bytes; for a text file, its text as UTF-8.</summary>
    public byte[] bytes => _bytes ?? Encoding.UTF8.GetBytes(_text!);

    public override string ToString() => _bytes is null ? $"TextAsset {Name} ({_text!.Length} chars)" : $"TextAsset {Name} ({_bytes.Length} bytes)";
}
