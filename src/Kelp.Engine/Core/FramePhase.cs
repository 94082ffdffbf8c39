namespace Kelp.Engine.Core;

/// <summary>Where in the frame a system runs; see <see cref="World.Frame"/>.</summary>
public enum FramePhase
{
    /// <summary>After input is polled and the main-thread queue ran: pointer dispatch.</summary>
    Input,

    /// <summary>After component updates and routines: tweens, animation, particles, state machines.</summary>
    Advance,

    /// <summary>Between the renderer's frame begin and end, by order: world cameras, UI, GUI pass, overlays.</summary>
    Draw,

    /// <summary>After deferred destruction, before scene switches.</summary>
    EndOfFrame,
}

/// <summary>A piece of the engine ticked by the world in one phase of every frame.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>Lower runs first within a phase.</summary>
    int Order { get; }

    void Run(World world);
}

/// <summary>Draw orders of the built-in draw systems.</summary>
public static class DrawOrder
{
    public const int WorldCameras = 0;
    public const int Canvas = 100;
    public const int GuiPass = 200;
    public const int Overlays = 300;
}
