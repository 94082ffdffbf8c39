using Kelp.Engine.Core;

namespace Kelp.Lint;

/// <summary>The desktop program's lint option: checks a content folder and prints what is wrong.</summary>
public static class LintCommand
{
    /// <summary>0 when the content is clean, 1 when there is any problem (or no content folder).</summary>
    public static int Run(string contentRoot, TextWriter output)
    {
        if (!Directory.Exists(contentRoot))
        {
            output.WriteLine($"{contentRoot}: -: -: no content folder here");
            return 1;
        }

        var problems = LintQuietly(contentRoot);
        ProblemPrinter.Print(problems, output);
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Lints without the engine loader's own log lines on the console: it logs each problem as it meets
    /// it, and the returned list is the report.
    /// </summary>
    public static IReadOnlyList<LintProblem> LintQuietly(string contentRoot)
    {
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            return new ContentLinter(contentRoot).Lint();
        }
        finally
        {
            Log.ToConsole = toConsole;
        }
    }
}
