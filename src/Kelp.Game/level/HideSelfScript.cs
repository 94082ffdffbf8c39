using Kelp.Engine.Core;

namespace Kelp.Game.Level;

/// <summary>Hides its own object before its first frame.</summary>
public sealed class HideSelfScript : Component
{
    protected override void OnStart() => SceneObject.SetActive(false);
}
