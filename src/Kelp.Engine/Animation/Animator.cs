using Kelp.Engine.Core;

namespace Kelp.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the object's
/// descendants, one state per layer. While enabled it advances every frame by the game time;
/// disabled, it keeps its pose (an explicit <see cref="Update"/> still applies one).
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private AnimatorController? _controller;

    [NonSerialized]
    private Layer[] _layers = [];

    [NonSerialized]
    private bool _started;

    [NonSerialized]
    private Dictionary<AnimationClip, ClipBinding>? _bindings;

    [NonSerialized]
    private HashSet<object>? _reported;

    [NonSerialized]
    private AnimationSystem? _system;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _layers = [];
            _started = false;
            _bindings = null;
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _controller?.LayerCount ?? 0;

    /// <summary>Length in seconds of the controller's first clip; 0 without a controller or clips.</summary>
    public float FirstClipLength => _controller?.FirstClipLength ?? 0f;

    /// <summary>
    /// Plays a state. An empty name replays the layer's current state. Layer −1 means the first layer
    /// that has the state (layer 0 for an empty name). A normalised time of −∞ means: from the start,
    /// except that naming the state a layer is already playing (and has not finished) keeps it going
    /// where it is, so a Play repeated every frame does not freeze it.
    /// </summary>
    public void Play(string? stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureStarted())
        {
            if (_controller is null && FirstReport(this))
            {
                Log.Warning($"Animator on '{SceneObject}' has no controller; '{stateName}' does not play.");
            }

            return;
        }

        var fromStart = float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime);
        if (string.IsNullOrEmpty(stateName))
        {
            var index = layer < 0 ? 0 : layer;
            if (!ValidLayer(index) || _layers[index].State is not { } current)
            {
                return;
            }

            Enter(index, current, fromStart ? 0f : normalizedTime);
            return;
        }

        var (found, state) = FindState(stateName, layer);
        if (state is null)
        {
            if (FirstReport(stateName))
            {
                Log.Warning($"Animator on '{SceneObject}': no state '{stateName}'{(layer >= 0 ? $" on layer {layer}" : string.Empty)}.");
            }
            return;
        }

        if (fromStart && _layers[found].State == state && !_layers[found].Playback.Finished)
        {
            return;
        }

        Enter(found, state, fromStart ? 0f : normalizedTime);
    }

    public bool HasState(string stateName, int layer = -1)
    {
        if (_controller is null)
        {
            return false;
        }

        if (layer >= 0)
        {
            return layer < _controller.LayerCount && Find(_controller.StatesOf(layer), stateName) is not null;
        }

        for (var i = 0; i < _controller.LayerCount; i++)
        {
            if (Find(_controller.StatesOf(i), stateName) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves every layer on by <paramref name="deltaTime"/> × <see cref="Speed"/> and applies the pose; 0 just applies it.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureStarted())
        {
            return;
        }

        var delta = deltaTime * Speed;
        for (var i = 0; i < _layers.Length; i++)
        {
            AdvanceLayer(i, delta);
        }

        for (var i = 0; i < _layers.Length; i++)
        {
            var weight = i == 0 ? 1f : _layers[i].Weight;
            if (weight > 0f)
            {
                _layers[i].Playback.Apply(weight);
            }
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureStarted();
        if (!ValidLayer(layer) || _layers[layer].State is not { } state)
        {
            return default;
        }

        var playback = _layers[layer].Playback;
        return new AnimatorStateInfo(state.Name, playback.NormalizedTime, playback.Length, state.Loops);
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureStarted() && ValidLayer(layer))
        {
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>Forgets the resolved targets, so objects added or renamed since are found on the next play.</summary>
    public void Rebind() => _bindings = null;

    void IAnimated.Advance(float deltaTime) => Update(deltaTime);

    protected internal override void OnEnabled()
    {
        _system = World!.GetSystem<AnimationSystem>();
        _system.Add(this);
        EnsureStarted();
    }

    protected internal override void OnDisabled() => _system?.Remove(this);

    private bool EnsureStarted()
    {
        if (_started)
        {
            return _layers.Length > 0;
        }

        if (_controller is null)
        {
            if (FirstReport(this))
            {
                Log.Warning($"Animator on '{SceneObject}' has no controller; nothing plays.");
            }
            return false;
        }

        _started = true;
        var data = _controller.BuildLayers();
        _layers = new Layer[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            _layers[i] = new Layer(data[i]);
            if (data[i].StartState is { } start)
            {
                Enter(i, start, 0f);
            }
        }

        return true;
    }

    private void Enter(int layer, AnimatorState state, float normalizedTime)
    {
        var runtime = _layers[layer];
        runtime.State = state;
        ClipBinding? binding = null;
        if (state.Clip is null)
        {
            if (FirstReport(state))
            {
                Log.Warning($"Animator on '{SceneObject}': state '{state.Name}' has no clip; the pose is kept.");
            }
        }
        else
        {
            binding = BindingFor(state.Clip);
        }

        runtime.Playback.Start(binding, state.Loops, normalizedTime);
    }

    private void AdvanceLayer(int layer, float delta)
    {
        var runtime = _layers[layer];

        // A bounded number of hand-overs per frame guards against a ring of empty clips.
        for (var handOvers = 0; handOvers < 8 && runtime.State is { } state; handOvers++)
        {
            if (!runtime.Playback.Advance(delta * state.Speed, SceneObject, out var overflow)
                || runtime.State != state
                || string.IsNullOrEmpty(state.NextState))
            {
                return;
            }

            var next = Find(runtime.Data.States, state.NextState);
            if (next is null)
            {
                if (FirstReport(state.NextState))
                {
                    Log.Warning($"Animator on '{SceneObject}': state '{state.Name}' hands over to missing state '{state.NextState}'.");
                }
                return;
            }

            Enter(layer, next, 0f);
            delta = state.Speed == 0f ? 0f : overflow / state.Speed;
        }
    }

    private ClipBinding BindingFor(AnimationClip clip)
    {
        _bindings ??= [];
        if (!_bindings.TryGetValue(clip, out var binding))
        {
            binding = ClipBinding.Bind(clip, SceneObject);
            _bindings[clip] = binding;
        }

        return binding;
    }

    private (int Layer, AnimatorState? State) FindState(string name, int layer)
    {
        if (layer >= 0)
        {
            return ValidLayer(layer) ? (layer, Find(_layers[layer].Data.States, name)) : (layer, null);
        }

        for (var i = 0; i < _layers.Length; i++)
        {
            if (Find(_layers[i].Data.States, name) is { } state)
            {
                return (i, state);
            }
        }

        return (-1, null);
    }

    private static AnimatorState? Find(List<AnimatorState> states, string name)
    {
        foreach (var state in states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    private bool ValidLayer(int layer) => layer >= 0 && layer < _layers.Length;

    /// <summary>True the first time a problem is met, so it is logged once and the message is built once.</summary>
    private bool FirstReport(object key)
    {
        _reported ??= [];
        return _reported.Add(key);
    }

    /// <summary>The running part of one layer.</summary>
    private sealed class Layer(AnimatorLayer data)
    {
        public AnimatorLayer Data { get; } = data;

        public float Weight { get; set; } = data.Weight;

        public AnimatorState? State { get; set; }

        public ClipPlayback Playback { get; } = new();
    }
}
