using Kelp.Engine.Core;

namespace Kelp.Desktop;

/// <summary>What the program starts once the world is ready: the game, or the demo scene until the game exists; disposed after the last frame.</summary>
public interface IGameEntry : IDisposable
{
    void Start(World world, GameOptions options);

    /// <summary>The colour the window shows as soon as it opens, before the world's first frame.</summary>
    Color Backdrop(GameOptions options) => Color.Black;

    /// <summary>Why the game could not start, once it has said so; the program then exits non-zero.</summary>
    string? StartUpFailure => null;
}
