/*
 * Turns each PendingReference gathered in the session into an object, component or asset and
 * passes it to the reference's Assign callback. ResolveAll drives the walk; Resolve finds the
 * target by id or through FindPath, narrows it to a component if one is wanted, and lets Check
 * confirm the type. It must run after the tree is built, since a reference may point to an object
 * that comes later in the file.
 */
using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>
/// Resolves the references of a file once its whole tree is built: by path from the file's root
/// (a path of a single-root file may leave out the root's own name) or by a declared id, then to
/// a component of the found object when the field wants one.
/// </summary>
internal static class ReferenceResolver
{
    public static void ResolveAll(ContentSession session, IReadOnlyList<SceneObject> roots, IReadOnlyDictionary<string, SceneObject> ids)
    {
        foreach (var reference in session.References)
        {
            // Errors must name the object holding the reference, not the one that was built last.
            session.ObjectPath = reference.ObjectPath;
            var value = Resolve(session, reference, roots, ids);
            // Without a value Assign is not called, so the field or slot keeps what it had.
            if (value is not null)
            {
                reference.Assign(value);
            }
        }

        // Emptied after the walk so that another call does not assign the same references again.
        session.References.Clear();
    }

    private static object? Resolve(ContentSession session, PendingReference reference, IReadOnlyList<SceneObject> roots, IReadOnlyDictionary<string, SceneObject> ids)
    {
        SceneObject? target;
        // An id takes precedence over a path. When Id is null, Path must be set.
        if (reference.Id is not null)
        {
            if (!ids.TryGetValue(reference.Id, out target))
            {
                session.Error(reference.Field, $"broken reference: no object with id '{reference.Id}' in this file", ContentProblemKind.BrokenReference);
                return null;
            }
        }
        else
        {
            target = FindPath(roots, reference.Path!);
            if (target is null)
            {
                // An object in the file wins over an asset with the same address. The asset is
                // returned without passing through Check.
                if (reference.MayBeAsset && session.Assets is not null && session.Assets.Exists(reference.Path!))
                {
                    return session.LoadAsset(reference.Path!, reference.TargetType, reference.Field);
                }

                session.Error(reference.Field, $"broken reference: no object at '{reference.Path}' in this file", ContentProblemKind.BrokenReference);
                return null;
            }
        }

        // An explicit component type comes first, then the field's own type if it is a component;
        // otherwise the object itself is the value.
        var wanted = reference.ComponentType;
        if (wanted is null && typeof(Component).IsAssignableFrom(reference.TargetType))
        {
            wanted = reference.TargetType;
        }

        if (wanted is null)
        {
            return Check(session, reference, target);
        }

        var component = typeof(Transform).IsAssignableFrom(wanted) && wanted.IsInstanceOfType(target.Transform)
            ? target.Transform
            : target.GetComponent(wanted);
        if (component is null)
        {
            session.Error(reference.Field, $"broken reference: '{target.Transform.HierarchyPath}' has no {wanted.Name}", ContentProblemKind.BrokenReference);
            return null;
        }

        return Check(session, reference, component);
    }

    /// <summary>
    /// Guards Assign against a mismatch, such as an explicit component type that does not fit the
    /// field.
    /// </summary>
    private static object? Check(ContentSession session, PendingReference reference, object value)
    {
        if (reference.TargetType.IsInstanceOfType(value))
        {
            return value;
        }

        session.Error(reference.Field, $"broken reference: {value} is not a {reference.TargetType.Name}", ContentProblemKind.BrokenReference);
        return null;
    }

    public static SceneObject? FindPath(IReadOnlyList<SceneObject> roots, string path)
    {
        if (roots.Count == 1 && (path.Length == 0 || path == "."))
        {
            return roots[0];
        }

        // In a file with the single root "Room", "Table/Lamp" is found here, while
        // "Room/Table/Lamp" normally falls through to the root-name match below. A child that is
        // also called "Room" is found before the root.
        if (roots.Count == 1 && roots[0].Find(path) is { } inRoot)
        {
            return inRoot;
        }

        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            // The first root with this name decides the result, even if the rest of the path is
            // not found under it.
            if (root.Name == rootName)
            {
                return slash < 0 ? root : root.Find(path[(slash + 1)..]);
            }
        }

        return null;
    }
}
