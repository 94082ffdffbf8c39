using Kelp.Engine.Core;

namespace Kelp.Desktop;

/// <summary>What the program starts once the world is ready: the game, or the demo scene until the game exists.</summary>
public interface IGameEntry
{
    void Start(World world, GameOptions options);
}
