/*
 * Calls the lifecycle hooks of scene components and contains their failures. RunHook walks the
 * persistent and then the active scene, collects components whose type overrides the wanted hook,
 * and hands those still eligible to Invoke; start hooks come to Invoke directly from the start
 * queue. Reflection finds a type's overrides, and the answer is cached per type and per component.
 * Passes share _hookList, so RunHook must not be called from inside a hook.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kelp.Engine.Core;

public sealed partial class World
{
    /// <summary>
    /// Start has no HookMask bit because it does not go through RunHook, which maps every value
    /// other than Update and PhysicsTick to the Gui mask. A new hook needs a bit, a case there, a
    /// test in HooksOf and a case in Invoke.
    /// </summary>
    internal enum Hook
    {
        Start,
        Update,
        PhysicsTick,
        Gui,
    }

    /// <summary>
    /// Bits combine: a type overriding OnUpdate and OnGuiPass has 1 | 4 = 5, and 5 &amp; 2 = 0
    /// leaves it out of physics ticks.
    /// </summary>
    [Flags]
    private enum HookMask
    {
        None = 0,
        Update = 1,
        PhysicsTick = 2,
        Gui = 4,
    }

    /// <summary>
    /// Shared by all worlds. A type's overrides do not change while it is loaded, so entries need
    /// no invalidation.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookMask> OverriddenHooks = new();

    /// <summary>Calls one hook on every active, enabled, started component, persistent scene first, in hierarchy order.</summary>
    internal void RunHook(Hook hook, float delta)
    {
        var mask = hook switch
        {
            Hook.Update => HookMask.Update,
            Hook.PhysicsTick => HookMask.PhysicsTick,
            _ => HookMask.Gui,
        };

        // Collect first: hooks may add, remove or move objects while we call them.
        _hookList.Clear();
        CollectHooks(Scenes.PersistentScene.RootList, mask);
        CollectHooks(Scenes.ActiveScene.RootList, mask);
        for (var i = 0; i < _hookList.Count; i++)
        {
            var component = _hookList[i];
            // Checked again at call time, since an earlier hook in this pass may have disabled or
            // destroyed the component.
            if (component.IsActiveAndEnabled && component.IsStarted && !component.IsDestroyed)
            {
                Invoke(component, hook, delta);
            }
        }

        // Drops the references so that destroyed components are not held until the next pass.
        _hookList.Clear();
    }

    internal void Invoke(Component component, Hook hook, float delta)
    {
        try
        {
            switch (hook)
            {
                case Hook.Start:
                    component.OnStart();
                    break;
                case Hook.Update:
                    component.OnUpdate(delta);
                    break;
                case Hook.PhysicsTick:
                    component.OnPhysicsTick(delta);
                    break;
                default:
                    component.OnGuiPass();
                    break;
            }
        }
        catch (Exception e)
        {
            // One failing hook does not stop the others. RunStarts sets IsStarted before the call,
            // so a failed start is not retried and updates still follow.
            Log.Error($"{hook} of {component} failed: {e}");
        }
    }

    private void CollectHooks(List<SceneObject> roots, HookMask mask)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            CollectHooks(roots[i], mask);
        }
    }

    private void CollectHooks(SceneObject obj, HookMask mask)
    {
        // An inactive object cuts off its whole subtree.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Negative means not yet looked up; 0 is a valid result for a type without these
            // hooks.
            if (component.HookMaskCache < 0)
            {
                component.HookMaskCache = (int)HooksOf(component.GetType());
            }

            if (component.IsActiveAndEnabled && ((HookMask)component.HookMaskCache & mask) != 0)
            {
                _hookList.Add(component);
            }
        }

        // Children follow their parent's own components, in sibling order.
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectHooks(children[i].SceneObject, mask);
        }
    }

    private static HookMask HooksOf(Type type)
    {
        if (OverriddenHooks.TryGetValue(type, out var mask))
        {
            return mask;
        }

        mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnUpdate)))
        {
            mask |= HookMask.Update;
        }

        if (Overrides(type, nameof(Component.OnPhysicsTick)))
        {
            mask |= HookMask.PhysicsTick;
        }

        if (Overrides(type, nameof(Component.OnGuiPass)))
        {
            mask |= HookMask.Gui;
        }

        OverriddenHooks[type] = mask;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // For an override, the base definition belongs to the class that first declared the method
        // and the found method to a later one. Without an override both are the same class.
        return info is not null && info.GetBaseDefinition().DeclaringType != info.DeclaringType;
    }

    /// <summary>Calls the GUI-pass hooks during drawing.</summary>
    private sealed class GuiPassSystem : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Draw;

        public int Order => DrawOrder.GuiPass;

        public void Run(World world)
        {
            // Reset in the finally block, so the flag cannot outlive the pass.
            world.InGuiPass = true;
            try
            {
                world.RunHook(Hook.Gui, 0f);
            }
            finally
            {
                world.InGuiPass = false;
            }
        }
    }

    /// <summary>Persistent carrier of routines started for plain objects.</summary>
    private sealed class RoutineHost : Component
    {
    }
}
