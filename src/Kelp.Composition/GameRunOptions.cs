namespace Kelp.Composition;

/// <summary>What one run of the game is built from, whoever hosts it: the program, a test, a tool or the bench.</summary>
public sealed record GameRunOptions
{
    /// <summary>The content folder (scenes, tables, art, sounds).</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>The publisher SDK simulator serves ads and dialogs; false leaves the SDK's classes unregistered.</summary>
    public bool Simulator { get; init; } = true;

    /// <summary>Ads through the debug adapter, which answers at once, instead of the simulated SDK.</summary>
    public bool AdsDebug { get; init; }

    /// <summary>Seed of the simulator's fills and timings; null draws one.</summary>
    public int? SimulatorSeed { get; init; }

    /// <summary>The store channel the simulator reports; null for its default.</summary>
    public string? Channel { get; init; }

    /// <summary>The simulator's window keys (video fill, close) for a player at the keyboard.</summary>
    public bool SimulatorDebugKeys { get; init; }

    /// <summary>Level authoring: F5 reloads the tables and the running scene from disk.</summary>
    public bool Dev { get; init; }

    /// <summary>The linter's rules are run on the content the game meets, and what they find is logged once each.</summary>
    public bool CheckContent { get; init; } = true;

    /// <summary>The game's debug output goes to the log.</summary>
    public bool DebugLog { get; init; }

    /// <summary>Where settings come from instead of the process environment (tests).</summary>
    public Func<string, string?>? Environment { get; init; }

    /// <summary>Called when the game itself ends the run (the SDK's exit), after the save is written.</summary>
    public Action? Quit { get; init; }
}
