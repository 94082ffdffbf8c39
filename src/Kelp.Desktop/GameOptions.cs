namespace Kelp.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>No window, GPU or sound: the engine's headless devices, a fixed step per frame.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>PNG written after the last frame (after <see cref="Frames"/>, or the first when none is given).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The game's fixed screen size; the window starts at it and may be resized.</summary>
    public int ScreenWidth { get; init; } = DefaultWidth;

    public int ScreenHeight { get; init; } = DefaultHeight;

    /// <summary>Language to use instead of the system's (an IETF tag such as "zh-CN").</summary>
    public string? Language { get; init; }

    /// <summary>The store channel the simulated SDK reports; null for its default.</summary>
    public string? Channel { get; init; }

    /// <summary>Where the save file lives instead of the XDG data directory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Turns on the game's debug output.</summary>
    public bool DebugLog { get; init; }

    /// <summary>Ads through the debug adapter, which answers at once, instead of the simulated publisher SDK.</summary>
    public bool AdsDebug { get; init; }

    /// <summary>Plays every level on the headless host and reports, instead of running the game.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Seconds of game time for the seeded random player; 0 runs the game instead.</summary>
    public double MonkeySeconds { get; init; }

    /// <summary>Seed of the random player and the SDK simulator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Checks the content folder and reports its problems, instead of running the game.</summary>
    public bool Lint { get; init; }

    /// <summary>Level authoring: F5 reloads the tables and the running scene from disk.</summary>
    public bool Dev { get; init; }

    /// <summary>Shows the built-in engine demo instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Shows this scene of the content folder on its own instead of the game.</summary>
    public string? Scene { get; init; }

    /// <summary>The content folder shipped beside the program.</summary>
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
}
