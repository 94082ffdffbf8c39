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
}
