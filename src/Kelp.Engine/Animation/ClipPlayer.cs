using Kelp.Engine.Core;

namespace Kelp.Engine.Animation;

/// <summary>Plays one clip on its object, without states: the simple case of an animator.</summary>
public sealed class ClipPlayer : Component, IAnimated
{
    public AnimationClip? Clip { get; set; }

    /// <summary>Start playing from the beginning each time the component is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float Speed { get; set; } = 1f;

    [NonSerialized]
    private readonly ClipPlayback _playback = new();

    [NonSerialized]
    private ClipBinding? _binding;

    [NonSerialized]
    private AnimationSystem? _system;

    /// <summary>True from <see cref="Play"/> until a clip that does not loop ends or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    public float NormalizedTime => _playback.NormalizedTime;

    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"ClipPlayer on '{SceneObject}' has no clip to play.");
            return;
        }

        if (_binding?.Clip != Clip)
        {
            _binding = ClipBinding.Bind(Clip, SceneObject);
        }

        _playback.Start(_binding, Clip.Loop, 0f);
        IsPlaying = true;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => IsPlaying = false;

    void IAnimated.Advance(float deltaTime)
    {
        if (!IsPlaying)
        {
            return;
        }

        if (_playback.Advance(deltaTime * Speed, SceneObject, out _))
        {
            IsPlaying = false;
        }

        _playback.Apply(1f);
    }

    protected internal override void OnEnabled()
    {
        _system = World!.GetSystem<AnimationSystem>();
        _system.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => _system?.Remove(this);
}
