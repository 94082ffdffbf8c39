/*
 * Walks up from the test output folder to the nearest ancestor holding Kelp.sln and takes its
 * "content" subfolder, once per process; the search throws when no ancestor has the solution file.
 */
namespace Kelp.Composition.Tests;

/// <summary>The repository's content folder, found upwards from the test's output folder.</summary>
internal static class Content
{
    public static string Directory { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kelp.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("No Kelp.sln above " + AppContext.BaseDirectory);
    }
}
