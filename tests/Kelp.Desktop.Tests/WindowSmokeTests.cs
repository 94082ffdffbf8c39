/*
 * Runs the desktop program with real arguments and judges it from outside, by exit code, printed
 * output, screenshot and save file. Tests that draw are marked DisplayTheory or DisplayFact and
 * ask for Xvfb, a virtual X display, when the machine has no display of its own. The last two
 * tests instead pass an unusable display on purpose and run everywhere. All runs keep their data
 * in a temporary folder that Dispose removes.
 */
using Xunit.Abstractions;

namespace Kelp.Desktop.Tests;

/// <summary>The desktop program in a real window: it draws the demo scene and writes a screenshot of it.</summary>
public sealed class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelp-smoke-").FullName;

    /// <summary>
    /// The trailing params array gathers a row's values, so "--scene" and "EngineDemo" arrive
    /// together as one command line.
    /// </summary>
    [DisplayTheory]
    [InlineData("--demo")]
    [InlineData("--scene", "EngineDemo")]
    public void Screenshot_after_sixty_frames_shows_the_scene(params string[] scene)
    {
        var shot = Path.Combine(_folder, "shot.png");
        // The data directory lies in the test's own folder, so a run neither reads nor changes a
        // save file kept elsewhere.
        var result = DesktopProgram.Run(
            [.. scene, "--frames", "60", "--screenshot", shot],
            underXvfb: !DisplayAvailable.HasDisplay,
            TimeSpan.FromSeconds(120),
            dataDirectory: Path.Combine(_folder, "data"));
        // Written before the assertions, so the program's output is there to read when one of them
        // fails.
        output.WriteLine(result.Output);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        // Checked before the image is read, so that a missing screenshot is reported as such and
        // not as a read error.
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");

        // The kelp's wave shader and its keyword variant must compile, or the scene silently falls back.
        Assert.DoesNotContain("Shader '", result.Output, StringComparison.Ordinal);
        var image = PngPixels.Read(shot);
        // No "--window" is passed, so this is also the check of the default screen size.
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // A blank or half-drawn frame has one or two colours; the scene has water, sand, kelp, bubbles and text.
        Assert.True(image.DistinctColors >= 50, $"only {image.DistinctColors} distinct colours");
        // Counting colours alone would let a nearly empty frame pass. Of the 921,600 pixels, fewer
        // than 737,280 may share one colour.
        Assert.True(image.MostCommonShare < 0.8, $"one colour covers {image.MostCommonShare:P0} of the screen");
    }

    [DisplayFact]
    public void The_game_starts_into_its_loading_scene()
    {
        var shot = Path.Combine(_folder, "game.png");
        // Without a scene argument the program takes its normal start, the path a player gets.
        var result = DesktopProgram.Run(
            ["--frames", "90", "--screenshot", shot],
            underXvfb: !DisplayAvailable.HasDisplay,
            TimeSpan.FromSeconds(120),
            dataDirectory: Path.Combine(_folder, "data"));
        output.WriteLine(result.Output);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        Assert.Contains("Start-up: save data ready", result.Output, StringComparison.Ordinal);
        // The log line says that the save data is ready, and this proves that it reached the data
        // directory given on the command.
        Assert.True(File.Exists(Path.Combine(_folder, "data", "KGameData.Kelp")), "no save file was written");
        var image = PngPixels.Read(shot);
        Assert.True(image.DistinctColors >= 20, $"only {image.DistinctColors} distinct colours");
    }

    [DisplayFact]
    public void Window_option_sets_the_game_screen_size()
    {
        var shot = Path.Combine(_folder, "small.png");
        // Five frames are enough here, because only the size of the picture is checked and not
        // what it shows.
        var result = DesktopProgram.Run(
            ["--window", "640x480", "--frames", "5", "--screenshot", shot],
            underXvfb: !DisplayAvailable.HasDisplay,
            TimeSpan.FromSeconds(120),
            dataDirectory: Path.Combine(_folder, "data"));
        output.WriteLine(result.Output);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var image = PngPixels.Read(shot);
        Assert.Equal((640, 480), (image.Width, image.Height));
    }

    /// <summary>
    /// Both ways of having no display are covered: an empty setting, and one that names a display
    /// number where no server is expected to answer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":4093")]
    public void Without_a_display_the_program_says_so_and_fails(string display)
    {
        var start = DesktopProgram.Run(["--frames", "1"], underXvfb: false, TimeSpan.FromSeconds(60), Path.Combine(_folder, "data"), display);

        // A code of its own, 2, and a hint at "--headless" tell a caller that the display is the
        // trouble and what to do instead.
        Assert.Equal(2, start.ExitCode);
        Assert.Contains("--headless", start.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_run_needs_no_display()
    {
        // With an empty display and no Xvfb, any attempt to open a window would end the run with
        // an error code.
        var result = DesktopProgram.Run(["--headless", "--frames", "30"], underXvfb: false, TimeSpan.FromSeconds(60), Path.Combine(_folder, "data"), display: "");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so a folder that
        // cannot be deleted is left behind.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
