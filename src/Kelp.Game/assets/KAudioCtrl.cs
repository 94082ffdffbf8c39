using Kelp.Engine.Core;
using Kelp.Game.Framework;

namespace Kelp.Game.Assets;

/// <summary>Lets scene content play sounds, and stops the ones it looped when it is switched off.</summary>
public sealed class KAudioCtrl : Component
{
    public List<string> mAudioList = [];

    protected override void OnCreated() => mAudioList = [];

    /// <summary><paramref name="_askedBy"/> names the content that asks for the sound, in the message when there is no such clip.</summary>
    public void PlayAudio(string _name, string? _askedBy = null) => KelpGame.Instance.SendEvent(KEventName.E_AudioPlay, _name, false, false, _askedBy ?? string.Empty);

    public void PlayAudioLoop(string _name, string? _askedBy = null)
    {
        if (!mAudioList.Contains(_name))
        {
            mAudioList.Add(_name);
        }

        KelpGame.Instance.SendEvent(KEventName.E_AudioPlay, _name, true, false, _askedBy ?? string.Empty);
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
