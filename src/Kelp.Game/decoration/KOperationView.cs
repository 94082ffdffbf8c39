using Kelp.Engine.Core;

namespace Kelp.Game.Decoration;

/// <summary>The list side of a decoration box; built once when its box is created.</summary>
public abstract class KOperationView : Component
{
    public abstract void InitView();

    public abstract void UpdateView();
}
