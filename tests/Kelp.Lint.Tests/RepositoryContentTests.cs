/*
 * Lints the folder found by ContentFolder.Find and writes every problem to the test output before
 * asserting, so that a failed run shows them in full.
 */
using Kelp.Engine.Content;
using Xunit.Abstractions;

namespace Kelp.Lint.Tests;

public sealed class RepositoryContentTests(ITestOutputHelper output)
{
    [Fact]
    public void The_repository_content_has_no_problems()
    {
        var root = ContentFolder.Find() ?? throw new InvalidOperationException("no content folder above the tests");
        var problems = new ContentLinter(root).Lint();
        foreach (var problem in problems)
        {
            output.WriteLine(problem.ToString());
        }

        Assert.Empty(problems);
    }
}
