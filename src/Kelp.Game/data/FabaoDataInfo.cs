using System.Text.Json.Serialization;

namespace Kelp.Game.Data;

/// <summary>The saved state of one treasure.</summary>
[Serializable]
public sealed class FabaoDataInfo
{
    [JsonPropertyOrder(0)]
    public bool isChoose;

    [JsonPropertyOrder(1)]
    public bool isUnlock;
}
