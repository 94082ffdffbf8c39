using Kelp.Engine.Core;

namespace Kelp.Composition;

/// <summary>Runs an action once, at the end of the first frame a condition holds.</summary>
internal sealed class WhenReady(Func<bool> condition, Action action) : IFrameSystem
{
    public FramePhase Phase => FramePhase.EndOfFrame;

    // Before the content checks start in the same frame, so a scene it builds is checked with those built before.
    public int Order => -1;

    /// <summary>True once the action has run.</summary>
    public bool Done { get; private set; }

    public void Run(World world)
    {
        if (Done || !condition())
        {
            return;
        }

        Done = true;
        action();
    }
}
