/*
 * Duplicates object trees in two passes that share one map from each source to its copy. The first
 * pass, CopyStructure, builds detached objects, transforms and components and records each pair.
 * The second, CopyFields with CopyValue, fills component fields by reflection and looks references
 * up in the map. The passes can't be merged, because a field may point to an object or component
 * that is built later in the walk.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kelp.Engine.Core;

/// <summary>
/// Copies object trees. Component fields are copied one by one; references to objects and components
/// inside the copied tree are remapped to their copies, references outside it (assets, other scene
/// objects) are kept. Arrays, lists and [Serializable] plain classes are copied deeply; delegates and
/// [NonSerialized] fields are left at their defaults.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Reflection runs once per type; the cached array is shared by later copies, so callers must
    /// not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject CopyTree(SceneObject template) => CopyForest([template])[0];

    /// <summary>Copies several root trees as one: references from one tree into another go to the copies too.</summary>
    public static SceneObject[] CopyForest(IReadOnlyList<SceneObject> templates)
    {
        // Keys compare by identity, so two sources that count as equal through their own Equals
        // still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new SceneObject[templates.Count];
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i] = CopyStructure(templates[i], map);
        }

        // Copying plain data adds to the map, so walk a snapshot of the structure.
        foreach (var (source, target) in map.ToArray())
        {
            // The snapshot holds object pairs as well; these have no fields to copy here because
            // CopyStructure has set their state.
            if (source is Component from && target is Component to)
            {
                CopyFields(from, to, map);
            }
        }

        // The copies are still detached, so no hook has run; placing them in a live scene starts
        // the hooks.
        return copies;
    }

    private static SceneObject CopyStructure(SceneObject source, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateDetached(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActive(source.ActiveSelf);
        // A new object starts with a plain Transform. A derived type must be swapped in before the
        // map entry below, or remapped references would point to the discarded one.
        if (source.Transform.GetType() != typeof(Transform))
        {
            copy.AddComponent(source.Transform.GetType());
        }

        copy.Transform.CopyPlacementFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            // The transform is already handled. A destroyed component gets no map entry, so a
            // field that refers to it keeps the source reference.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            // Runs the parameterless constructor, public or not; fields that are not copied keep
            // the values it sets.
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.Enabled = component.Enabled;
            copy.AddComponentInstance(clone);
            map[component] = clone;
        }

        foreach (var child in source.Transform.ChildList)
        {
            var childCopy = CopyStructure(child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }

        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(from.GetType()))
        {
            field.SetValue(to, CopyValue(field.GetValue(from), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                // With a list holding one component inside the tree and one outside, the first
                // becomes its copy and the second stays the same instance.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            // Delegate fields are filtered out in FieldsOf; this case catches delegates held in
            // object fields or collections, so a list of three actions becomes three nulls.
            case Delegate:
                return null;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    }

                    return copy;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // The count is passed as capacity only; the new list starts empty and Add
                    // fills it in order.
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(CopyValue(item, map));
                    }

                    return copy;
                }
        }

        var type = value.GetType();
        // Needs the attribute on the runtime type itself and a public parameterless constructor.
        // Other classes stay shared, and structs pass through as they are.
        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute), inherit: false) && !type.IsPrimitive && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            if (map.TryGetValue(value, out var already))
            {
                return already;
            }

            var copy = Activator.CreateInstance(type)!;
            // Recorded before its fields are copied, so a cycle back to this value ends here and a
            // shared instance stays shared among the copies.
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }

        return value;
    }

    /// <summary>Instance fields declared below the engine's base classes, base types first.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // Stops at Component and Transform, whose state CopyStructure sets up on the copy; copying
        // their fields would overwrite its links.
        for (var c = t; c is not null && c != typeof(object) && c != typeof(Component) && c != typeof(Transform); c = c.BaseType)
        {
            chain.Add(c);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var c in chain)
        {
            // Reflection on a derived type omits private fields of its bases, so each level is
            // asked for its own declarations.
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    continue;
                }

                if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                fields.Add(f);
            }
        }

        return fields.ToArray();
    });
}
