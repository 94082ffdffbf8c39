using Kelp.Engine.Core;

namespace Kelp.Engine.Particles;

/// <summary>Moves every enabled particle emitter on by the frame's game time, after tweens and animation.</summary>
public sealed class ParticleSimulation : AdvancingSystem<ParticleEmitter>
{
    public override int Order => 20;

    protected override string WorkName => "Particles";

    protected override void Advance(ParticleEmitter member, float delta) => member.Simulate(delta);
}
