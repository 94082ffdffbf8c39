using Kelp.ShotKit;

namespace Kelp.LevelShots;

/// <summary>The command line: which levels, where the content is and where the pictures go.</summary>
public sealed record ShotOptions(IReadOnlyList<string> Levels, string Content, string Output, string Language)
{
    public const string Usage = "usage: dotnet run --project tools/Kelp.LevelShots -- --level Level4 [--level Level5 ...] [--out folder] [--content folder] [--lang en]";

    public static ShotOptions? Parse(string[] args)
    {
        var levels = new List<string>();
        var repo = RepositoryFolder.Root;
        string content = Path.Combine(repo, "content");
        string output = Path.Combine(repo, "docs", "screenshots", "levels");
        string language = "en";
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--level": levels.Add(args[i + 1]); break;
                case "--out": output = Path.GetFullPath(args[i + 1]); break;
                case "--content": content = Path.GetFullPath(args[i + 1]); break;
                case "--lang": language = args[i + 1]; break;
                default: return null;
            }
        }

        return levels.Count == 0 || args.Length % 2 != 0 ? null : new ShotOptions(levels, content, output, language);
    }
}
