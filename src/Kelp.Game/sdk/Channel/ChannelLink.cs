using Kelp.Engine.Core;

namespace Kelp.Game.Sdk.QXChannel;

/// <summary>Marks a scene object for channel row <see cref="ID"/>; applied when the component is created.</summary>
public sealed class ChannelLink : Component
{
    public int ID;
    public SceneObject? Go;

    protected override void OnCreated() => ChannelManager.Instance.Awake(ID, Go ?? SceneObject);
}
