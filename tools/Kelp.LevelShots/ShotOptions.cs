/*
 * Reads flag and value pairs into one immutable record, or gives null for a command line it cannot
 * accept, on which the caller prints the usage text and exits with code 2.
 */
using Kelp.ShotKit;

namespace Kelp.LevelShots;

/// <summary>The command line: which levels, where the content is, where the pictures go, and whether every losing prop of a part is played or only its first.</summary>
public sealed record ShotOptions(IReadOnlyList<string> Levels, string Content, string Output, string Language, bool EveryLoser = false)
{
    public const string Usage = "usage: dotnet run --project tools/Kelp.LevelShots -- --level Level4 [--level Level5 ...] [--out folder] [--content folder] [--lang en] [--losers first|all]";

    public static ShotOptions? Parse(string[] args)
    {
        var levels = new List<string>();
        var repo = RepositoryFolder.Root;
        string content = Path.Combine(repo, "content");
        string output = Path.Combine(repo, "docs", "screenshots", "levels");
        string language = "en";
        var everyLoser = false;
        // Stops before an unpaired last argument, so args[i + 1] always exists; a repeated --level
        // adds a level, while for the other flags the last value wins.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--level": levels.Add(args[i + 1]); break;
                case "--out": output = Path.GetFullPath(args[i + 1]); break;
                case "--content": content = Path.GetFullPath(args[i + 1]); break;
                case "--lang": language = args[i + 1]; break;
                // Any value but these two fails the guard and falls to the default case, rejecting
                // the whole command line.
                case "--losers" when args[i + 1] is "first" or "all": everyLoser = args[i + 1] == "all"; break;
                default: return null;
            }
        }

        // An odd count means a flag without its value, which the loop left unread.
        return levels.Count == 0 || args.Length % 2 != 0 ? null : new ShotOptions(levels, content, output, language, everyLoser);
    }
}
