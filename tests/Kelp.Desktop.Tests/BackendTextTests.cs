/*
 * Checks the text and byte handling that the Raylib backend does before it needs a window. Shader
 * sources and keywords are passed to the shader library as plain strings, while the font cases
 * write small hand-made files into a temporary folder and read them back through the font cache.
 * The folder belongs to one test instance and is deleted on disposal.
 */
using Kelp.Backend.Raylib;

namespace Kelp.Desktop.Tests;

/// <summary>The byte-level pieces of the window backend that need no window: shader variants and font files.</summary>
[Collection(Kelp.Testing.NoProcessState.Name)]
public sealed class BackendTextTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelp-backend-").FullName;

    [Fact]
    public void Keywords_become_defines_right_after_the_version_line()
    {
        var source = "#version 330\n\nuniform float _Time;\nvoid main() {}\n";

        var variant = RaylibShaderLibrary.WithDefines(source, ["FLASH", "WAVE_GLOW"]);

        Assert.Equal("#version 330\n#define FLASH 1\n#define WAVE_GLOW 1\n\nuniform float _Time;\nvoid main() {}\n", variant);
        // With no keywords the source comes back unchanged, and a source without a version line
        // gets its defines at the very start.
        Assert.Equal(source, RaylibShaderLibrary.WithDefines(source, []));
        Assert.StartsWith("#define A 1\nvoid main", RaylibShaderLibrary.WithDefines("void main() {}", ["A"]), StringComparison.Ordinal);
    }

    /// <summary>
    /// The empty, leading-digit, space and newline cases matter because a keyword becomes part of a
    /// #define line: the newline case would otherwise add a second directive.
    /// </summary>
    [Theory]
    [InlineData("WAVE_GLOW", true)]
    [InlineData("_Flash2", true)]
    [InlineData("", false)]
    [InlineData("2FAST", false)]
    [InlineData("A B", false)]
    [InlineData("A\n#define B", false)]
    public void Only_identifiers_are_accepted_as_keywords(string keyword, bool valid) =>
        Assert.Equal(valid, RaylibShaderLibrary.IsValidKeyword(keyword));

    [Fact]
    public void A_font_collection_is_read_as_its_first_font()
    {
        // 'ttcf' header with two fonts; the first font's directory (one table) sits at offset 20.
        byte[] ttc =
        [
            (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 2, 0, 0, 0, 20, 0, 0, 0, 48,
            0, 1, 0, 0, 0, 1, 0, 16, 0, 0, 0, 0, (byte)'c', (byte)'m', (byte)'a', (byte)'p', 1, 2, 3, 4, 0, 0, 0, 64, 0, 0, 0, 8,
            9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9,
            7, 7, 7, 7, 7, 7, 7, 7,
        ];
        var path = Path.Combine(_folder, "pair.ttc");
        File.WriteAllBytes(path, ttc);

        var font = RaylibFontCache.ReadFontFile(path);

        Assert.NotNull(font);
        // The first font's directory is 28 bytes, a 12-byte header plus one 16-byte table record.
        // It moves from offset 20 to the start, where a single font's directory belongs.
        Assert.Equal(ttc[20..48], font[..28]);

        // Table data stays where the directory's absolute offsets point.
        Assert.Equal(ttc[64..], font[64..]);
    }

    [Fact]
    public void A_plain_font_file_is_read_unchanged_and_a_truncated_collection_is_refused()
    {
        var plain = Path.Combine(_folder, "plain.ttf");
        byte[] bytes = [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 5];
        File.WriteAllBytes(plain, bytes);
        var broken = Path.Combine(_folder, "broken.ttc");
        // The header promises one font at offset 256 (bytes 0, 0, 1, 0), but the file ends after
        // 16 bytes.
        File.WriteAllBytes(broken, [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 1, 0]);

        Assert.Equal(bytes, RaylibFontCache.ReadFontFile(plain));
        Assert.Null(RaylibFontCache.ReadFontFile(broken));
        Assert.Null(RaylibFontCache.ReadFontFile(Path.Combine(_folder, "missing.ttf")));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
