namespace Kelp.Engine.Animation;

/// <summary>A named state of an animator layer: one clip at a speed, then optionally another state.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name { get; set; } = string.Empty;
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Overrides the clip's own loop flag when set.</summary>
    public bool? Loop { get; set; }

    /// <summary>State entered when a clip that does not loop has played to its end; empty holds the last pose.</summary>
    public string? NextState { get; set; }

    public AnimatorState()
    {
    }

    public AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public bool Loops => Loop ?? Clip?.Loop ?? false;

    public override string ToString() => $"State '{Name}'";
}
