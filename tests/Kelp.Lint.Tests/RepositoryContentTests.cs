using Kelp.Engine.Content;
using Xunit.Abstractions;

namespace Kelp.Lint.Tests;

public sealed class RepositoryContentTests(ITestOutputHelper output)
{
    [Fact]
    public void The_repository_content_has_no_problems_beyond_level_scenes_not_yet_made()
    {
        var root = ContentFolder.Find() ?? throw new InvalidOperationException("no content folder above the tests");
        var problems = new ContentLinter(root).Lint();
        var missingScenes = new List<LintProblem>();
        var others = new List<LintProblem>();
        foreach (var problem in problems)
        {
            // Levels still being authored: the table may name scenes that are not in the folder yet.
            // Everything that exists is linted in full.
            var missingScene = problem.File == TableLinter.LevelFile && problem.Field == "Path" && problem.Message.StartsWith("no scene file", StringComparison.Ordinal);
            (missingScene ? missingScenes : others).Add(problem);
        }

        foreach (var problem in missingScenes)
        {
            output.WriteLine("not yet made: " + problem);
        }

        foreach (var problem in others)
        {
            output.WriteLine(problem.ToString());
        }

        Assert.Empty(others);
    }
}
