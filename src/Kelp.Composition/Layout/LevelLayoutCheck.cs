using System.Globalization;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Game.Level;
using Kelp.Lint;

namespace Kelp.Composition.Layout;

/// <summary>
/// The layout check of the level scenes, on the game as it plays: every level of the table is played
/// headlessly by the autoplayer (each losing prop, then the winner) at the reference screen and at a
/// narrow (4:3) and a wide (21:9) one, and what the player sees is measured in screen pixels.
///
/// What it calls things, from what the scenes hold:
/// - a part is the object that holds the part's prop group (the group's parent);
/// - a card is a prop of the group, drawn where its largest sprite is (the card under the prop's picture);
/// - the backdrop is a sprite under an object named "Backdrop", or one covering half the camera's view;
/// - a character is any other sprite of the part that is not under the prop group, a result node or
///   the switching items;
/// - a result actor is a sprite below a result node, taken the first frame it shows at half strength
///   during the outcome (the chosen prop's own item, a character standing where it stood at the choice
///   and a flash over a quarter of the screen excepted);
/// - a bubble is a shown image at the top of the level scene's own canvas;
/// - the HUD's pieces are what each top child of the in-game panel draws; the banner's area is the
///   bottom strip the banner takes, kept free in every level, and any banner placed elsewhere;
/// - a dialog line's speaker is a shown sprite named after the line's head (the object or one of its
///   parents, or the sprite's name, or the head's picture); a bubble's speaker is the part's character
///   nearest to the bubble;
/// - a card's position is its place in reading order (left to right, top to bottom in a column).
/// Sprites are measured by their drawn pixels as the screen turns and scales them (a clear margin in
/// the picture or a tilted card's corners do not count).
///
/// Rules, each with a margin of <see cref="Margin"/> px so touching edges pass:
/// - at the moment of choice no card covers a character's drawn pixels; while the cards show, none
///   covers a result actor or a bubble;
/// - every card and every bubble lies inside the camera's view, clear of the HUD's pieces and the
///   banner's area;
/// - the speaker of a dialog line is on screen (shown, half of it or more inside the view) when the
///   line can first be tapped on, and the speaker of a bubble shown in a part's intro is on screen
///   while it shows;
/// - in a level no card position wins more than half of the parts, and over all levels none wins more
///   than <see cref="MostWinsOverall"/> of the parts (counted on the reference screen, at each part's
///   first moment of choice that shows its winner).
/// A fault is named once, on the first screen that shows it.
/// </summary>
public static class LevelLayoutCheck
{
    public const float Margin = 4f;

    public const double MostWinsInALevel = 0.5;

    public const double MostWinsOverall = 0.4;

    /// <summary>Where the problems of all levels together are named: the table that lists them.</summary>
    public const string LevelTable = "TextAsset/Configs/LevelCfg.json";

    /// <summary>The reference screen first (the winners are counted there), then 4:3 and 21:9.</summary>
    public static readonly IReadOnlyList<ScreenSize> Screens = [new(1280, 720), new(1024, 768), new(1680, 720)];

    /// <summary>The check on every screen of <see cref="Screens"/>, as the linter runs it.</summary>
    public static IReadOnlyList<LintProblem> Lint(string contentRoot) => Run(contentRoot, Screens);

    public static IReadOnlyList<LintProblem> Run(string contentRoot, IReadOnlyList<ScreenSize> screens)
    {
        var findings = new LayoutFindings();
        for (var i = 0; i < screens.Count; i++)
        {
            PlayAt(contentRoot, screens[i], findings, countWinners: i == 0);
        }

        findings.JudgeWinners();
        return findings.Problems;
    }

    /// <summary>Left to right; cards stacked in a column (centres closer than half a card) top to bottom.</summary>
    public static List<T> ReadingOrder<T>(IReadOnlyList<T> items, Func<T, RectF> rectOf)
    {
        var byX = new List<T>(items);
        byX.Sort((a, b) => rectOf(a).Center.X.CompareTo(rectOf(b).Center.X));
        var ordered = new List<T>(items.Count);
        var column = new List<T>();
        foreach (var item in byX)
        {
            if (column.Count > 0 && rectOf(item).Center.X - rectOf(column[0]).Center.X >= 0.5f * MathF.Min(rectOf(item).Width, rectOf(column[0]).Width))
            {
                Flush();
            }

            column.Add(item);
        }

        Flush();
        return ordered;

        void Flush()
        {
            column.Sort((a, b) => rectOf(a).Center.Y.CompareTo(rectOf(b).Center.Y));
            ordered.AddRange(column);
            column.Clear();
        }
    }

