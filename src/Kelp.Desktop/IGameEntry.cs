using Kelp.Engine.Core;

namespace Kelp.Desktop;

/// <summary>What the program starts once the world is ready: the game, or the demo scene until the game exists; disposed after the last frame.</summary>
public interface IGameEntry : IDisposable
{
    void Start(World world, GameOptions options);

    /// <summary>Why the game could not start, once it has said so; the program then exits non-zero.</summary>
    string? StartUpFailure => null;
}
