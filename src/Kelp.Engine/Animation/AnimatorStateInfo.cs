namespace Kelp.Engine.Animation;

/// <summary>
/// What a layer is playing. <see cref="NormalizedTime"/> counts completed cycles plus the part of the
/// current one; a state that does not loop stops at 1.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsValid => !string.IsNullOrEmpty(Name);

    public bool IsName(string name) => Name == name;
}
