using Kelp.Engine.Input;
using Kelp.Engine.Platform;
using Kelp.Engine.Rendering;
using Kelp.Engine.Routines;
using Kelp.Engine.Scenes;
using Kelp.Engine.Time;

namespace Kelp.Engine.Core;

/// <summary>
/// The running engine: scenes, time, routines, devices and the frame loop. One frame:
/// <list type="number">
/// <item>Poll input, run the main-thread queue, then <see cref="FramePhase.Input"/> systems (pointer dispatch).</item>
/// <item>Fixed 0.02 s physics ticks for the accumulated time (0, 1 or more).</item>
/// <item>Start hooks of components that became ready, frame updates in hierarchy order, routines, then <see cref="FramePhase.Advance"/> systems.</item>
/// <item>Draw: <see cref="FramePhase.Draw"/> systems by order (world cameras, UI canvas, GUI pass, overlays).</item>
/// <item>Deferred destruction, <see cref="FramePhase.EndOfFrame"/> systems, then scene switches.</item>
/// </list>
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? _current;

    private readonly List<IFrameSystem> _systems = [];
    private readonly Dictionary<Type, IFrameSystem> _systemsByType = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<Component> _hookList = [];
    private readonly List<(SceneObject Target, Component? Component, double At)> _destroyQueue = [];
    private readonly List<(SceneObject Target, Component? Component, double At)> _destroyDue = [];
    private bool _systemsDirty;
    private bool _disposed;

    public World(EngineDevices devices)
    {
        Devices = devices;
        Time = new GameTime();
        Routines = new RoutineRunner(() => Time.Seconds, () => Time.Frame);
        Scenes = new SceneManager(this);
        Current = this;
        Pointer = new PointerDispatcher();
        AddSystem(Pointer);
        AddSystem(new GuiPassSystem());
    }

    /// <summary>The world that new objects join. Set by the constructor; one world runs at a time.</summary>
    public static World? Current
    {
        get => _current;
        set => _current = value;
    }

    public EngineDevices Devices { get; }

    public IRenderer Renderer => Devices.Renderer;

    public IInputSource InputSource => Devices.Input;

    public Audio.IAudioDevice Audio => Devices.Audio;

    public IPlatformServices Platform => Devices.Platform;

    public InputState Input { get; } = new();

    public GameTime Time { get; }

    public RoutineRunner Routines { get; }

    public SceneManager Scenes { get; }

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Raycasters register here while enabled; the pointer dispatcher asks them in priority order.</summary>
    public List<IRaycaster> Raycasters { get; } = [];

    /// <summary>Sends pointer events to the objects under the pointer; runs first in the input phase.</summary>
    public PointerDispatcher Pointer { get; }

    /// <summary>The 2D colliders of the live scenes.</summary>
    public Physics.Physics2D Physics2D { get; } = new();

    /// <summary>Colour the frame is cleared to before any camera draws.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Set while the GUI pass runs, so GUI drawing is refused elsewhere.</summary>
    public bool InGuiPass { get; internal set; }

    private RoutineHost? _routineHost;

    /// <summary>Runs a routine for a plain object on a persistent host component.</summary>
    public RoutineHandle StartRoutine(IEnumerator<RoutineWait?> routine)
    {
        if (_routineHost is null || _routineHost.IsDestroyed)
        {
            var host = new SceneObject("[Routines]");
            Scenes.MarkPersistent(host);
            _routineHost = host.AddComponent<RoutineHost>();
        }

        return _routineHost.StartRoutine(routine);
    }

    public void StopRoutine(RoutineHandle handle) => Routines.Stop(handle);

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systemsByType[system.GetType()] = system;
        _systemsDirty = true;
    }

    public void RemoveSystem(IFrameSystem system)
    {
        _systems.Remove(system);
        _systemsByType.Remove(system.GetType());
    }

    /// <summary>The one system of this type, added on first use.</summary>
    public T GetSystem<T>()
        where T : class, IFrameSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>()
        where T : class, IFrameSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Off skips the draw phase: for headless runs whose frames nobody looks at.</summary>
    public bool DrawsFrames { get; set; } = true;

    /// <summary>Whether the player is looking at the game: the host clears it while its window is in the background or minimised.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Sound is held while the game has no focus (a desktop player expects it); off keeps it playing.</summary>
    public bool MuteInBackground { get; set; } = true;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        Current = this;
        SortSystemsIfNeeded();
        Time.BeginFrame(deltaSeconds);

        InputSource.Poll(Input);
        MainThread.Drain();
        RunSystems(FramePhase.Input);

        Time.Accumulator += Time.Delta;
        var fixedDelta = Time.FixedDelta;
        while (Time.Accumulator >= fixedDelta - 1e-6f)
        {
            Time.Accumulator -= fixedDelta;
            Time.PhysicsTicksThisFrame++;
            RunHook(Hook.PhysicsTick, fixedDelta);
        }

        RunStarts();
        RunHook(Hook.Update, Time.Delta);
        Routines.Step();
        RunSystems(FramePhase.Advance);

        if (DrawsFrames)
        {
            Renderer.BeginFrame(BackgroundColor);
            RunSystems(FramePhase.Draw);
            Renderer.EndFrame();
        }

        ProcessDestroyQueue();
        RunSystems(FramePhase.EndOfFrame);
        Scenes.ProcessEndOfFrame();
        Input.EndFrame();
    }

    /// <summary>Draws the world again as it stands, advancing nothing: for comparing two ways of drawing one frame.</summary>
    public void DrawAgain()
    {
        Current = this;
        Renderer.BeginFrame(BackgroundColor);
        RunSystems(FramePhase.Draw);
        Renderer.EndFrame();
    }

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (delay <= 0f)
        {
            target.IsDestroying = true;
        }

        _destroyQueue.Add((target, null, Time.Seconds + Math.Max(0f, delay)));
    }

    public void Destroy(Component component, float delay = 0f)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be removed; destroy its object instead.");
        }

        _destroyQueue.Add((component.SceneObject, component, Time.Seconds + Math.Max(0f, delay)));
    }

    internal void QueueStart(Component component) => _startQueue.Add(component);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            var roots = scene.RootList.ToArray();
            foreach (var root in roots)
            {
                root.DestroyNow();
            }
        }

        if (Current == this)
        {
            Current = null;
        }
    }

    private void SortSystemsIfNeeded()
    {
        if (!_systemsDirty)
        {
            return;
        }

        _systemsDirty = false;
        _systems.Sort(static (a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    private void RunSystems(FramePhase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            if (system.Phase == phase)
            {
                system.Run(this);
            }
        }

        SortSystemsIfNeeded();
    }

    private void RunStarts()
    {
        // Start hooks may add components that must start in this same frame.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var component in _startBatch)
            {
                component.IsStartQueued = false;
                if (component.IsStarted || component.IsDestroyed || !component.IsActiveAndEnabled)
                {
                    continue;
                }

                component.IsStarted = true;
                Invoke(component, Hook.Start, 0f);
            }
        }

        _startBatch.Clear();
    }

    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        var now = Time.Seconds + 1e-6;
        _destroyDue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            if (_destroyQueue[i].At <= now)
            {
                _destroyDue.Add(_destroyQueue[i]);
                _destroyQueue.RemoveAt(i--);
            }
        }

        foreach (var (target, component, _) in _destroyDue)
        {
            if (component is null)
            {
                target.DestroyNow();
            }
            else if (!component.IsDestroyed)
            {
                target.RemoveComponentNow(component);
            }
        }

        _destroyDue.Clear();
    }
}
