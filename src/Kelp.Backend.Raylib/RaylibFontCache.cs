using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Raylib_cs;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Glyph atlases of system fonts. raylib bakes only the codepoints it is given, so each font keeps
/// the set it has seen and is baked again, at a fixed size, when a text brings a new one; drawing
/// scales the atlas to the size asked for. Without a file the built-in font is used.
/// </summary>
internal sealed unsafe class RaylibFontCache : IDisposable
{
    /// <summary>Glyphs are baked at this pixel size and scaled when drawn.</summary>
    public const int AtlasSize = 64;

    private readonly List<FontAtlas> _atlases = [];

    public Font Get(FontFace face, string text)
    {
        if (face.FilePath is null)
        {
            return Rl.GetFontDefault();
        }

        if (face.NativeHandle is not FontAtlas atlas || atlas.Owner != this)
        {
            atlas = new FontAtlas(this, face);
            face.NativeHandle = atlas;
            _atlases.Add(atlas);
        }

        if (atlas.Failed)
        {
            return Rl.GetFontDefault();
        }

        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            grew |= rune.Value >= 32 && atlas.Codepoints.Add(rune.Value);
        }

        if (grew || !atlas.Loaded)
        {
            Bake(atlas);
        }

        return atlas.Failed ? Rl.GetFontDefault() : atlas.Font;
    }

    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var atlas in _atlases)
        {
            if (atlas.Loaded)
            {
                Rl.UnloadFont(atlas.Font);
            }

            if (atlas.Face.NativeHandle == atlas)
            {
                atlas.Face.NativeHandle = null;
            }
        }

        _atlases.Clear();
    }

    private static void Bake(FontAtlas atlas)
    {
        var path = atlas.Face.FilePath!;
        var codepoints = new int[atlas.Codepoints.Count];
        atlas.Codepoints.CopyTo(codepoints);
        Array.Sort(codepoints);

        atlas.FileData ??= ReadFontFile(path);
        var font = atlas.FileData is null ? default : Rl.LoadFontFromMemory(".ttf", atlas.FileData, AtlasSize, codepoints, codepoints.Length);
        if (!Rl.IsFontValid(font) || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            Log.Warning($"Font '{atlas.Face.Name}': could not load '{path}'; texts in it use the built-in font.");
            atlas.Failed = true;
            return;
        }

        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (atlas.Loaded)
        {
            // Vertices already batched may still sample the old atlas.
            Rlgl.DrawRenderBatchActive();
            Rl.UnloadFont(atlas.Font);
        }

        atlas.Font = font;
        atlas.Loaded = true;
    }

    /// <summary>
    /// The file's bytes, with a font collection (.ttc) turned into its first font: the loader reads a
    /// font directory at offset 0, and the collection's table offsets count from the file's start,
    /// so moving the first font's directory to the front is enough.
    /// </summary>
    internal static byte[]? ReadFontFile(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file '{path}' could not be read: {e.Message}");
            return null;
        }

        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f')
        {
            return data;
        }

        var first = BigEndian32(data, 12);
        if (first < 0 || first + 12 > data.Length)
        {
            return null;
        }

        var tables = (data[first + 4] << 8) | data[first + 5];
        var length = 12 + (16 * tables);
        if (first + length > data.Length)
        {
            return null;
        }

        Array.Copy(data, first, data, 0, length);
        return data;
    }

    private static int BigEndian32(byte[] data, int at) =>
        (data[at] << 24) | (data[at + 1] << 16) | (data[at + 2] << 8) | data[at + 3];

    /// <summary>One font file's baked glyphs and the codepoints they cover.</summary>
    private sealed class FontAtlas
    {
        public FontAtlas(RaylibFontCache owner, FontFace face)
        {
            Owner = owner;
            Face = face;
            for (var c = 32; c < 127; c++)
            {
                Codepoints.Add(c);
            }
        }

        public RaylibFontCache Owner { get; }

        public FontFace Face { get; }

        public HashSet<int> Codepoints { get; } = [];

        public Font Font;

        public byte[]? FileData;

        public bool Loaded;

        public bool Failed;
    }
}
