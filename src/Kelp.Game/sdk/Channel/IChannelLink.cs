namespace Kelp.Game.Sdk.QXChannel;

/// <summary>A channel component that takes the extra values of its channel row.</summary>
public interface IChannelLink
{
    void ChannelLink(object? _obj);
}
