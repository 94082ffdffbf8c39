namespace Kelp.Game.Data;

/// <summary>One channel-dependent scene hook.</summary>
[Serializable]
public sealed class ChannelInfoVo : ITabItemWith1Key<int>
{
    public int ID;

    /// <summary>0: add the component named in <see cref="Info"/>; 1: replace the object by the resource named there; else nothing.</summary>
    public int Type = -1;

    public string? Info;

    /// <summary>Free parameters handed to the added component.</summary>
    public Dictionary<string, string>? Others;

    public int GetKey1() => ID;
}
