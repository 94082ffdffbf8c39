/*
 * On entry, plays or stops the owner's emitter according to IsPlay, then finishes without waiting
 * for the effect.
 */
using Kelp.Engine.Particles;
using Kelp.Engine.StateMachines;

namespace Kelp.Game.Level;

/// <summary>Starts or stops the owner's particle effect.</summary>
[Serializable]
[ActionCategory("Kelp")]
public sealed class KParticleCtrl : FsmStateAction
{
    public FsmBool IsPlay = new();

    [NonSerialized]
    private ParticleEmitter? mParticle;

    public override void OnEnter()
    {
        // The emitter is kept after the first find; while none is found, each entry looks again.
        mParticle ??= Owner.GetComponent<ParticleEmitter>();
        if (mParticle is not null)
        {
            if (IsPlay.Value)
            {
                mParticle.Play();
            }
            else
            {
                mParticle.Stop();
            }
        }

        Finish();
    }
}
