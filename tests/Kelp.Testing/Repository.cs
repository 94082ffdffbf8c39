namespace Kelp.Testing;

/// <summary>The repository the tests were built from: its root (where Kelp.sln is) and its content folder.</summary>
public static class Repository
{
    private static readonly Lazy<string> FoundRoot = new(FindRoot);

    /// <summary>The folder of Kelp.sln, found above the test's output folder.</summary>
    public static string Root => FoundRoot.Value;

    /// <summary>The game's shipped content (scenes, tables, panels, art, sounds).</summary>
    public static string Content => System.IO.Path.Combine(Root, "content");

    /// <summary>A path inside the repository.</summary>
    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Kelp.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Kelp.sln not found above " + AppContext.BaseDirectory);
    }
}
