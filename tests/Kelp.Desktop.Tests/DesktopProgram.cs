using System.Diagnostics;

namespace Kelp.Desktop.Tests;

/// <summary>Starts the built desktop program as its own process and collects what it printed.</summary>
internal static class DesktopProgram
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public sealed record Result(int ExitCode, string Output);

    /// <summary>The program's dll, built beside this test project (it is a project reference).</summary>
    public static string DllPath()
    {
        var dll = Kelp.Testing.Repository.Path("src", "Kelp.Desktop", "bin", Configuration, "net10.0", "Kelp.Desktop.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("Build the desktop program first.", dll);
    }

    /// <summary>The checkout this test runs from (the folder with Kelp.sln).</summary>
    public static string RepositoryRoot() => Kelp.Testing.Repository.Root;

    /// <summary>Runs <c>dotnet Kelp.Desktop.dll args</c>, under xvfb-run or on another display when asked; kills it after the timeout.</summary>
    public static Result Run(IReadOnlyList<string> args, bool underXvfb, TimeSpan timeout, string? dataDirectory = null, string? display = null)
    {
        var start = new ProcessStartInfo(underXvfb ? DisplayAvailable.XvfbRun! : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // "" runs with no display at all; another value replaces the session's.
        if (display is not null)
        {
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display.Length == 0)
            {
                start.Environment.Remove("DISPLAY");
            }
            else
            {
                start.Environment["DISPLAY"] = display;
            }
        }

        if (underXvfb)
        {
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(DllPath());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (dataDirectory is not null)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDirectory);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, $"Timed out after {timeout.TotalSeconds} s.\n{stdout.Result}\n{stderr.Result}");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }
}
