namespace Kelp.Engine.Animation;

/// <summary>
/// A layer of states. Layers are applied in order; a later layer blends its pose over what the
/// earlier ones wrote by its <see cref="Weight"/> (the base layer always counts fully).
/// </summary>
[Serializable]
public sealed class AnimatorLayer
{
    public string Name { get; set; } = string.Empty;
    public float Weight { get; set; } = 1f;

    /// <summary>State entered when the animator starts; empty means the first state.</summary>
    public string? DefaultState { get; set; }

    public List<AnimatorState> States { get; set; } = [];

    public AnimatorState? FindState(string name)
    {
        foreach (var state in States)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    public AnimatorState? StartState =>
        string.IsNullOrEmpty(DefaultState) ? (States.Count > 0 ? States[0] : null) : FindState(DefaultState);
}
