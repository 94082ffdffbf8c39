namespace Kelp.Engine.Core;

/// <summary>
/// A frame system that moves each enabled member on by the frame's game time; members may join or
/// leave during the walk, and one member's failure is logged without stopping the others.
/// </summary>
public abstract class AdvancingSystem<T> : IFrameSystem
    where T : class
{
    private readonly LiveList<T> _members = new();

    public FramePhase Phase => FramePhase.Advance;

    public abstract int Order { get; }

    public int Count => _members.Count;

    /// <summary>Names the work in a failure's log line ("Animation", "Particles").</summary>
    protected abstract string WorkName { get; }

    public void Run(World world)
    {
        var delta = world.Time.Delta;
        _members.BeginWalk();
        try
        {
            for (var i = 0; i < _members.SlotCount; i++)
            {
                var member = _members[i];
                if (member is null)
                {
                    continue;
                }

                try
                {
                    Advance(member, delta);
                }
                catch (Exception e)
                {
                    Log.Error($"{WorkName} of {member} failed: {e}");
                }
            }
        }
        finally
        {
            _members.EndWalk();
        }
    }

    protected abstract void Advance(T member, float delta);

    internal void Add(T member) => _members.Add(member);

    internal void Remove(T member) => _members.Remove(member);
}
