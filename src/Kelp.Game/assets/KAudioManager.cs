using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Game.Framework;

namespace Kelp.Game.Assets;

/// <summary>Background music on one source and sound effects on a fixed pool, all on the root object.</summary>
public sealed class KAudioManager : IGameManagerBase
{
    private KAudioSource mKAudioSourceBgm = new(null);
    private KAudioSource[] mAudioSourceList = [];

    public KAudioManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
    }

    public KAudioSource BgmSource => mKAudioSourceBgm;

    public IReadOnlyList<KAudioSource> Pool => mAudioSourceList;

    public override void InitFunc()
    {
        mAudioSourceList = new KAudioSource[KConst.O_AudioSourceCount];
        mKAudioSourceBgm = new KAudioSource(KGameInit.AddComToKelpGameGo<AudioSource>(true));
        for (var i = 0; i < mAudioSourceList.Length; i++)
        {
            mAudioSourceList[i] = new KAudioSource(KGameInit.AddComToKelpGameGo<AudioSource>(true));
        }

        mKelpGame.AddEvent(KEventName.E_AudioPlay, PlaySoundFunc);
        mKelpGame.AddEvent(KEventName.E_AudioStop, StopSoundFunc);
        mKelpGame.AddEvent(KEventName.E_BgmStop, BgmStopFunc);
    }

    /// <summary>Payload: clip name, loop (optional), as music (optional), the content that asks (optional, for messages).</summary>
    public void PlaySoundFunc(object[] _args)
    {
        var name = _args.Length > 0 ? _args[0] as string : null;
        Log.Info("播放   " + name);
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        var loop = _args.Length >= 2 && _args[1] is true;
        if (_args.Length > 2 && _args[2] is true)
        {
            PlayBgm(name);
            return;
        }

        PlaySound(name, loop, _args.Length > 3 && _args[3] is string { Length: > 0 } askedBy ? askedBy : null);
    }

    /// <summary>Stops the first pool source playing the clip; the music source is never searched.</summary>
    public void StopSoundFunc(object[] _args)
    {
        var name = _args.Length > 0 ? _args[0] as string : null;
        Log.Info("尝试停止   " + name);
        foreach (var audio in mAudioSourceList)
        {
            if (audio.source?.Clip is { } clip && string.Equals(clip.Name, name, StringComparison.Ordinal))
            {
                audio.Release();
                Log.Info("停止成功   " + name);
                return;
            }
        }

        Log.Info("停止失败   " + name);
    }

    /// <summary>The music keeps playing, silent.</summary>
    public void BgmStopFunc(object[] _args) => mKAudioSourceBgm.StopBgmFunc();

    /// <summary>The source is reserved before the clip arrives, so sounds asked for in one frame get different sources.</summary>
    public void PlaySound(string _name, bool _isLoop, string? _askedBy = null)
    {
        var chosen = mAudioSourceList[0];
        foreach (var audio in mAudioSourceList)
        {
            if (!audio.isDirty)
            {
                audio.isDirty = true;
                chosen = audio;
                break;
            }
        }

        CreateAudioClip(_name, _askedBy, clip =>
        {
            chosen.isLoop = _isLoop;
            SetVolume(chosen, mKelpGame.KGameDataManager.SoundVolume);
            chosen.PlaySound(clip);
        });
    }

    /// <summary>Asking again for the music already playing re-applies the saved volume without restarting it.</summary>
    public void PlayBgm(string _name)
    {
        CreateAudioClip(_name, clip =>
        {
            mKAudioSourceBgm.isLoop = true;
            mKAudioSourceBgm.isBgm = true;
            SetVolume(mKAudioSourceBgm, mKelpGame.KGameDataManager.MusicVolume);
            mKAudioSourceBgm.PlayBgm(clip);
        });
    }

    public void CreateAudioClip(string _name, Action<AudioClip?> _callBack) => CreateAudioClip(_name, null, _callBack);

    public void CreateAudioClip(string _name, string? _askedBy, Action<AudioClip?> _callBack) =>
        KelpGameFactory.GetAssetFactory().LoadAudioClip(_name, _askedBy, _callBack);

    public void UpdateMusicVolume() => SetVolume(mKAudioSourceBgm, mKelpGame.KGameDataManager.MusicVolume);

    public void UpdateSoundVolume()
    {
        foreach (var audio in mAudioSourceList)
        {
            SetVolume(audio, mKelpGame.KGameDataManager.SoundVolume);
        }
    }

    private static void SetVolume(KAudioSource _audio, int _volume)
    {
        if (_audio.source is not null)
        {
            _audio.source.Volume = _volume * 0.01f;
        }
    }
}
