using Kelp.Engine.Routines;

namespace Kelp.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object.
///
/// Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time the object is active in a live scene (right away when added to such an object).</item>
/// <item><see cref="OnEnabled"/>: each time the component becomes enabled while its object is active in the hierarchy.</item>
/// <item><see cref="OnStart"/>: once, before the first frame update the component takes part in.</item>
/// <item><see cref="OnUpdate"/> every frame, <see cref="OnPhysicsTick"/> every fixed physics step, <see cref="OnGuiPass"/> every GUI pass, while enabled and active.</item>
/// <item><see cref="OnDisabled"/>: when disabled or when its object leaves the active hierarchy (its routines stop then, not on a mere disable).</item>
/// <item><see cref="OnDestroyed"/>: once, when the component or its object is destroyed (after <see cref="OnDisabled"/>), if it was created.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>The world the object lives in; null for a detached template.</summary>
    public World? World => SceneObject.Scene?.World;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;

            // Loaders and the copier switch components before attaching them.
            if (SceneObject is not null)
            {
                SceneObject.RefreshComponentEnabled(this);
            }
        }
    }

    /// <summary>True while enabled and its object is active in a live hierarchy: the hooks run.</summary>
    public bool IsActiveAndEnabled => _enabled && IsEnabledCalled;

    /// <summary>Off without the usual hooks: its own enabling hook has just failed.</summary>
    internal void SwitchOffAfterFault() => _enabled = false;

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated;
    internal bool IsEnabledCalled;
    internal bool IsStarted;
    internal bool IsStartQueued;
    internal int RoutineCount;

    /// <summary>The hooks this component's type overrides, looked up once (−1 until then).</summary>
    internal int HookMaskCache = -1;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate(float deltaTime)
    {
    }

    protected internal virtual void OnPhysicsTick(float fixedDeltaTime)
    {
    }

    protected internal virtual void OnGuiPass()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator<RoutineWait?> routine)
    {
        var world = World ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a live scene; routines need one.");
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{Transform.HierarchyPath}' ({GetType().Name}) is inactive.");
            return RoutineHandle.None;
        }

        return world.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle handle) => World?.Routines.Stop(handle);

    public void StopAllRoutines()
    {
        if (RoutineCount > 0)
        {
            World?.Routines.StopAll(this);
        }
    }

    public override string ToString() => $"{GetType().Name} on '{(SceneObject is null ? "?" : Transform.HierarchyPath)}'";
}
