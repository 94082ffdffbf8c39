using Kelp.Engine.Core;

namespace Kelp.Engine.Animation;

/// <summary>Advances every enabled animator and clip player by the frame's game time.</summary>
public sealed class AnimationSystem : AdvancingSystem<IAnimated>
{
    public override int Order => 10;

    protected override string WorkName => "Animation";

    protected override void Advance(IAnimated member, float delta) => member.Advance(delta);
}
