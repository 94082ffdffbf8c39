/*
 * Takes the folder named by the environment variable when it exists; otherwise climbs from the
 * start directory, by default the program's base directory, through its parents and returns the
 * first existing "content" directory, or null once the root has been tried without success.
 */
namespace Kelp.Engine.Content;

/// <summary>Finds the game's content folder: KELP_CONTENT when set, else the nearest "content" folder above the program.</summary>
public static class ContentFolder
{
    public const string EnvironmentVariable = "KELP_CONTENT";

    public static string? Find(string? start = null)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment) && Directory.Exists(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
