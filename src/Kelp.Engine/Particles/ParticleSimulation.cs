using Kelp.Engine.Animation;
using Kelp.Engine.Core;

namespace Kelp.Engine.Particles;

/// <summary>Moves every enabled particle emitter on by the frame's game time, after tweens and animation.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private readonly LiveList<ParticleEmitter> _members = new();

    public FramePhase Phase => FramePhase.Advance;

    public int Order => 20;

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
                    member.Simulate(delta);
                }
                catch (Exception e)
                {
                    Log.Error($"Particles of {member} failed: {e}");
                }
            }
        }
        finally
        {
            _members.EndWalk();
        }
    }

    internal void Add(ParticleEmitter emitter) => _members.Add(emitter);

    internal void Remove(ParticleEmitter emitter) => _members.Remove(emitter);
}
