using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Routines;
using Kelp.Game.Framework;

namespace Kelp.Game.Assets;

/// <summary>One audio source of the root object with the pool's bookkeeping.</summary>
public sealed class KAudioSource
{
    public const string MissingSourceLine = "AudioSource为初始化!";

    public AudioSource? source;
    public bool isLoop;
    public bool isDirty;
    public bool isBgm;
    public RoutineHandle mIEnumerator;

    public KAudioSource(AudioSource? _source)
    {
        source = _source;
    }

    public void PlaySound(AudioClip? _clip)
    {
        if (source is null)
        {
            Log.Error(MissingSourceLine);
            return;
        }

        CancelRelease();
        source.Clip = _clip;
        source.Loop = isLoop;
        source.Play();
        if (!isLoop)
        {
            if (_clip is null)
            {
                // Nothing plays and there is no length to wait for: free the source now.
                Release();
                return;
            }

            mIEnumerator = TarnHelper.Instance?.StartRoutine(IE_DelyRelease(_clip)) ?? RoutineHandle.None;
        }
    }

    /// <summary>The music already on the source is not restarted.</summary>
    public void PlayBgm(AudioClip? _clip)
    {
        if (source is null)
        {
            Log.Error(MissingSourceLine);
            return;
        }

        if (_clip is not null && ReferenceEquals(source.Clip, _clip))
        {
            return;
        }

        source.Clip = _clip;
        source.Loop = isLoop;
        source.Play();
    }

    public void Release()
    {
        CancelRelease();
        if (source is not null)
        {
            source.Clip = null;
            source.Loop = false;
            source.Stop();
        }

        isLoop = false;
        isDirty = false;
        isBgm = false;
    }

    public void StopSound() => Release();

    public void StopBgmFunc()
    {
        if (source is not null)
        {
            source.Volume = 0f;
        }
    }

    /// <summary>Three lengths of slack keep the source reserved while the sound is still audible.</summary>
    public IEnumerator<RoutineWait?> IE_DelyRelease(AudioClip _clip)
    {
        yield return new WaitSeconds(_clip.Length * 3f);
        mIEnumerator = RoutineHandle.None;
        Release();
    }

    private void CancelRelease()
    {
        if (!mIEnumerator.IsNone)
        {
            TarnHelper.Instance?.StopRoutine(mIEnumerator);
            mIEnumerator = RoutineHandle.None;
        }
    }
}
