/*
 * Runs the kit from its arguments: it checks them, settles the content folder, compiles the level
 * sources through KitBuild and then either writes the results or reports what is out of date. The
 * exit code is 0 for success, 1 for mistakes in the sources or, under check, stale files, and 2
 * for wrong usage or no content folder.
 */
using Kelp.LevelKit.Compile;

namespace Kelp.LevelKit;

/// <summary>The kit's command line: build or check, on the repository's content folder unless told.</summary>
public static class KitCommand
{
    public const string Usage = "usage: Kelp.LevelKit build|check [--content <content folder>]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] is not ("build" or "check"))
        {
            error.WriteLine(Usage);
            return 2;
        }

        string? content = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length)
            {
                // Steps over the value as well, so the loop does not take the folder for an
                // option; when the option is repeated, the last folder wins.
                content = args[++i];
            }
            else
            {
                error.WriteLine(Usage);
                return 2;
            }
        }

        content ??= FindContent();
        if (content is null || !Directory.Exists(content))
        {
            error.WriteLine("no content folder: run from the repository or pass --content");
            return 2;
        }

        content = Path.GetFullPath(content);
        var (files, errors) = KitBuild.Compile(content);
        // Mistakes end the run before Write is reached, so a failed compile leaves the tables as
        // they were.
        if (errors.Count > 0)
        {
            foreach (var e in errors)
            {
                error.WriteLine(e.ToString());
            }

            error.WriteLine(errors.Count == 1 ? "1 mistake in the level sources" : errors.Count + " mistakes in the level sources");
            return 1;
        }

        // Must come before Write: afterwards a build could no longer tell which files had
        // differed.
        var stale = KitBuild.Stale(content, files);
        if (args[0] == "check")
        {
            foreach (var path in stale)
            {
                error.WriteLine("content/" + path + ": differs from what its level sources compile to; run: dotnet run --project tools/Kelp.LevelKit -- build");
            }

            return stale.Count == 0 ? 0 : 1;
        }

        KitBuild.Write(content, files);
        foreach (var path in stale)
        {
            output.WriteLine("wrote content/" + path);
        }

        output.WriteLine(stale.Count == 0 ? "levels up to date" : stale.Count + " files written");
        return 0;
    }

    /// <summary>The content folder of the repository around the working folder.</summary>
    public static string? FindContent()
    {
        // Climbs from the working folder to the nearest one holding the solution. The path
        // returned may not exist, which is why Run tests it.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kelp.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        return null;
    }
}
