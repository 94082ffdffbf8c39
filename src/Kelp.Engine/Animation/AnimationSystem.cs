using Kelp.Engine.Core;

namespace Kelp.Engine.Animation;

/// <summary>Advances every enabled animator and clip player by the frame's game time.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly LiveList<IAnimated> _members = new();

    public FramePhase Phase => FramePhase.Advance;

    public int Order => 10;

    public int Count => _members.Count;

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
                    member.Advance(delta);
                }
                catch (Exception e)
                {
                    Log.Error($"Animation of {member} failed: {e}");
                }
            }
        }
        finally
        {
            _members.EndWalk();
        }
    }

    internal void Add(IAnimated member) => _members.Add(member);

    internal void Remove(IAnimated member) => _members.Remove(member);
}
