using System.Collections.Concurrent;
using System.Reflection;

namespace Kelp.Engine.Core;

public sealed partial class SceneObject
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> MessageMethods = new();

    /// <summary>
    /// Calls the method of that name on every component of this object (an active object only).
    /// With <paramref name="requireReceiver"/>, no receiver is reported in the log; nothing is thrown.
    /// Returns the number of components that received it.
    /// </summary>
    public int SendMessage(string methodName, object? argument = null, bool requireReceiver = true)
    {
        if (!ActiveInHierarchy)
        {
            if (requireReceiver)
            {
                Log.Error($"SendMessage '{methodName}' to '{this}': the object is inactive, no receiver.");
            }

            return 0;
        }

        var received = 0;
        var argCount = argument is null ? 0 : 1;
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            // A receiver may take the argument or ignore it by declaring no parameter.
            var method = FindMessageMethod(component.GetType(), methodName, argCount)
                ?? FindMessageMethod(component.GetType(), methodName, 1 - argCount);
            if (method is null)
            {
                continue;
            }

            object?[] args = method.GetParameters().Length == 0 ? [] : [argument];
            try
            {
                method.Invoke(component, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Error($"SendMessage '{methodName}' to {component} failed: {e.InnerException}");
            }
            catch (ArgumentException e)
            {
                Log.Error($"SendMessage '{methodName}' to {component}: argument does not fit ({e.Message}).");
            }

            received++;
        }

        if (received == 0 && requireReceiver)
        {
            Log.Error($"SendMessage '{methodName}' to '{this}' has no receiver.");
        }

        return received;
    }

    private static MethodInfo? FindMessageMethod(Type type, string name, int argCount) =>
        MessageMethods.GetOrAdd((type, name, argCount), static key =>
        {
            var (t, n, count) = key;
            for (var search = t; search is not null && search != typeof(object); search = search.BaseType)
            {
                foreach (var m in search.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == n && m.GetParameters().Length == count && !m.IsGenericMethodDefinition)
                    {
                        return m;
                    }
                }
            }

            return null;
        });

    /// <summary>Destroys the object at the end of the frame (after <paramref name="delay"/> seconds); a detached template at once.</summary>
    public static void Destroy(SceneObject target, float delay = 0f)
    {
        var world = target.Scene?.World;
        if (world is null)
        {
            target.DestroyNow();
            return;
        }

        world.Destroy(target, delay);
    }

    /// <summary>Removes a component at the end of the frame; from a detached template at once.</summary>
    public static void Destroy(Component component, float delay = 0f)
    {
        var world = component.World;
        if (world is null)
        {
            component.SceneObject.RemoveComponentNow(component);
            return;
        }

        world.Destroy(component, delay);
    }
}
