using Kelp.Engine.Core;

namespace Kelp.Game.Level;

/// <summary>What choosing a prop leads to: plays the result, then reports whether the part is won.</summary>
public abstract class KResultNode : Component
{
    public abstract void ActivateNodeFunc(Action<bool> _callBack);
}
