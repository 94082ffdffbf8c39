namespace Kelp.Engine.Animation;

/// <summary>
/// The states an animator plays, as authored in content. <see cref="States"/> and
/// <see cref="DefaultState"/> form the base layer (layer 0); <see cref="Layers"/> adds layers 1, 2, ….
/// </summary>
[Serializable]
public sealed class AnimatorController
{
    public string Name { get; set; } = string.Empty;
    public List<AnimatorState> States { get; set; } = [];
    public string? DefaultState { get; set; }
    public List<AnimatorLayer> Layers { get; set; } = [];

    public AnimatorController()
    {
    }

    public AnimatorController(string name, params AnimatorState[] states)
    {
        Name = name;
        States.AddRange(states);
    }

    public int LayerCount => 1 + Layers.Count;

    /// <summary>Length of the first clip of the controller's states (base layer first), 0 when there is none.</summary>
    public float FirstClipLength
    {
        get
        {
            for (var i = 0; i < LayerCount; i++)
            {
                foreach (var state in StatesOf(i))
                {
                    if (state.Clip is not null)
                    {
                        return state.Clip.Length;
                    }
                }
            }

            return 0f;
        }
    }

    public List<AnimatorState> StatesOf(int layer) => layer == 0 ? States : Layers[layer - 1].States;

    /// <summary>The layers as a list of equals, the base layer made from the top-level fields.</summary>
    internal AnimatorLayer[] BuildLayers()
    {
        var layers = new AnimatorLayer[LayerCount];
        layers[0] = new AnimatorLayer { Name = "Base", Weight = 1f, DefaultState = DefaultState, States = States };
        for (var i = 1; i < layers.Length; i++)
        {
            layers[i] = Layers[i - 1];
        }

        return layers;
    }
}
