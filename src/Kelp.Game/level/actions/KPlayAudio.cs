/*
 * On entry, gets the owner's KAudioCtrl and starts the named sound on it, looped or once, then
 * finishes without waiting for the sound to end. An empty name starts nothing.
 */
using Kelp.Engine.StateMachines;
using Kelp.Game.Assets;

namespace Kelp.Game.Level;

/// <summary>Plays a sound through the owner's audio control; a looped one ends when the object goes away.</summary>
[Serializable]
[ActionCategory("Kelp")]
public sealed class KPlayAudio : FsmStateAction
{
    public FsmString audioName = new();
    public FsmBool isLoop = new(false);

    [NonSerialized]
    private KAudioCtrl? mKAudioCtrl;

    public override void OnEnter()
    {
        base.OnEnter();
        mKAudioCtrl = Utils.AddMissComponment<KAudioCtrl>(Owner);
        var name = audioName.Value;
        if (!string.IsNullOrEmpty(name))
        {
            // Passes along which field of this action asked for the sound.
            var askedBy = Where(nameof(audioName));
            if (isLoop.Value)
            {
                mKAudioCtrl.PlayAudioLoop(name, askedBy);
            }
            else
            {
                mKAudioCtrl.PlayAudio(name, askedBy);
            }
        }

        Finish();
    }
}
