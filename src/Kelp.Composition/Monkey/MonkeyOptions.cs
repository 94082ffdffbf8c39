namespace Kelp.Composition.Monkey;

/// <summary>What a random player's run is made of.</summary>
public sealed record MonkeyOptions
{
    /// <summary>The content folder (scenes, tables, art, sounds).</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Seeds every random choice of the player and the SDK simulator's fills and timings.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Game seconds to play, at 1/60 s a frame.</summary>
    public double Seconds { get; init; } = 60;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>The player's language (an IETF tag such as "zh-CN").</summary>
    public string Language { get; init; } = "en";

    /// <summary>Where the save is written; null for a fresh folder that is deleted afterwards.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The rules checked after every frame, made afresh for each run.</summary>
    public Func<IReadOnlyList<IMonkeyInvariant>> Invariants { get; init; } = MonkeyPlayer.DefaultInvariants;

    /// <summary>Called once the game's start-up has begun, before the first frame is played.</summary>
    public Action<HeadlessGameRun>? Started { get; init; }
}
