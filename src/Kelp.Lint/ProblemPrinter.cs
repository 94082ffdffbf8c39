namespace Kelp.Lint;

/// <summary>Prints problems one line each, then a closing count.</summary>
public static class ProblemPrinter
{
    public static void Print(IReadOnlyList<LintProblem> problems, TextWriter output)
    {
        foreach (var problem in problems)
        {
            output.WriteLine(problem.ToString());
        }

        output.WriteLine(problems.Count == 0 ? "content lint: no problems" : $"content lint: {problems.Count} problem(s)");
    }
}
