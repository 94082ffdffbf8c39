/*
 * Checks the application icon from its SVG source to the files beside the built program. The icon
 * tool's IconSet supplies the sizes, file names, rendering and comparison, so these tests follow
 * its list of sizes. Tests that change files do so on copies in a temporary folder; the others
 * read the repository's packaging folder or the build output. The last test reads the menu entry
 * as key and value lines.
 */
using Kelp.IconGen;

namespace Kelp.Desktop.Tests;

/// <summary>The application icon: one SVG, its PNGs rendered from it by the icon tool, shipped beside the program.</summary>
public sealed class IconTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelp-icon-").FullName;

    private static string IconFolder => Path.Combine(DesktopProgram.RepositoryRoot(), "packaging", "icon");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_committed_png_is_a_fresh_render_of_the_svg()
    {
        // Check returns one line for each problem, so an empty list means the PNGs match the SVG.
        // The lines are joined into the failure message.
        var problems = IconSet.Check(Path.Combine(IconFolder, IconSet.SvgName), IconFolder);

        Assert.True(problems.Count == 0, "run 'dotnet run --project tools/Kelp.IconGen': " + string.Join("; ", problems));
    }

    [Fact]
    public void The_icon_folder_holds_the_svg_and_one_png_per_size()
    {
        // Both sides are sorted the same way, so directory order does not matter, and a stray file
        // fails the test as surely as a missing one.
        var expected = IconSet.Sizes.Select(IconSet.PngName).Append(IconSet.SvgName).Order(StringComparer.Ordinal);

        Assert.Equal(expected, Directory.GetFiles(IconFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_changed_svg_shows_as_drift_until_the_tool_renders_again()
    {
        var svg = Path.Combine(_folder, IconSet.SvgName);
        foreach (var file in Directory.GetFiles(IconFolder))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }

        // The tile turns red: every size differs.
        File.WriteAllText(svg, File.ReadAllText(svg).Replace("#2a9d8f", "#e63946", StringComparison.Ordinal));
        // One size is removed so that both kinds of drift appear. The missing file and each
        // differing one count as a single problem, so the total still equals the number of sizes.
        File.Delete(Path.Combine(_folder, IconSet.PngName(48)));
        var drift = IconSet.Check(svg, _folder);
        Assert.Equal(IconSet.Sizes.Count, drift.Count);
        Assert.Contains("kelp-48.png: missing", drift);
        Assert.Contains(drift, line => line.StartsWith("kelp-256.png: ", StringComparison.Ordinal) && line.Contains("pixels differ", StringComparison.Ordinal));

        var written = IconSet.Write(svg, _folder);

        Assert.Equal(IconSet.Sizes.Count, written.Count);
        // Checking again after Write shows that the tool's own output passes its own comparison,
        // including the file that had been deleted.
        Assert.Empty(IconSet.Check(svg, _folder));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void Each_png_is_square_at_its_size_with_a_transparent_corner_and_the_sea_green_tile(int size)
    {
        var png = IconSet.DecodePng(File.ReadAllBytes(Path.Combine(IconFolder, IconSet.PngName(size))));

        Assert.NotNull(png);
        var (width, height, pixels) = png.Value;
        Assert.Equal((size, size), (width, height));
        // Pixels are four bytes each in the order red, green, blue, alpha, so index 3 is the alpha
        // of the top-left pixel.
        Assert.Equal(0, pixels[3]); // the rounded corner
        // At size 16 this is row 8, column 3: (8 * 16 + 3) * 4 = 524. At size 256 it is row 128,
        // column 51, giving 131276.
        var tile = ((size / 2 * size) + (size / 5)) * 4; // halfway down, left of the frond: water
        // Asks for an opaque pixel whose green exceeds its red by more than 40, not for one exact
        // colour, so smoothing at small sizes does not matter.
        Assert.True(pixels[tile + 3] == 255 && pixels[tile + 1] > pixels[tile] + 40, $"not sea green: {pixels[tile]},{pixels[tile + 1]},{pixels[tile + 2]}");
    }

    [Fact]
    public void The_icons_and_the_menu_entry_ship_beside_the_program()
    {
        // DllPath throws when the program has not been built, so a missing build shows up here and
        // not as a missing icon.
        var program = Path.GetDirectoryName(DesktopProgram.DllPath())!;

        foreach (var size in IconSet.Sizes)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(IconFolder, IconSet.PngName(size))), File.ReadAllBytes(Path.Combine(program, "icon", IconSet.PngName(size))));
        }

        foreach (var name in new[] { "kelp.desktop", "install.sh", "uninstall.sh" })
        {
            Assert.True(File.Exists(Path.Combine(program, name)), $"no {name} beside the program");
        }
    }

    [Fact]
    public void The_menu_entry_names_the_game_its_icon_and_its_category()
    {
        var lines = File.ReadAllLines(Path.Combine(DesktopProgram.RepositoryRoot(), "packaging", "kelp.desktop"));

        Assert.Equal("[Desktop Entry]", lines[0]);
        // Splits at the first equals sign, so a value may contain more of them. Lines without one
        // are dropped, and a repeated key makes ToDictionary throw, which fails the test.
        var keys = lines.Skip(1).Where(l => l.Contains('=', StringComparison.Ordinal)).ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Kelp", keys["Name"]);
        Assert.Equal("kelp", keys["Exec"]);
        Assert.Equal("kelp", keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.StartsWith("Game;", keys["Categories"], StringComparison.Ordinal);
        Assert.EndsWith(";", keys["Categories"], StringComparison.Ordinal);
    }
}
