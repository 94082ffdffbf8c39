/*
 * Turns JSON object entries into a tree of scene objects, one Build call per entry, with
 * ApplyChildren calling Build again for nested ones. Build picks the object to work on (the one
 * given, a copy of an asset, or a new one), then applies identity, layout transform, placement,
 * components, children and the active flag in that order. A bad member is reported through the
 * session and skipped, so one mistake does not end the build. The session's ObjectPath is shared
 * state that must name the current object whenever session.Error is called. Ids collects declared
 * ids across all Build calls of one builder, in the form ReferenceResolver.ResolveAll takes.
 */
using System.Numerics;
using System.Text.Json;
using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>
/// Builds detached scene objects from the object entries of a file: name, tag, active flag, layer,
/// placement, an optional layout transform ("rect"), components with their fields, children, and
/// instances of object-tree assets ("prefab") with overrides.
/// </summary>
internal sealed class ObjectTreeBuilder(ContentSession session)
{
    /// <summary>
    /// Build reports any member not listed here, so a newly supported member must be added to this
    /// set as well as handled. The comparison is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> ObjectMembers =
        ["name", "id", "tag", "active", "layer", "position", "rotation", "scale", "rect", "prefab", "components", "children"];

    /// <summary>
    /// Members that ApplyComponents reads itself. They are handed to Fill along with the entry,
    /// which still contains them beside the component's fields.
    /// </summary>
    private static readonly HashSet<string> ComponentReserved = ["type", "enabled"];

    private readonly ContentValueReader _values = new(session);
    /// <summary>
    /// Filled by ApplyIdentity; ids must be unique across everything this builder builds. Ordinal
    /// comparison makes "Door" and "door" two different ids.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, SceneObject> Ids => _ids;

    public ContentValueReader Values => _values;

    /// <summary>Builds one object entry under <paramref name="parent"/>, or applies it to <paramref name="existing"/> (an override of a copied template).</summary>
    public SceneObject? Build(JsonElement json, SceneObject? parent, string parentPath, SceneObject? existing = null)
    {
        // ObjectPath still names another object at this point, so this error and the one for a bad
        // name pass the parent's path explicitly.
        if (json.ValueKind != JsonValueKind.Object)
        {
            session.Report.Error(parentPath, string.Empty, $"an object entry must be a JSON object, found {json.ValueKind}", ContentProblemKind.WrongValue);
            return null;
        }

        // An override without a name keeps the name of the object it changes. A name of the wrong
        // kind is reported and this default stays in use.
        var name = existing?.Name ?? "Object";
        if (json.TryGetProperty("name", out var nameValue))
        {
            if (nameValue.ValueKind == JsonValueKind.String)
            {
                name = nameValue.GetString()!;
            }
            else
            {
                session.Report.Error(parentPath, "name", "the name must be a string", ContentProblemKind.WrongValue);
            }
        }

        // With parent path "Room" and name "Lamp" this gives "Room/Lamp"; a top-level entry has an
        // empty parent path and gives just "Lamp".
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        session.ObjectPath = path;

        var obj = existing;
        // Decides whether components and children are matched against what the object already has
        // or simply added.
        var fromTemplate = existing is not null;
        // If the asset cannot be copied, obj stays null and fromTemplate false; a plain object is
        // then created below and the rest of the entry still applies to it.
        if (obj is null && json.TryGetProperty("prefab", out var prefab))
        {
            obj = CopyTemplate(prefab);
            fromTemplate = obj is not null;
        }

        obj ??= SceneObject.CreateDetached(name);
        obj.Name = name;
        // An override found directly under its parent is already in place, so only new objects and
        // fresh copies are attached here.
        if (parent is not null && obj.Parent != parent)
        {
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        // Unknown members are only reported; the known ones are still applied.
        foreach (var property in json.EnumerateObject())
        {
            if (!ObjectMembers.Contains(property.Name))
            {
                session.Error(property.Name, $"unknown object member '{property.Name}' (expected one of {string.Join(", ", ObjectMembers)})", ContentProblemKind.UnknownMember);
            }
        }

        ApplyIdentity(json, obj);
        // Must come before placement: ApplyRect may add a different transform, and ApplyPlacement
        // reads obj.Transform anew to write to the one in use by then.
        if (json.TryGetProperty("rect", out var rect))
        {
            ApplyRect(rect, obj);
        }

        ApplyPlacement(json, obj);
        if (json.TryGetProperty("components", out var components))
        {
            ApplyComponents(components, obj, fromTemplate);
        }

        if (json.TryGetProperty("children", out var children))
        {
            ApplyChildren(children, obj, path, fromTemplate);
        }

        // Each child's Build has set ObjectPath to its own path, so it is put back before an error
        // about "active" can be reported.
        session.ObjectPath = path;
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                obj.SetActive(active.GetBoolean());
            }
            else
            {
                session.Error("active", "wrong value kind: expected true or false", ContentProblemKind.WrongValue);
            }
        }

