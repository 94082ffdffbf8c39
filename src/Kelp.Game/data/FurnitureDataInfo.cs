using System.Text.Json.Serialization;

namespace Kelp.Game.Data;

/// <summary>The saved state of one furniture type.</summary>
[Serializable]
public sealed class FurnitureDataInfo
{
    /// <summary>ID of the chosen option; 0 for none.</summary>
    [JsonPropertyOrder(0)]
    public int chooseID;

    /// <summary>IDs of the unlocked options in the order of unlocking.</summary>
    [JsonPropertyOrder(1)]
    public List<int>? unlockList;

    /// <summary>Copy of the type's style path, made when the entry was created.</summary>
    [JsonPropertyOrder(2)]
    public string? FurnitureStylePath;
}
