using System.Text.Json.Serialization;

namespace Kelp.Game.Data;

/// <summary>The player's progress as stored in the save file; members are written in this order.</summary>
[Serializable]
public sealed class KGameData
{
    /// <summary>Sound-effect volume, 0 … 100.</summary>
    [JsonPropertyOrder(0)]
    public int soundVolume;

    /// <summary>Background-music volume, 0 … 100.</summary>
    [JsonPropertyOrder(1)]
    public int musicVolume;

    [JsonPropertyOrder(2)]
    public int coinsCount;

    /// <summary>Path of the level to play next.</summary>
    [JsonPropertyOrder(3)]
    public string? curLvPath;

    /// <summary>Position of the furthest unlocked level in the levels ordered by number.</summary>
    [JsonPropertyOrder(4)]
    public int maxUnlockLv;

    /// <summary>Furniture type ID as decimal text → that type's choice and unlocks.</summary>
    [JsonPropertyOrder(5)]
    public Dictionary<string, FurnitureDataInfo>? furnitureDataInfoDic;

    /// <summary>Treasure ID as decimal text → its state.</summary>
    [JsonPropertyOrder(6)]
    public Dictionary<string, FabaoDataInfo>? fabaoDataInfoDic;

    // Written only once they hold something, so a save without them reads as before.

    /// <summary>Paths of the levels won at least once.</summary>
    [JsonPropertyOrder(7)]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<string>? wonLvPaths;

    /// <summary>Levels won so far, replays included.</summary>
    [JsonPropertyOrder(8)]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int levelsWon;

    /// <summary>The value of <see cref="levelsWon"/> from which the next free hint may be taken.</summary>
    [JsonPropertyOrder(9)]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int freeHintAt;
}
