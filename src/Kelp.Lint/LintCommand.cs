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

        // The engine's loader logs each problem as it meets it; here the lines below are the report.
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        IReadOnlyList<LintProblem> problems;
        try
        {
            problems = new ContentLinter(contentRoot).Lint();
        }
        finally
        {
            Log.ToConsole = toConsole;
        }

        ProblemPrinter.Print(problems, output);
        return problems.Count == 0 ? 0 : 1;
    }
}
