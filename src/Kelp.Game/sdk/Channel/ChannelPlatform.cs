namespace Kelp.Game.Sdk.QXChannel;

/// <summary>Store-specific services of the channel the game was published on.</summary>
public abstract class ChannelPlatform
{
    public virtual void VerifiedInfo()
    {
    }
}

/// <summary>A store without services of its own.</summary>
public sealed class DefualtPlatform : ChannelPlatform
{
}

/// <summary>The Oppo store: real-name verification through its game centre.</summary>
public sealed class Oppo : ChannelPlatform
{
    public override void VerifiedInfo() => QXPluginSDKMgr.QXOtherSDKPlugin?.CustomMethod("OppoGameCenter", "DoGetVerifiedInfo");
}
