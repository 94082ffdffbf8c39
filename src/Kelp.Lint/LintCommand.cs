using Kelp.Engine.Core;

namespace Kelp.Lint;

/// <summary>The desktop program's lint option: checks a content folder and prints what is wrong.</summary>
public static class LintCommand
{
    /// <summary>
    /// 0 when the content is clean, 1 when there is any problem (or no content folder). The played
    /// checks (the layout check, which needs the whole game) add their problems after the linter's own.
    /// </summary>
    public static int Run(string contentRoot, TextWriter output, Func<string, IReadOnlyList<LintProblem>>? playedChecks = null)
    {
        if (!Directory.Exists(contentRoot))
        {
            output.WriteLine($"{contentRoot}: -: -: no content folder here");
            return 1;
        }

        var problems = new List<LintProblem>(LintQuietly(contentRoot));
        if (playedChecks is not null)
        {
            problems.AddRange(Quietly(() => playedChecks(contentRoot)));
        }

        ProblemPrinter.Print(problems, output);
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Lints without the engine loader's own log lines on the console: it logs each problem as it meets
    /// it, and the returned list is the report.
    /// </summary>
    public static IReadOnlyList<LintProblem> LintQuietly(string contentRoot) => Quietly(() => new ContentLinter(contentRoot).Lint());

    private static IReadOnlyList<LintProblem> Quietly(Func<IReadOnlyList<LintProblem>> lint)
    {
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            return lint();
        }
        finally
        {
            Log.ToConsole = toConsole;
        }
    }
}
