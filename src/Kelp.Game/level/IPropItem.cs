using Kelp.Engine.Core;

namespace Kelp.Game.Level;

/// <summary>A prop the player may choose.</summary>
public abstract class IPropItem : Component
{
    /// <summary>Puts the prop back into its unchosen look.</summary>
    public virtual void ResetSelf()
    {
    }
}