    private static void PlayAt(string contentRoot, ScreenSize screen, LayoutFindings findings, bool countWinners)
    {
        var data = Directory.CreateTempSubdirectory("kelp-layout-");
        try
        {
            using var run = HeadlessGameRun.Prepare(new GameRunOptions { ContentDirectory = contentRoot, SimulatorSeed = 1 }, screen.Width, screen.Height, dataDirectory: data.FullName);
            run.World.DrawsFrames = false;

            // The camera's idle drift picks its way by chance; one way makes every run measure the same.
            KCameraCtrl.RandomDraw = static () => 0;
            var player = new AutoPlayer(run, TextWriter.Null);
            var watcher = new LayoutWatcher(run, screen, findings, countWinners);
            player.AfterFrame = watcher.AfterFrame;
            player.ChoiceOpen = watcher.AtChoice;
            if (!player.Boot(out var failure))
            {
                findings.Add(new LintProblem(LevelLayoutCheck.LevelTable, string.Empty, string.Empty, $"the layout check could not start the game at {screen}: {failure}"));
                return;
            }

            foreach (var level in player.Run().Levels)
            {
                if (!level.Won)
                {
                    findings.Add(new LintProblem(LayoutWatcher.SceneFile(level.Path), string.Empty, string.Empty,
                        $"the layout check could not play the level through at {screen}: {level.Failure}"));
                }
            }
        }
        finally
        {
            KCameraCtrl.RandomDraw = KCameraCtrl.DefaultRandomDraw;
            data.Delete(recursive: true);

            // A run's images are large objects the collector leaves for long; the next run would stack its own on top.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}

/// <summary>A screen the check plays on, in pixels.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}

/// <summary>The problems found so far, each once, and the winning positions seen.</summary>
internal sealed class LayoutFindings
{
    private readonly HashSet<string> mSeen = new(StringComparer.Ordinal);
    private readonly List<LintProblem> mProblems = [];

    // Level file → part → the winner's position (1 = first card) and the number of cards.
    private readonly SortedDictionary<string, SortedDictionary<int, (int Position, int Cards)>> mWinners = new(new LevelOrder());

    public IReadOnlyList<LintProblem> Problems => mProblems;

    /// <summary>Adds a problem unless one of the same kind was already named for the same thing (the key).</summary>
    public void Add(LintProblem problem, string? key = null)
    {
        if (mSeen.Add(key ?? problem.ToString()))
        {
            mProblems.Add(problem);
        }
    }

    public void Winner(string file, int part, int position, int cards)
    {
        if (!mWinners.TryGetValue(file, out var parts))
        {
            parts = [];
            mWinners[file] = parts;
        }

        parts.TryAdd(part, (position, cards));
    }

    public void JudgeWinners()
    {
        var overall = new SortedDictionary<int, List<string>>();
        var total = 0;
        foreach (var (file, parts) in mWinners)
        {
            var byPosition = new SortedDictionary<int, List<int>>();
            foreach (var (part, (position, _)) in parts)
            {
                Bucket(byPosition, position).Add(part);
                Bucket(overall, position).Add(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileNameWithoutExtension(file)} part {part}"));
                total++;
            }

            foreach (var (position, winning) in byPosition)
            {
                if (winning.Count > parts.Count * LevelLayoutCheck.MostWinsInALevel)
                {
                    Add(new LintProblem(file, string.Empty, "winner", string.Create(CultureInfo.InvariantCulture,
                        $"the {Ordinal(position)} card wins {winning.Count} of {parts.Count} parts (parts {string.Join(", ", winning)}), more than half")));
                }
            }
        }

        foreach (var (position, winning) in overall)
        {
            if (winning.Count > total * LevelLayoutCheck.MostWinsOverall)
            {
                Add(new LintProblem(LevelLayoutCheck.LevelTable, string.Empty, "winner", string.Create(CultureInfo.InvariantCulture,
                    $"over all levels the {Ordinal(position)} card wins {winning.Count} of {total} parts ({100.0 * winning.Count / total:0} %), more than {LevelLayoutCheck.MostWinsOverall * 100:0} %: {string.Join(", ", winning)}")));
            }
        }
    }

    internal static string Ordinal(int position) => position switch
    {
        1 => "first",
        2 => "second",
        3 => "third",
        4 => "fourth",
        _ => position.ToString(CultureInfo.InvariantCulture) + "th",
    };

    private static List<T> Bucket<T>(SortedDictionary<int, List<T>> buckets, int position)
    {
        if (!buckets.TryGetValue(position, out var list))
        {
            list = [];
            buckets[position] = list;
        }

        return list;
    }

    /// <summary>Level2 before Level10.</summary>
    private sealed class LevelOrder : IComparer<string>
    {
        public int Compare(string? x, string? y)
        {
            var byNumber = Number(x).CompareTo(Number(y));
            return byNumber != 0 ? byNumber : string.CompareOrdinal(x, y);
        }

        private static int Number(string? file)
        {
            var digits = new string((file ?? string.Empty).Where(char.IsAsciiDigit).ToArray());
            return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
        }
    }
}
