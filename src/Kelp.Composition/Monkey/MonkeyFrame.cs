using Kelp.Engine.Input;

namespace Kelp.Composition.Monkey;

/// <summary>A key press on a control of a panel, as the game's keyboard focus reported it.</summary>
public readonly record struct KeyPressOnPanel(string Panel, bool Implicit);

/// <summary>Something the player owns that became unlocked in the frame, with its price in coins (0 free, −1 by video).</summary>
public readonly record struct Unlocked(string What, int Price);

/// <summary>The state of the save file after a frame.</summary>
public enum SaveFileState
{
    /// <summary>No save file yet (before the game first saves).</summary>
    Absent,

    /// <summary>The file deciphers with the save key into a save record.</summary>
    Readable,

    /// <summary>The file exists but does not decipher into a save record.</summary>
    Unreadable,
}

/// <summary>
/// What one frame of the game showed, as the invariants see it: the input that reached it, and what
/// the game did and looked like afterwards. The observer fills it from the live game; a test can fill
/// one by hand to show an invariant what a fault looks like.
/// </summary>
public sealed record MonkeyFrame
{
    public long Frame { get; init; }

    public double Time { get; init; }

    /// <summary>The input whose first step reached the game in this frame.</summary>
    public MonkeyInput? Input { get; init; }

    /// <summary>The key that went down in this frame, or <see cref="Key.None"/>.</summary>
    public Key KeyDown { get; init; }

    /// <summary>True once the save is read or made (coins and the record mean something).</summary>
    public bool GameReady { get; init; }

    public IReadOnlyList<string> Errors { get; init; } = [];

    public int CoinsBefore { get; init; }

    public int CoinsAfter { get; init; }

    /// <summary>Each change of the coin total in the frame, in order (the sum is <see cref="CoinsAfter"/> − <see cref="CoinsBefore"/>).</summary>
    public IReadOnlyList<int> CoinChanges { get; init; } = [];

    public IReadOnlyList<Unlocked> Unlocks { get; init; } = [];

    /// <summary>How many times the game wrote its save in the frame.</summary>
    public int Saves { get; init; }

    public SaveFileState SaveFile { get; init; }

    /// <summary>The save file's record, written out again in the save's own format; null unless it is readable.</summary>
    public string? SaveFileRecord { get; init; }

    /// <summary>The game's record in memory in the same format; null before the game is ready.</summary>
    public string? MemoryRecord { get; init; }

    /// <summary>Scene loads asked for in the frame, by scene name.</summary>
    public IReadOnlyList<string> LoadsAsked { get; init; } = [];

    public IReadOnlyList<KeyPressOnPanel> KeyPresses { get; init; } = [];

    public string ActiveScene { get; init; } = string.Empty;

    public string? TopPanel { get; init; }

    /// <summary>A native view (a full-screen ad or a dialog) covered the game when the frame began.</summary>
    public bool ModalBefore { get; init; }

    public bool ModalAfter { get; init; }

    /// <summary>A native dialog is open after the frame.</summary>
    public bool DialogOpen { get; init; }

    public bool InputBanned { get; init; }

    public string? FocusBefore { get; init; }

    public string? FocusAfter { get; init; }

    /// <summary>The win panel shows after the frame, with the level's reward and the video's multiple.</summary>
    public bool WinPanelShown { get; init; }

    public int LevelReward { get; init; }

    public int VideoMultiple { get; init; }

    /// <summary>The lose panel offers a relive after the frame, at this price.</summary>
    public bool ReliveOffered { get; init; }

    public int RelivePrice { get; init; }

    /// <summary>The start panel shows and is the panel on top (only then may its coin key pay).</summary>
    public bool StartPanelOnTop { get; init; }

    /// <summary>The game asked to end the run in the frame.</summary>
    public bool QuitAsked { get; init; }

    /// <summary>Where the game is: scene, top panel, part, dialog line, ban, fade, native view, coins.</summary>
    public string Situation { get; init; } = string.Empty;
}
