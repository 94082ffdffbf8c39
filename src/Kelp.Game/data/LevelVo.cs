namespace Kelp.Game.Data;

/// <summary>One level: its scene, its parts and their delays, its reward.</summary>
[Serializable]
public sealed class LevelVo : ITabItemWith1Key<string>
{
    /// <summary>"s" followed by the level number.</summary>
    public string? ID;

    /// <summary>The level's scene name.</summary>
    public string? Path;

    /// <summary>The following level's ID; empty or absent on the last level.</summary>
    public string? NextID;

    /// <summary>The part being played: live state of the level in play, 0 in every copy.</summary>
    public int PartIndex;

    public int PartAllNum;

    /// <summary>Per part, hundredths of a second between showing the part and starting it.</summary>
    public int[]? DelayTime;

    public int RewordCoin;

    public string GetKey1() => ID!;

    /// <summary>A private copy for the level in play; the table's row stays untouched.</summary>
    public LevelVo Clone() => new()
    {
        ID = ID,
        Path = Path,
        NextID = NextID,
        PartAllNum = PartAllNum,
        RewordCoin = RewordCoin,
        DelayTime = DelayTime is null ? null : (int[])DelayTime.Clone(),
        PartIndex = 0,
    };
}
