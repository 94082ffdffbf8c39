using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// A named shader with float, colour and texture properties and keywords. Shaders are GLSL fragment
/// programs found by name (for example "Custom/FlashWhite"); the headless renderer only records values.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string shaderName) => ShaderName = shaderName;

    /// <summary>A copy with the same shader and values; per-object materials start from one.</summary>
    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }

        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }

        _keywords.UnionWith(source._keywords);
    }

    public string ShaderName { get; set; }

    public string Name { get; set; } = string.Empty;

    /// <summary>Bumped on every change, so the renderer re-sends uniforms only when needed.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, Texture2D> Textures => _textures;

    public IReadOnlySet<string> Keywords => _keywords;

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value))
        {
            return;
        }

        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old == value)
        {
            return;
        }

        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.White;

    public void SetTexture(string name, Texture2D value)
    {
        _textures[name] = value;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
        {
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>
    /// Whether two materials draw alike: the same shader, keywords and values (names aside), so their
    /// draws can share a batch. Null is the default shader and matches only null. No allocation.
    /// </summary>
    public static bool DrawAlike(Material? a, Material? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a is null || b is null || a.ShaderName != b.ShaderName
            || a._floats.Count != b._floats.Count || a._colors.Count != b._colors.Count
            || a._textures.Count != b._textures.Count || a._keywords.Count != b._keywords.Count)
        {
            return false;
        }

        foreach (var (k, v) in a._floats)
        {
            if (!b._floats.TryGetValue(k, out var w) || !v.Equals(w))
            {
                return false;
            }
        }

        foreach (var (k, v) in a._colors)
        {
            if (!b._colors.TryGetValue(k, out var w) || v != w)
            {
                return false;
            }
        }

        foreach (var (k, v) in a._textures)
        {
            if (!b._textures.TryGetValue(k, out var w) || !ReferenceEquals(v, w))
            {
                return false;
            }
        }

        foreach (var keyword in a._keywords)
        {
            if (!b._keywords.Contains(keyword))
            {
                return false;
            }
        }

        return true;
    }

    public override string ToString() => $"Material {Name} ({ShaderName})";
}
