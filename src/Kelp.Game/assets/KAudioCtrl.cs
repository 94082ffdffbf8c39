using Kelp.Engine.Core;
using Kelp.Game.Framework;

namespace Kelp.Game.Assets;

/// <summary>Lets scene content play sounds, and stops the ones it looped when it is switched off.</summary>
public sealed class KAudioCtrl : Component
{
    public List<string> mAudioList = [];

    protected override void OnCreated() => mAudioList = [];

    public void PlayAudio(string _name) => KelpGame.Instance.SendEvent(KEventName.E_AudioPlay, _name);

    public void PlayAudioLoop(string _name)
    {
        if (!mAudioList.Contains(_name))
        {
            mAudioList.Add(_name);
        }

        KelpGame.Instance.SendEvent(KEventName.E_AudioPlay, _name, true);
    }

    protected override void OnDisabled()
    {
        foreach (var name in mAudioList)
        {
            KelpGame.Instance.SendEvent(KEventName.E_AudioStop, name);
        }

        mAudioList.Clear();
    }
}
