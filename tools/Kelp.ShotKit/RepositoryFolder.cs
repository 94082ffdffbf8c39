namespace Kelp.ShotKit;

/// <summary>Where the repository is for programs run from it: the folder holding Kelp.sln above the build output.</summary>
public static class RepositoryFolder
{
    public static string Root
    {
        get
        {
            var directory = new DirectoryInfo(AppContext.BaseDirectory);
            while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Kelp.sln")))
            {
                directory = directory.Parent;
            }

            return directory?.FullName ?? Directory.GetCurrentDirectory();
        }
    }

    public static string Content => Path.Combine(Root, "content");
}
