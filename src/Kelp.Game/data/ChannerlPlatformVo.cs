namespace Kelp.Game.Data;

/// <summary>One store channel; the row "default" serves every channel without a row of its own.</summary>
[Serializable]
public sealed class ChannerlPlatformVo : ITabItemWith1Key<string>
{
    public string? Name;

    /// <summary>The channel-platform class to create for this channel.</summary>
    public string? ClassName;

    /// <summary>Asset name of this channel's channel-info table.</summary>
    public string? ChannelCfgPath;

    public string GetKey1() => Name!;
}