        return obj;
    }

    private SceneObject? CopyTemplate(JsonElement prefab)
    {
        if (prefab.ValueKind != JsonValueKind.String)
        {
            session.Error("prefab", "wrong value kind: expected the address of an object-tree asset", ContentProblemKind.WrongValue);
            return null;
        }

        // The entry's overrides are applied to the copy, not to the loaded template. A missing
        // asset, or one that is not a scene object, gives null.
        var template = session.LoadAsset(prefab.GetString()!, typeof(SceneObject), "prefab") as SceneObject;
        return template is null ? null : ObjectCopier.CopyTree(template);
    }

    private void ApplyIdentity(JsonElement json, SceneObject obj)
    {
        if (json.TryGetProperty("id", out var id))
        {
            if (id.ValueKind != JsonValueKind.String)
            {
                session.Error("id", "wrong value kind: expected a string", ContentProblemKind.WrongValue);
            }
            else if (!_ids.TryAdd(id.GetString()!, obj))
            {
                // The first object keeps the id and this one is still built without it, so a
                // reference by that id leads to the first.
                session.Error("id", $"id '{id.GetString()}' is already used by '{_ids[id.GetString()!].Transform.HierarchyPath}'", ContentProblemKind.DuplicateId);
            }
        }

        if (json.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String)
            {
                obj.Tag = tag.GetString()!;
            }
            else
            {
                session.Error("tag", "wrong value kind: expected a string", ContentProblemKind.WrongValue);
            }
        }

        if (json.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. A
            // value such as 2.5 or 5000000000 fails the call, is reported and leaves the layer
            // unchanged.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l))
            {
                obj.Layer = l;
            }
            else
            {
                session.Error("layer", "wrong value kind: expected a whole number", ContentProblemKind.WrongValue);
            }
        }
    }

    private void ApplyRect(JsonElement rect, SceneObject obj)
    {
        // False means the same as leaving the member out, true only asks for the layout transform,
        // and an object also fills its fields.
        if (rect.ValueKind == JsonValueKind.False)
        {
            return;
        }

        if (rect.ValueKind is not (JsonValueKind.True or JsonValueKind.Object))
        {
            session.Error("rect", "wrong value kind: expected true or an object of layout fields", ContentProblemKind.WrongValue);
            return;
        }

        // The layout transform is looked up by name at run time, so an object can still be built
        // with its present transform when the type cannot be resolved.
        var rectType = session.Types.Resolve("RectTransform", typeof(Transform), out var error);
        if (rectType is null)
        {
            session.Error("rect", $"the object asks for a layout transform but {error}; it keeps a plain transform", ContentProblemKind.UnknownType);
            return;
        }

        // A copied template may already have this transform; it is then reused, and its fields are
        // overridden in place.
        var transform = obj.Transform.GetType() == rectType ? obj.Transform : (Transform)obj.AddComponent(rectType);
        if (rect.ValueKind == JsonValueKind.Object)
        {
            _values.Fill(transform, rect, "rect.");
        }
    }

    private void ApplyPlacement(JsonElement json, SceneObject obj)
    {
        // A placement member that is absent or unreadable leaves the transform's value alone, so a
        // copied template keeps its own placement unless the entry changes it. Values are taken
        // from Read's result, which is why the callbacks do nothing.
        var transform = obj.Transform;
        if (json.TryGetProperty("position", out var position) && _values.Read(position, typeof(Vector3), "position", static _ => { }) is Vector3 p)
        {
            transform.LocalPosition = p;
        }

        if (json.TryGetProperty("rotation", out var rotation))
        {
            // A single number turns the object about Z alone: 90 becomes (0, 0, 90).
            if (rotation.ValueKind == JsonValueKind.Number)
            {
                transform.LocalEulerAngles = new Vector3(0f, 0f, (float)rotation.GetDouble());
            }
            else if (_values.Read(rotation, typeof(Vector3), "rotation", static _ => { }) is Vector3 euler)
            {
                transform.LocalEulerAngles = euler;
            }
        }

        if (json.TryGetProperty("scale", out var scale))
        {
            // Three forms are accepted: 2 becomes (2, 2, 2), [2, 3] becomes (2, 3, 1) so that
            // depth is not scaled, and other values are read as a full Vector3.
            if (scale.ValueKind == JsonValueKind.Number)
            {
                var s = (float)scale.GetDouble();
                transform.LocalScale = new Vector3(s, s, s);
            }
            else if (scale.ValueKind == JsonValueKind.Array && scale.GetArrayLength() == 2
                && _values.Read(scale, typeof(Vector2), "scale", static _ => { }) is Vector2 s2)
            {
                transform.LocalScale = new Vector3(s2.X, s2.Y, 1f);
            }
            else if (_values.Read(scale, typeof(Vector3), "scale", static _ => { }) is Vector3 s3)
            {
                transform.LocalScale = s3;
            }
        }
    }

    private void ApplyComponents(JsonElement components, SceneObject obj, bool fromTemplate)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            session.Error("components", "wrong value kind: expected a list of components", ContentProblemKind.WrongValue);
            return;
        }

        var index = 0;
        foreach (var entry in components.EnumerateArray())
        {
            // Counted before any check can skip the entry, so the label matches the position in
            // the file even after bad entries: the second is "components[1]".
            var at = $"components[{index++}]";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                session.Error(at, "a component must be a JSON object with a \"type\"", ContentProblemKind.WrongValue);
                continue;
            }

            if (!entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                session.Error(at, "a component needs a \"type\" naming its class", ContentProblemKind.WrongValue);
                continue;
            }

            var type = session.Types.Resolve(typeName.GetString()!, typeof(Component), out var error);
            if (type is null)
            {
                session.Error(at, $"unknown component type: {error}", ContentProblemKind.UnknownType);
                continue;
            }

            // Null means the problem has already been reported, and only this entry is dropped.
            var component = AddOrFind(obj, type, fromTemplate, at);
            if (component is null)
            {
                continue;
            }

            if (entry.TryGetProperty("enabled", out var enabled))
            {
                if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    component.Enabled = enabled.GetBoolean();
                }
                else
                {
                    session.Error(type.Name + ".enabled", "wrong value kind: expected true or false", ContentProblemKind.WrongValue);
                }
            }

            // The prefix makes a field's label name its component: field "power" of type Lamp is
            // labelled "Lamp.power".
            _values.Fill(component, entry, type.Name + ".", ComponentReserved);
        }
    }

    private Component? AddOrFind(SceneObject obj, Type type, bool fromTemplate, string at)
    {
        // An entry for the transform type or a base of it configures the transform the object has.
        // "Transform" therefore also matches a transform of a derived type, and no second one is
        // added.
        if (typeof(Transform).IsAssignableFrom(type) && type.IsAssignableFrom(obj.Transform.GetType()))
        {
            return obj.Transform;
        }

        // Only the exact type counts as a match, and the first one found is used, so two entries
        // of one type both change the same component. On a new object each entry adds its own.
        if (fromTemplate)
        {
            foreach (var existing in obj.Components)
            {
                if (existing.GetType() == type)
                {
                    return existing;
                }
            }
        }

        if (type.IsAbstract)
        {
            session.Error(at, $"component type {type.Name} is abstract", ContentProblemKind.UnknownType);
            return null;
        }

        // These exceptions become a content error for this entry; others pass to the caller. An
        // exception thrown by a constructor called through reflection arrives wrapped, so the
        // inner message is the one shown.
        try
        {
            return obj.AddComponent(type);
        }
        catch (Exception e) when (e is ArgumentException or MissingMethodException or System.Reflection.TargetInvocationException)
        {
            session.Error(at, $"could not add {type.Name}: {(e.InnerException ?? e).Message}", ContentProblemKind.UnknownType);
            return null;
        }
    }

    private void ApplyChildren(JsonElement children, SceneObject obj, string path, bool fromTemplate)
    {
        if (children.ValueKind != JsonValueKind.Array)
        {
            session.Error("children", "wrong value kind: expected a list of objects", ContentProblemKind.WrongValue);
            return;
        }

        foreach (var child in children.EnumerateArray())
        {
            SceneObject? existing = null;
            // A child overrides an existing one only inside a template copy, and only when it has
            // a text name and no "prefab" of its own. If a copied Chair has a child Seat, an entry
            // named "Seat" changes it, while "Cushion" finds nothing and is added as new.
            if (fromTemplate && child.ValueKind == JsonValueKind.Object && !child.TryGetProperty("prefab", out _)
                && child.TryGetProperty("name", out var childName) && childName.ValueKind == JsonValueKind.String)
            {
                existing = obj.Find(childName.GetString()!);
            }

            // Build treats a found child as coming from a template too, so overrides reach down
            // through nested children. It also reports entries that are not objects.
            Build(child, obj, path, existing);
        }
    }
}
