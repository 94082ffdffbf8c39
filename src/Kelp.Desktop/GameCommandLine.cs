/*
 * Declares the command line as static Option fields and turns a parsed line into a GameOptions for
 * the caller's delegate. Run registers the options, parses, and invokes an action that passes the
 * result through ToOptions to the delegate, whose return value becomes the exit code. Custom
 * parsers check the values of --frames, --monkey and --window; an error they add stops the action
 * from running. A new option needs a field, a place in the root command's list and a line in
 * ToOptions.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Kelp.Desktop;

/// <summary>The program's options and their parsing into <see cref="GameOptions"/>.</summary>
public static class GameCommandLine
{
    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window, GPU or sound device (a fixed 1/60 s step per frame).",
    };

    private static readonly Option<int> Frames = new("--frames")
    {
        Description = "Quit after N frames (0: run until the window is closed).",
        HelpName = "N",
        CustomParser = ParseFrames,
    };

    /// <summary>
    /// ToOptions passes on the full path, so a relative name is resolved against the current
    /// directory at that point.
    /// </summary>
    private static readonly Option<FileInfo?> Screenshot = new("--screenshot")
    {
        Description = "Write a PNG of the game screen after the last frame (after --frames N, or the first frame), then quit.",
        HelpName = "FILE",
    };

    /// <summary>
    /// It has no default value factory on purpose of the check in ToOptions, which tells an absent
    /// option by its missing result.
    /// </summary>
    private static readonly Option<(int Width, int Height)> Window = new("--window")
    {
        Description = $"The game's screen size, fixed for the run; the window is resizable and letterboxed [default: {GameOptions.DefaultWidth}x{GameOptions.DefaultHeight}].",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private static readonly Option<string?> Language = new("--lang")
    {
        Description = "Language instead of the system's: a tag such as en, zh-CN, zh-TW, ja, ko, or a table's key en, zh-cn, zh-hk, jp, ko.",
        HelpName = "TAG",
    };

    private static readonly Option<string?> Channel = new("--channel")
    {
        Description = "The store channel the simulated publisher SDK reports, e.g. default, oppo; the channel table picks its buttons [default: the channel the SDK configuration names, else default].",
        HelpName = "NAME",
    };

    private static readonly Option<DirectoryInfo?> DataDirectory = new("--data-dir")
    {
        Description = "Folder for the save file instead of the XDG data directory.",
        HelpName = "DIR",
    };

    private static readonly Option<bool> DebugLog = new("--debug-log")
    {
        Description = "Turn on the game's debug output.",
    };

    private static readonly Option<bool> AdsDebug = new("--ads-debug")
    {
        Description = "Serve ads from the debug adapter (instant, always filled) instead of the SDK simulator.",
    };

    private static readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "Play every level of the level table on the headless host at full speed and report (use with --headless).",
    };

    /// <summary>
    /// Absent, it yields 0, which means no random player was asked for; ParseSeconds therefore
    /// refuses an explicit 0.
    /// </summary>
    private static readonly Option<double> Monkey = new("--monkey")
    {
        Description = "Play N seconds of game time headless as a seeded random player, checking the game's invariants after every frame; exits 1 at the first broken one, with a report.",
        HelpName = "N",
        CustomParser = ParseSeconds,
    };

    /// <summary>
    /// The factory is needed although GameOptions.Seed also starts at 1: ToOptions assigns the
    /// parsed value every time, so without it an absent --seed would give 0. Keep the two defaults
    /// equal.
    /// </summary>
    private static readonly Option<int> Seed = new("--seed")
    {
        Description = "Seed of the random player's choices and the SDK simulator (with --monkey).",
        HelpName = "S",
        DefaultValueFactory = static _ => 1,
    };

    private static readonly Option<bool> Lint = new("--lint")
    {
        Description = "Check all content (tables, level scenes, references) and print one line per problem.",
    };

    private static readonly Option<bool> Dev = new("--dev")
    {
        Description = "For level authors: F5 reloads the tables and the running scene from disk and logs the linter's findings.",
    };

    private static readonly Option<bool> Demo = new("--demo")
    {
        Description = "Show the built-in engine demo instead of the game.",
    };

    private static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Show one scene of the content folder on its own (for example EngineDemo) instead of the game.",
    };

    /// <summary>Parses the arguments and runs <paramref name="run"/> with them; returns the exit code.</summary>
    public static int Run(string[] args, Func<GameOptions, int> run)
    {
        // An option missing from this list is rejected as unknown when typed.
        var root = new RootCommand("Kelp: a casual story-puzzle game.")
        {
            Headless, Frames, Screenshot, Window, Language, Channel, DataDirectory, DebugLog, AdsDebug, Autoplay, Monkey, Seed, Lint, Dev, Demo, Scene,
        };
        root.SetAction(result => run(ToOptions(result)));
        // On a parse error Invoke prints the errors and returns a non-zero code without calling
        // the delegate; the root command's built-in help also ends here.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Copies every option into the record, overriding the record's own initial values.
    /// ContentDirectory has no option and so keeps its default beside the program.
    /// </summary>
    internal static GameOptions ToOptions(ParseResult result)
    {
        // GetValue would give (0, 0) for an absent --window, so the default size is put in here.
        var (width, height) = result.GetResult(Window) is null ? (GameOptions.DefaultWidth, GameOptions.DefaultHeight) : result.GetValue(Window);
        return new GameOptions
        {
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            ScreenshotPath = result.GetValue(Screenshot)?.FullName,
            ScreenWidth = width,
            ScreenHeight = height,
            Language = result.GetValue(Language),
            Channel = result.GetValue(Channel),
            DataDirectory = result.GetValue(DataDirectory)?.FullName,
            DebugLog = result.GetValue(DebugLog),
            AdsDebug = result.GetValue(AdsDebug),
            Autoplay = result.GetValue(Autoplay),
            MonkeySeconds = result.GetValue(Monkey),
            Seed = result.GetValue(Seed),
            Lint = result.GetValue(Lint),
            Dev = result.GetValue(Dev),
            Demo = result.GetValue(Demo),
            Scene = result.GetValue(Scene),
        };
    }

    private static int ParseFrames(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // NumberStyles.None admits digits only, so "-5", "+5", " 5" and "1,000" all fail, as does
        // a number too large for an int. The invariant culture keeps the result the same on every
        // system.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
        {
            return frames;
        }

        result.AddError($"--frames expects a whole number of frames, 0 or more; got '{text}'.");
        // Only a placeholder to satisfy the return type; the added error keeps it from reaching
        // the delegate.
        return 0;
    }

    private static double ParseSeconds(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // A decimal point is allowed but no sign or exponent: "1.5" passes, "-1" and "1e3" do not.
        // The range test also turns away NaN and infinity, and its upper end, 86400 seconds, is 24
        // hours.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds <= 86400)
        {
            return seconds;
        }

        result.AddError($"--monkey expects seconds of game time, more than 0 (up to 86400); got '{text}'.");
        return 0;
    }

    private static (int, int) ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        var parts = text.Split('x', 'X');
        // Exactly two parts are required, so "1280" and "1280x720x2" fail here, while "1280X720"
        // passes. Both limits are inclusive: 16x16 and 8192x8192 are accepted.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 16 and <= 8192 && h is >= 16 and <= 8192)
        {
            return (w, h);
        }

        result.AddError($"--window expects WIDTHxHEIGHT in pixels (16 to 8192 each), such as 1280x720; got '{text}'.");
        return default;
    }
}
