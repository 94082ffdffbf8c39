/*
 * Starts an already published build as a separate process and judges it from outside, by exit
 * code, save file, printed output and screenshot. PublishedFactAttribute decides at discovery
 * whether the test runs, using the same environment variable that the test later reads for the
 * program's folder. Work folder and home both lie under one temporary folder, which Dispose
 * removes.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Kelp.Desktop.Tests;

/// <summary>
/// The published folder runs on its own: started from an empty working directory with an empty home,
/// it finds its content beside itself, writes its save under that home and draws the game.
/// </summary>
public sealed class PublishedBuildTests(ITestOutputHelper output) : IDisposable
{
    public const string FolderVariable = "KELP_PUBLISHED_DIR";

    private readonly string _folder = Directory.CreateTempSubdirectory("kelp-published-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [PublishedFact]
    public void The_published_program_starts_from_an_empty_folder_with_an_empty_home()
    {
        var program = Path.Combine(Environment.GetEnvironmentVariable(FolderVariable)!, OperatingSystem.IsWindows() ? "Kelp.Desktop.exe" : "Kelp.Desktop");
        var work = Directory.CreateDirectory(Path.Combine(_folder, "work")).FullName;
        var home = Directory.CreateDirectory(Path.Combine(_folder, "home")).FullName;
        var shot = Path.Combine(work, "published.png");
        // Without a display the process started is xvfb-run, and the program becomes its first
        // argument after -a, which picks a free display number. The game's own arguments follow in
        // either case.
        var start = new ProcessStartInfo(DisplayAvailable.HasDisplay ? program : DisplayAvailable.XvfbRun!)
        {
            UseShellExecute = false,
            WorkingDirectory = work,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["HOME"] = home;
        // A set XDG_DATA_HOME would take precedence over HOME, and the save would not land under
        // the empty home checked below.
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("XDG_CACHE_HOME");
        // Removed so that the program cannot find a .NET runtime through this variable.
        start.Environment.Remove("DOTNET_ROOT");
        if (!DisplayAvailable.HasDisplay)
        {
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add(program);
        }

        foreach (var arg in new[] { "--frames", "120", "--screenshot", shot })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe would otherwise block it and
        // the wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the published program did not end");
        process.WaitForExit();
        output.WriteLine(stdout.Result + stderr.Result);

        Assert.Equal(0, process.ExitCode);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "KelpGame", "KGameData.Kelp")), "no save under the empty home");
        // The output must mention the program's own folder, which ties the run to the content
        // beside it, not to the working directory.
        Assert.Contains(Path.GetDirectoryName(program)!, stdout.Result + stderr.Result, StringComparison.Ordinal);
        var image = PngPixels.Read(shot);
        // A window that opened but stayed blank would have only a few colours.
        Assert.True(image.DistinctColors >= 20, $"only {image.DistinctColors} distinct colours");
    }
}

/// <summary>Runs where a published folder is named (CI publishes one first) and a window can be opened.</summary>
public sealed class PublishedFactAttribute : FactAttribute
{
    public PublishedFactAttribute()
    {
        var folder = Environment.GetEnvironmentVariable(PublishedBuildTests.FolderVariable);
        // A null Skip lets the test run; the folder is checked first, then the display.
        Skip = string.IsNullOrEmpty(folder)
            ? $"No published build: set {PublishedBuildTests.FolderVariable} to the folder of 'dotnet publish src/Kelp.Desktop -c Release -r linux-x64'."
            : DisplayAvailable.SkipReason();
    }
}
