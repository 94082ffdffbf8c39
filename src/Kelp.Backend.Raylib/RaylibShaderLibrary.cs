using System.Text;
using Kelp.Engine.Core;
using Raylib_cs;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Fragment shaders by material shader name: "Custom/FlashWhite" is the GLSL 330 file
/// content/shaders/Custom/FlashWhite.fs, paired with raylib's default vertex shader. Each set of
/// enabled keywords is its own variant, compiled with one <c>#define</c> per keyword. A name without
/// a file (and the default sprite shader) draws with raylib's default; a missing file is reported once.
/// </summary>
internal sealed unsafe class RaylibShaderLibrary(string shaderDirectory) : IDisposable
{
    /// <summary>The engine's name for the plain sprite shader.</summary>
    public const string DefaultShaderName = "Sprites/Default";

    private readonly Dictionary<string, ShaderProgram?> _variants = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _sources = new(StringComparer.Ordinal);

    public string ShaderDirectory { get; } = shaderDirectory;

    /// <summary>
    /// The program for a shader name and its enabled keywords (sorted, ordinal), or null for raylib's
    /// default. Callers cache the answer per material version; this builds a key string.
    /// </summary>
    public ShaderProgram? Get(string shaderName, IReadOnlyList<string> keywords)
    {
        var key = keywords.Count == 0 ? shaderName : shaderName + "|" + string.Join('|', keywords);
        if (_variants.TryGetValue(key, out var program))
        {
            return program;
        }

        program = Load(shaderName, keywords);
        _variants[key] = program;
        return program;
    }

    public void Dispose()
    {
        foreach (var program in _variants.Values)
        {
            if (program is not null)
            {
                Rl.UnloadShader(program.Shader);
            }
        }

        _variants.Clear();
        _sources.Clear();
    }

    /// <summary>The source with a <c>#define NAME 1</c> line per keyword after its <c>#version</c> line.</summary>
    internal static string WithDefines(string source, IReadOnlyList<string> keywords)
    {
        if (keywords.Count == 0)
        {
            return source;
        }

        var defines = new StringBuilder();
        foreach (var keyword in keywords)
        {
            defines.Append("#define ").Append(keyword).Append(" 1\n");
        }

        var version = source.IndexOf("#version", StringComparison.Ordinal);
        if (version < 0)
        {
            return defines + source;
        }

        var lineEnd = source.IndexOf('\n', version);
        return lineEnd < 0
            ? source + "\n" + defines
            : source[..(lineEnd + 1)] + defines + source[(lineEnd + 1)..];
    }

    /// <summary>A keyword becomes a preprocessor name, so only identifier characters are accepted.</summary>
    internal static bool IsValidKeyword(string keyword)
    {
        if (keyword.Length == 0 || char.IsAsciiDigit(keyword[0]))
        {
            return false;
        }

        foreach (var c in keyword)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    private string PathOf(string shaderName) =>
        Path.Combine(ShaderDirectory, shaderName.Replace('/', Path.DirectorySeparatorChar) + ".fs");

    private string? ReadSource(string shaderName)
    {
        if (_sources.TryGetValue(shaderName, out var cached))
        {
            return cached;
        }

        string? source = null;
        var path = PathOf(shaderName);
        if (shaderName.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(shaderName))
        {
            Log.Warning($"Shader '{shaderName}': not a name under {ShaderDirectory}; drawing it with the default sprite shader.");
        }
        else if (!File.Exists(path))
        {
            Log.Warning($"Shader '{shaderName}': no file {path}; drawing it with the default sprite shader.");
        }
        else
        {
            source = File.ReadAllText(path);
        }

        _sources[shaderName] = source;
        return source;
    }

    private ShaderProgram? Load(string shaderName, IReadOnlyList<string> keywords)
    {
        if (string.IsNullOrEmpty(shaderName) || shaderName == DefaultShaderName)
        {
            return null;
        }

        var source = ReadSource(shaderName);
        if (source is null)
        {
            return null;
        }

        foreach (var keyword in keywords)
        {
            if (!IsValidKeyword(keyword))
            {
                Log.Warning($"Shader '{shaderName}': keyword '{keyword}' is not a GLSL name; drawing it with the default sprite shader.");
                return null;
            }
        }

        var bytes = Encoding.UTF8.GetBytes(WithDefines(source, keywords) + "\0");
        Shader shader;
        fixed (byte* fs = bytes)
        {
            shader = Rl.LoadShaderFromMemory(null, (sbyte*)fs);
        }

        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            var variant = keywords.Count == 0 ? string.Empty : $" with {string.Join(", ", keywords)}";
            Log.Warning($"Shader '{shaderName}'{variant}: {PathOf(shaderName)} did not compile (see the GL log above); drawing it with the default sprite shader.");
            return null;
        }

        return new ShaderProgram(shaderName, shader);
    }
}

/// <summary>A compiled shader variant and its uniform locations by name.</summary>
internal sealed class ShaderProgram(string name, Shader shader)
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public Shader Shader { get; } = shader;

    /// <summary>The uniform's location, −1 when the shader has no such uniform.</summary>
    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var location))
        {
            location = Rl.GetShaderLocation(Shader, uniform);
            _locations[uniform] = location;
        }

        return location;
    }
}
