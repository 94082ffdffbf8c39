namespace Kelp.Engine.Rendering;

/// <summary>A font file found on the system; the renderer loads glyphs from it as texts need them.</summary>
public sealed class FontFace(string name, string? filePath, bool coversCjk)
{
    public string Name { get; } = name;

    /// <summary>The TTF/OTF file, or null when no font was found (the renderer's built-in font is used).</summary>
    public string? FilePath { get; } = filePath;

    public bool CoversCjk { get; } = coversCjk;

    /// <summary>Renderer-owned loaded font.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => $"{Name} ({FilePath ?? "built-in"})";
}
