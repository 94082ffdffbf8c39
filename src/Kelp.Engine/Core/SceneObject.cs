/*
 * Keeps a scene node's components, scene membership and effective active state in step, and calls
 * the component hooks as these change. Changes of active flag, parent or scene, and the
 * destruction of an active object, go through RefreshActiveInHierarchy, which recomputes the
 * cached state and passes a change on to components, then children. ActivateComponent runs
 * OnCreated once, then OnEnabled, then queues the start; flags on the component pair OnEnabled
 * with OnDisabled. Reparenting needs BeforeReparent while the old parent is still set and
 * AfterReparent once the new one is. DestroyNow deactivates the subtree, runs its destruction
 * hooks and only then unlinks it.
 */
using Kelp.Engine.Scenes;

namespace Kelp.Engine.Core;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a transform and components. An object made with
/// <see cref="CreateDetached"/> (an asset template) lives outside every scene and runs no hooks until
/// a copy of it, or the object itself, is placed into a live scene.
/// </summary>
public sealed partial class SceneObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The transform is attached first, and ReplaceTransform reuses its slot, so later components
    /// keep their indices.
    /// </summary>
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    /// <summary>
    /// Follows the parent's scene: reparenting and scene moves write it through the whole subtree.
    /// Null means detached or destroyed.
    /// </summary>
    private Scene? _scene;

    /// <summary>Creates an object at the root of the current world's active scene (detached when there is no world).</summary>
    public SceneObject(string name)
        : this(name, World.Current?.Scenes.ActiveScene)
    {
    }

    /// <summary>
    /// Without a scene the object is neither listed as a root nor refreshed, so ActiveInHierarchy
    /// stays false and hooks wait.
    /// </summary>
    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        AttachComponent(Transform);
        if (scene is not null)
        {
            _scene = scene;
            scene.AddRoot(this);
            RefreshActiveInHierarchy();
        }
    }

    /// <summary>Makes an object outside every scene: a template for copies, or a tree under construction.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null);

    /// <summary>Makes an object at the root of a given scene.</summary>
    public static SceneObject CreateIn(Scene scene, string name) => new(name, scene);

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    /// <summary>
    /// Adding a component of a derived transform type swaps this instance, so a reference held from
    /// before then is stale.
    /// </summary>
    public Transform Transform { get; private set; }

    public Scene? Scene => _scene;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Cached by RefreshActiveInHierarchy. A child with ActiveSelf true under an inactive parent
    /// has false here, and so has a detached object.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>
    /// A live view of the list, not a snapshot; it includes the transform and can contain
    /// components already marked destroyed.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// When the effective state changes, the hooks of the subtree run before this returns. Under an
    /// inactive parent only the flag is stored.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// On an active object OnCreated, and OnEnabled if the component is enabled, run before this
    /// returns, so values the caller sets afterwards come too late for them. A transform type
    /// replaces the current transform instead of adding a second one.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
        {
            return (T)(Component)ReplaceTransform(typeof(T));
        }

        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    /// <summary>
    /// Throws for abstract or non-component types; creation also needs a public parameterless
    /// constructor.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            return ReplaceTransform(type);
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in attachment order; T may be a base class or an interface.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>
    /// When this returns false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to results without clearing it, which lets GetComponentsInChildren gather a whole
    /// tree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object first, then descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search of its whole branch, since its descendants are
        // inactive too. Detached trees are never active, so the scene test keeps templates
        // searchable.
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            // Skips this object but goes on upwards: a switched-off button under an active panel
            // still finds the panel's component.
            if (!includeInactive && !o.ActiveInHierarchy && o.Scene is not null)
            {
                continue;
            }

            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A child by name, or a descendant by path such as "PriceBg/PriceTxt".</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    public override string ToString() => Transform.HierarchyPath;

    internal void AddComponentInstance(Component component)
    {
        // Attached before activation so that the hooks can already reach their object and its
        // other components.
        AttachComponent(component);
        if (ActiveInHierarchy)
        {
            ActivateComponent(component);
        }
    }

    private void AttachComponent(Component component)
    {
        // A component belongs to one object; attaching it again, even to the same one, throws.
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        }

        component.SceneObject = this;
        _components.Add(component);
    }

    private Transform ReplaceTransform(Type type)
    {
        if (Transform.GetType() == type)
        {
            return Transform;
        }

        var replacement = (Transform)Activator.CreateInstance(type)!;
        // Set directly because AttachComponent would append the replacement to the list instead of
        // using the old slot.
        replacement.SceneObject = this;
        replacement.CopyPlacementFrom(Transform);
        replacement.AdoptHierarchyFrom(Transform);
        var index = _components.IndexOf(Transform);
        // Lookups skip destroyed components, and code still holding the old transform can tell
        // that it was replaced.
        Transform.IsDestroyed = true;
        _components[index] = replacement;
        Transform = replacement;
        return replacement;
    }

    internal void RefreshComponentEnabled(Component component)
    {
        // Nothing is lost on an inactive object: Enabled is read again when the object becomes
        // active.
        if (!ActiveInHierarchy || component.IsDestroyed)
        {
            return;
        }

        if (component.Enabled)
        {
            ActivateComponent(component);
        }
        else if (component.IsEnabledCalled)
        {
            // Cleared before the hook so that a nested change made inside OnDisabled cannot call
            // it a second time.
            component.IsEnabledCalled = false;
            component.OnDisabled();
        }
    }

    private void ActivateComponent(Component component)
    {
        if (!component.IsCreated)
        {
            // Set before the call, so neither a nested activation nor a failure makes OnCreated
            // run twice. A disabled component also gets OnCreated once its object is active.
            component.IsCreated = true;
            try
            {
                component.OnCreated();
            }
            catch (Exception e)
            {
                SwitchOffFaulty(component, "OnCreated", e);
                return;
            }
        }

        // Checked only now because OnCreated may have disabled or destroyed the component or
        // deactivated the object.
        if (component.Enabled && !component.IsEnabledCalled && ActiveInHierarchy && !component.IsDestroyed)
        {
            component.IsEnabledCalled = true;
            try
            {
                component.OnEnabled();
            }
            catch (Exception e)
            {
                // A failed OnEnabled counts as not enabled, so no OnDisabled follows it; this has
                // to be reset before the component is switched off.
                component.IsEnabledCalled = false;
                SwitchOffFaulty(component, "OnEnabled", e);
                return;
            }

            // The start is queued at the first successful enable; enabling again later does not
            // queue it twice.
            if (!component.IsStarted && !component.IsStartQueued)
            {
                component.IsStartQueued = true;
                _scene!.World!.QueueStart(component);
            }
        }
    }

    /// <summary>One faulty component must not end the game: it is reported with its path and stays off.</summary>
    private static void SwitchOffFaulty(Component component, string hook, Exception e)
    {
        Log.Error($"{hook} of {component} failed; the component is switched off: {e}");
        component.SwitchOffAfterFault();
    }

    private void DeactivateComponent(Component component)
    {
        // Routines stop even when the component itself is disabled, and before OnDisabled runs.
        if (component.RoutineCount > 0)
        {
            component.StopAllRoutines();
        }

        if (component.IsEnabledCalled)
        {
            component.IsEnabledCalled = false;
            Guarded(component, "OnDisabled", static c => c.OnDisabled());
        }
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Parent;
        var live = _scene is not null && _scene.IsLive && !IsDestroyed;
        // Reads only the parent's cached value, so a parent must be refreshed before its children.
        // With the parent inactive the result is false whatever this object's own flag says.
        var active = live && _activeSelf && (parent is null || parent.ActiveInHierarchy);
        // An unchanged state ends the walk, as the children depend on nothing else. Moving an
        // active root between two live scenes therefore runs no hooks.
        if (active == ActiveInHierarchy)
        {
            return;
        }

        // Stored before the hooks run, because they and ActivateComponent read it.
        ActiveInHierarchy = active;
        // An index loop tolerates hooks that add components. One added during activation is
        // activated at once, and its flags make the second visit here do nothing.
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                ActivateComponent(component);
            }
            else
            {
                DeactivateComponent(component);
            }

            // For example, OnEnabled calls SetActive(false): the nested refresh deactivates the
            // components and returns here with active still true.
            if (ActiveInHierarchy != active)
            {
                // A hook switched the object back; the nested call has done the rest.
                return;
            }
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActiveInHierarchy();
        }
    }

    internal void BeforeReparent()
    {
        // Only parentless objects are in the scene's root list, so this must run before the parent
        // changes.
        if (Parent is null)
        {
            _scene?.RemoveRoot(this);
        }
    }

    internal void AfterReparent()
    {
        var parent = Parent;
        // Under a parent the object takes the parent's scene, which may be null; without one it
        // stays in its scene as a root.
        var scene = parent is null ? _scene : parent._scene;
        if (parent is null)
        {
            scene?.AddRoot(this);
        }

        // The scene is written through the subtree before the refresh, which reads it. A detached
        // copy put under an active parent comes alive here.
        SetSceneRecursive(scene);
        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Moves a root object (and its subtree) into another scene, or out of every scene with null.</summary>
    internal void MoveToScene(Scene? scene)
    {
        // A child's scene has to match its parent's, so it can change only together with the root.
        if (Parent is not null)
        {
            throw new InvalidOperationException($"Only root objects change scenes; '{this}' has a parent.");
        }

        _scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene?.AddRoot(this);
        RefreshActiveInHierarchy();
    }

    /// <summary>Runs the destruction hooks of this subtree and cuts it loose. Children go first.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Leave the hierarchy inactive first so every component sees OnDisabled before OnDestroyed.
        var wasActive = ActiveInHierarchy;
        // Makes the refresh below compute inactive, which sends OnDisabled through the subtree,
        // parents before children.
        IsDestroyed = true;
        if (wasActive)
        {
            RefreshActiveInHierarchy();
        }

        // Runs while parent and scene are still linked, so OnDestroyed can read both.
        DestroySubtreeHooks();
        if (Parent is null)
        {
            _scene?.RemoveRoot(this);
        }
        else
        {
            Transform.DetachRaw();
        }

        // Comes last because removing the root above still needs the scene.
        SetSceneRecursive(null);
    }

    private void DestroySubtreeHooks()
    {
        // DestroyNow marks only the top object; this marks the descendants as well.
        IsDestroyed = true;
        var children = Transform.ChildList;
        // Walks backwards so that a child leaving the list does not shift those still to come. An
        // object A with children B and C runs C, B, then A.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].SceneObject.DestroySubtreeHooks();
        }

        foreach (var component in _components)
        {
            DestroyComponentHooks(component);
        }
    }

    internal static void DestroyComponentHooks(Component component)
    {
        // Makes repeated calls harmless to the hook count: OnDestroyed runs at most once.
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.RoutineCount > 0)
        {
            component.StopAllRoutines();
        }

        // After DestroyNow on an active object OnDisabled has usually run already; this covers a
        // component removed from an object that stays active.
        if (component.IsEnabledCalled)
        {
            component.IsEnabledCalled = false;
            Guarded(component, "OnDisabled", static c => c.OnDisabled());
        }

        // Set between the two hooks, so lookups made during OnDestroyed no longer return this
        // component.
        component.IsDestroyed = true;
        // A component that was never activated, as in an unused template, gets no OnDestroyed. One
        // whose OnCreated failed does get it.
        if (component.IsCreated)
        {
            Guarded(component, "OnDestroyed", static c => c.OnDestroyed());
        }
    }

    // A component that throws on its way out is reported; the rest of the hierarchy is still taken down.
    private static void Guarded(Component component, string hook, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            Log.Error($"{hook} of {component} failed: {e}");
        }
    }

    internal void RemoveComponentNow(Component component)
    {
        // The hooks run while the component is still listed, so the list changes only after they
        // have finished.
        DestroyComponentHooks(component);
        _components.Remove(component);
    }
}
