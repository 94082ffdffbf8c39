using System.Text;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Null-terminated UTF-8 copies of the texts drawn, so a label drawn every frame is encoded once.
/// Bounded: when full it starts over, which costs one encoding per text.
/// </summary>
internal sealed class Utf8TextCache(int capacity = 1024)
{
    private readonly Dictionary<string, byte[]> _encoded = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_encoded.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (_encoded.Count >= capacity)
        {
            _encoded.Clear();
        }

        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _encoded[text] = bytes;
        return bytes;
    }
}
