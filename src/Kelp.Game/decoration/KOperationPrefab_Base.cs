using Kelp.Engine.Core;

namespace Kelp.Game.Decoration;

/// <summary>A display root in the room: shows the one object chosen for its place.</summary>
public class KOperationPrefab_Base : Component
{
    public virtual void UpdateShowItem(SceneObject? _go, bool _isAddition)
    {
    }
}
