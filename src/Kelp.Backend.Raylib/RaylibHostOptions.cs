namespace Kelp.Backend.Raylib;

/// <summary>How the window host starts.</summary>
public sealed record RaylibHostOptions
{
    /// <summary>The game's fixed screen size; the window may differ and is letterboxed.</summary>
    public int GameWidth { get; init; } = 1280;

    public int GameHeight { get; init; } = 720;

    /// <summary>Initial window size; defaults to the game size, shrunk to fit the monitor.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public string Title { get; init; } = "Kelp";

    /// <summary>Frame rate cap; 0 runs unthrottled (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>Folder of the application icon's PNGs (kelp-16.png … kelp-256.png); none found: the window system's icon.</summary>
    public string? IconDirectory { get; init; }

    /// <summary>Where the window was last run (null: a new window, centred on the first monitor).</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Folder of the material shaders.</summary>
    public string ShaderDirectory { get; init; } = Path.Combine("content", "shaders");
}
