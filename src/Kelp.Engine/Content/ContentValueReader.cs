/*
 * Maps parsed JSON onto .NET values, led by the declared type of the member being set. Fill walks
 * a JSON object, looks up each name through ContentMember and hands the value to Read, which picks
 * a reader for the type; lists, dictionaries and plain objects lead back into Read or Fill, so
 * nesting is plain recursion. A reader answers with a value, with Skip once a problem is reported,
 * or with Deferred once a PendingReference is queued in the session. The session also supplies the
 * report, type resolver, assets and current object path, so ObjectPath must be set before reading
 * if messages are to name the right object.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Content;

/// <summary>
/// Turns JSON values into the values of fields by the field's type: numbers, strings, booleans,
/// enumerations, vectors, colours, lists, dictionaries, plain objects (polymorphic through "$type"),
/// references inside the file and assets by address. A value that does not fit is reported and skipped.
/// </summary>
internal sealed class ContentValueReader(ContentSession session)
{
    public const string TypeMember = "$type";

    /// <summary>Returned when the value was reported as wrong: the field keeps what it had.</summary>
    public static readonly object Skip = new();

    /// <summary>Returned for a reference: the value is written later through the assign callback.</summary>
    public static readonly object Deferred = new();

    /// <summary>
    /// For these types a plain JSON string is taken as an asset address, without the {"asset": ...}
    /// wrapping that other types need.
    /// </summary>
    private static readonly HashSet<Type> BareAddressTypes = [typeof(Sprite), typeof(Texture2D), typeof(AudioClip), typeof(Material), typeof(TextAsset)];

    /// <summary>
    /// ContentMember uses this to admit properties without a public setter. The test is for the two
    /// concrete classes because FillInPlace casts the existing value to the non-generic IList or
    /// IDictionary, which both of them implement.
    /// </summary>
    public static bool IsFillableCollection(Type type) =>
        type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Dictionary<,>));

    /// <summary>Sets the members of <paramref name="target"/> from the members of <paramref name="json"/>, skipping the names in <paramref name="reserved"/>.</summary>
    public void Fill(object target, JsonElement json, string fieldPrefix, IReadOnlySet<string>? reserved = null)
    {
        // Members are applied in the order written, so property setters run in file order, and a
        // name that occurs twice is assigned twice, the later valid value staying.
        foreach (var property in json.EnumerateObject())
        {
            // ReadPlainObject has already used "$type" to choose the class, and reserved names
            // belong to the caller, so neither may be looked up here: they would be reported as
            // unknown fields.
            if (property.Name == TypeMember || (reserved is not null && reserved.Contains(property.Name)))
            {
                continue;
            }

            var field = fieldPrefix + property.Name;
            var member = ContentMember.Find(target.GetType(), property.Name);
            if (member is null)
            {
                session.Error(field, $"unknown field '{property.Name}' on {target.GetType().Name}", ContentProblemKind.UnknownMember);
                continue;
            }

            // This has to come before Read, because a property without a setter has nothing to
            // assign a new collection to.
            if (member.FillsInPlace)
            {
                FillInPlace(target, member, property.Value, field);
                continue;
            }

            // The callback captures this target and member, so a reference resolved after the tree
            // exists goes through the same Assign, with the same error reporting, as a value known
            // now.
            var value = Read(property.Value, member.Type, field, v => Assign(target, member, v, field));
            // The sentinels are compared by identity. Null is not one of them: it is a real value,
            // so a JSON null clears a field that can hold it.
            if (value != Skip && value != Deferred)
            {
                Assign(target, member, value, field);
            }
        }
    }

    /// <summary>
    /// Tests run from the special to the general and the first match wins, so a new type must be
    /// tested before any broader branch that would also take it; ReadPlainObject at the end takes
    /// whatever is left. The callback serves a reference read directly at this level, while arrays,
    /// lists and dictionaries create their own for each element.
    /// </summary>
    public object? Read(JsonElement json, Type type, string field, Action<object?> assignLater)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null fits classes and Nullable<T>, but not a plain value type: null for an int is
            // reported, and the field keeps its number.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            {
                return WrongKind(field, type, json);
            }

            return null;
        }

        // An int? is read as an int from here on. Boxing either gives the same object, so
        // reflection can still store the result in the nullable field.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : WrongKind(field, type, json);
        }

        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : WrongKind(field, type, json);
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, field);
        }

        // Reflection does not count decimal as primitive, so it is named here. It does count char
        // and nint, which have no case in ReadNumber and so end there as a reported problem.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(json, type, field);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(RectF))
        {
            return ReadVector(json, type, field);
        }

        if (type == typeof(Color))
        {
            return ReadColor(json, field);
        }

        // Scene objects and components are not built from a field's value, only pointed at, so
        // this must catch them before the plain-object branch.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(json, type, field, assignLater);
        }

        // A material may be written inline, and "shader" is what marks that form. It is tested
        // before "asset", so an object with both is built inline and its "asset" is reported as an
        // unknown material member. Without "shader", the branches below read the material as an
        // address.
        if (type == typeof(Material) && json.ValueKind == JsonValueKind.Object && json.TryGetProperty("shader", out _))
        {
            return ReadMaterial(json, field);
        }

        // This applies to any type that gets this far, lists and plain classes included, so an
        // object with an "asset" member is read as an address and not field by field.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out var address))
        {
            return ReadAssetAddress(address, type, field);
        }

        if (BareAddressTypes.Contains(type))
        {
            // LoadAsset has already reported a failure when it answers null. Turning that null
            // into Skip keeps the field's present value instead of clearing it.
            return json.ValueKind == JsonValueKind.String
                ? session.LoadAsset(json.GetString()!, type, field) ?? Skip
                : WrongKind(field, type, json);
        }

        if (type.IsArray)
        {
            return ReadArray(json, type.GetElementType()!, field);
        }

        // Interface types such as IReadOnlyList<T> match too, and the List<T> that ReadList makes
        // can be assigned to all of them.
        if (ListElementType(type) is { } elementType)
        {
            return json.ValueKind == JsonValueKind.Array ? ReadList(json, elementType, field, null) : WrongKind(field, type, json);
        }

        if (DictionaryTypes(type) is { } kv)
        {
            return json.ValueKind == JsonValueKind.Object ? ReadDictionary(json, kv.Key, kv.Value, field, null) : WrongKind(field, type, json);
        }

        if (type == typeof(object))
        {
            return ReadLoose(json, field, assignLater);
        }

        // Lets a class stand for a bare value such as 5 or "text". JSON objects go on to
        // ReadPlainObject, as does an abstract type, which could not be instantiated here.
        if (json.ValueKind != JsonValueKind.Object && typeof(ILiteralValue).IsAssignableFrom(type) && !type.IsAbstract)
        {
            return ReadLiteralValue(json, type, field, assignLater);
        }

        return ReadPlainObject(json, type, field);
    }

    private void Assign(object target, ContentMember member, object? value, string field)
    {
        // Reflection throws ArgumentException for a value of the wrong type and wraps whatever a
        // setter throws in TargetInvocationException. These become content problems, so one bad
        // field does not end the load; other kinds of exception pass through to the caller.
        try
        {
            member.SetValue(target, value);
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException or FieldAccessException)
        {
            // The inner exception, when there is one, carries the setter's own message, which says
            // more than the reflection wrapper's.
            session.Error(field, $"could not set {member.Name}: {(e.InnerException ?? e).Message}");
        }
    }

    private void FillInPlace(object target, ContentMember member, JsonElement json, string field)
    {
        // The collection the target already owns is filled, so other holders of that instance see
        // the new contents. There is no way to put a new one in its place, which is why null is an
        // error.
        var existing = member.GetValue(target);
        if (existing is null)
        {
            session.Error(field, $"{member.Name} has no setter and is null, so it cannot be filled");
            return;
        }

        var type = member.Type;
        // The casts to IList and IDictionary hold because ContentMember admits a property without
        // a setter only when IsFillableCollection accepts its type.
        if (ListElementType(type) is { } elementType && json.ValueKind == JsonValueKind.Array)
        {
            ReadList(json, elementType, field, (IList)existing);
        }
        else if (DictionaryTypes(type) is { } kv && json.ValueKind == JsonValueKind.Object)
        {
            ReadDictionary(json, kv.Key, kv.Value, field, (IDictionary)existing);
        }
        else
        {
            // A JSON null ends here as well. The collection has not been cleared at this point, so
            // it keeps its contents.
            WrongKind(field, type, json);
        }
    }

    /// <summary>
    /// ReadLoose turns the JSON into an int, float, bool, string or list, and the new holder
    /// decides through TrySetLiteral whether it accepts that. A refusal is reported as a wrong
    /// value kind, and the half-made holder is dropped.
    /// </summary>
    private object? ReadLiteralValue(JsonElement json, Type type, string field, Action<object?> assignLater)
    {
        var holder = (ILiteralValue)Activator.CreateInstance(type)!;
        var literal = ReadLoose(json, field, assignLater);
        return holder.TrySetLiteral(literal) ? holder : WrongKind(field, type, json);
    }

    /// <summary>
    /// Returns Skip so that a reader can report and leave in one expression. When the report throws
    /// on errors, control does not come back from here.
    /// </summary>
    private object WrongKind(string field, Type type, JsonElement json)
    {
        session.Error(field, $"wrong value kind: expected {Describe(type)}, found {DescribeJson(json)}", ContentProblemKind.WrongValue);
        return Skip;
    }

    private object? ReadEnum(JsonElement json, Type type, string field)
    {
        // Enum.ToObject accepts any whole number, named or not, so flags 1 and 4 may be written
        // together as 5. A fraction such as 1.5 fails TryGetInt64 and is reported at the end.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            return Enum.ToObject(type, number);
        }

        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // The exact spelling is tried first so that, in an enumeration with two names
            // differing only in case, the one written is the one found. TryParse also accepts
            // several names separated by commas.
            if (Enum.TryParse(type, text, ignoreCase: false, out var value) || Enum.TryParse(type, text, ignoreCase: true, out value))
            {
                return value;
            }

            session.Error(field, $"'{text}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})", ContentProblemKind.WrongValue);
            return Skip;
        }

        return WrongKind(field, type, json);
    }

    private object? ReadNumber(JsonElement json, Type type, string field)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            return WrongKind(field, type, json);
        }

        // The integer cases fail instead of rounding or wrapping: 300 for a byte, -1 for a uint or
        // 2.5 for an int gives null, which is reported below with the number as written. Float
        // goes through double and is narrowed.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => (float)json.GetDouble(),
            TypeCode.Double => json.GetDouble(),
            TypeCode.Decimal => json.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => json.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => json.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => json.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => json.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => json.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt16 => json.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => json.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => json.TryGetUInt64(out var ul) ? ul : null,
            _ => null,
        };

        if (value is null)
        {
            session.Error(field, $"wrong value kind: {json.GetRawText()} does not fit {Describe(type)}", ContentProblemKind.WrongValue);
            return Skip;
        }

        return value;
    }

    /// <summary>
    /// Collects up to four numbers in v and notes in count how far they reach. The checks by type
    /// at the end then decide whether that count is enough, so the three ways of writing a vector
    /// share one set of rules.
    /// </summary>
    private object? ReadVector(JsonElement json, Type type, string field)
    {
        Span<float> v = stackalloc float[4];
        // Components that are not written must read as zero: [1, 2] for a Vector3 gives (1, 2, 0).
        v.Clear();
        int count;
        if (json.ValueKind == JsonValueKind.Array)
        {
            count = 0;
            foreach (var item in json.EnumerateArray())
            {
                // A fifth number is refused before it is stored, because v has four slots.
                if (item.ValueKind != JsonValueKind.Number || count == 4)
                {
                    return WrongKind(field, type, json);
                }

                v[count++] = (float)item.GetDouble();
            }
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            // A rectangle's width and height take slots 2 and 3, where the other types have z and
            // w.
            string[] names = type == typeof(RectF) ? ["x", "y", "width", "height"] : ["x", "y", "z", "w"];
            count = 0;
            foreach (var property in json.EnumerateObject())
            {
                var index = Array.IndexOf(names, property.Name.ToLowerInvariant());
                if (index < 0 || property.Value.ValueKind != JsonValueKind.Number)
                {
                    return WrongKind(field, type, json);
                }

                v[index] = (float)property.Value.GetDouble();
                // Members may come in any order, so count is the highest slot named plus one, not
                // the number of members. For a Vector2, {"y": 5} gives count 2 and reads as (0,
                // 5), while {"x": 5} gives count 1 and is reported.
                count = Math.Max(count, index + 1);
            }
        }
        else if (json.ValueKind == JsonValueKind.Number && type == typeof(Quaternion))
        {
            // A single number is a turn about the z axis: 90 is stored as the angles (0, 0, 90),
            // and count 3 sends it through the Euler case below.
            v[2] = (float)json.GetDouble();
            count = 3;
        }
        else
        {
            return WrongKind(field, type, json);
        }

        // Extra components are reported, not cut off, so [1, 2, 3] does not fit a Vector2.
        if (type == typeof(Vector2))
        {
            return count is 2 ? new Vector2(v[0], v[1]) : WrongKind(field, type, json);
        }

        if (type == typeof(Vector3))
        {
            return count is 2 or 3 ? new Vector3(v[0], v[1], v[2]) : WrongKind(field, type, json);
        }

        if (type == typeof(Quaternion))
        {
            // Three numbers are Euler degrees, as the transforms' rotations are written.
            return count switch
            {
                3 => Transform.EulerToQuaternion(new Vector3(v[0], v[1], v[2])),
                4 => new Quaternion(v[0], v[1], v[2], v[3]),
                _ => WrongKind(field, type, json),
            };
        }

        if (type == typeof(RectF))
        {
            return count is 4 ? new RectF(v[0], v[1], v[2], v[3]) : WrongKind(field, type, json);
        }

        // Vector4 is the one type left, since Read sends just five types here. With two or three
        // numbers the remaining components stay zero.
        return count is >= 2 and <= 4 ? new Vector4(v[0], v[1], v[2], v[3]) : WrongKind(field, type, json);
    }

    /// <summary>"#rrggbb[aa]", "#rgb", or [r, g, b(, a)] in 0…1 (or 0…255 when any part exceeds 1).</summary>
    public object? ReadColor(JsonElement json, string field)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            if (Color.TryParseHex(text, out var parsed))
            {
                return parsed;
            }

            session.Error(field, $"'{text}' is not a colour (write \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])", ContentProblemKind.WrongValue);
            return Skip;
        }

        // Checking the length first keeps the loop below inside the four slots of c.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is < 3 or > 4)
        {
            return WrongKind(field, typeof(Color), json);
        }

        // The slots start at one so that a colour written with three parts is opaque.
        Span<float> c = [1f, 1f, 1f, 1f];
        var i = 0;
        var bytes = false;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                return WrongKind(field, typeof(Color), json);
            }

            c[i] = (float)item.GetDouble();
            // One part above 1 puts the whole colour on the 0 to 255 scale: [255, 128, 0] becomes
            // about (1, 0.5, 0), while [1, 1, 1] is left alone as white.
            bytes |= c[i] > 1f;
            i++;
        }

        if (bytes)
        {
            // Stops at the number of parts written, so a default alpha of 1 is not divided. A
            // written alpha is on the same scale as the rest: in [255, 0, 0, 128] it becomes about
            // 0.5.
            for (var k = 0; k < i; k++)
            {
                c[k] /= 255f;
            }
        }

        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Queues the reference instead of looking it up, because its target may stand later in the
    /// file and not exist yet. Asset addresses are the exception and are loaded at once.
    /// </summary>
    private object? ReadReference(JsonElement json, Type type, string field, Action<object?> assignLater)
    {
        string? path = null;
        string? id = null;
        Type? componentType = null;
        var mayBeAsset = false;
        if (json.ValueKind == JsonValueKind.String)
        {
            path = json.GetString();
            // A bare string does not say whether it is a path in the file or an asset address, so
            // that question is passed on with the pending reference. The object forms name which
            // one they mean.
            mayBeAsset = true;
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            if (json.TryGetProperty("asset", out var address))
            {
                return ReadAssetAddress(address, type, field);
            }

            // A "ref" string takes precedence over "id", which is looked at only when "ref" is
            // missing or not a string.
            if (json.TryGetProperty("ref", out var refValue) && refValue.ValueKind == JsonValueKind.String)
            {
                path = refValue.GetString();
            }
            else if (json.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.String)
            {
                id = idValue.GetString();
            }

            if (json.TryGetProperty("component", out var componentName))
            {
                if (componentName.ValueKind != JsonValueKind.String)
                {
                    return WrongKind(field + ".component", typeof(string), componentName);
                }

                // The class name is resolved now, not with the reference, because it depends on
                // loaded types and not on the object tree.
                componentType = session.Types.Resolve(componentName.GetString()!, typeof(Component), out var error);
                if (componentType is null)
                {
                    session.Error(field, $"broken reference: {error}", ContentProblemKind.BrokenReference);
                    return Skip;
                }
            }
        }

        // Numbers, booleans and lists arrive here, and so does an object that has "component" but
        // neither a usable "ref" nor "id".
        if (path is null && id is null)
        {
            session.Error(field, $"wrong value kind: expected a reference ({{\"ref\": \"Path/From/Root\"}}, {{\"id\": \"name\"}} or {{\"asset\": \"Address\"}}) for {Describe(type)}, found {DescribeJson(json)}", ContentProblemKind.WrongValue);
            return Skip;
        }

        // The object path is stored with the reference because session.ObjectPath may name another
        // object by the time the reference is resolved.
        session.References.Add(new PendingReference(path, id, componentType, type, session.ObjectPath, field, mayBeAsset, assignLater));
        return Deferred;
    }

    private object? ReadAssetAddress(JsonElement address, Type type, string field)
    {
        if (address.ValueKind != JsonValueKind.String)
        {
            return WrongKind(field + ".asset", typeof(string), address);
        }

        return session.LoadAsset(address.GetString()!, type, field) ?? Skip;
    }

    /// <summary>
    /// Builds the material through its own setters instead of Fill, since shader values are stored
    /// by key and are not members of the class. A float, colour or texture that does not fit is
    /// reported and left unset, and the material is still returned.
    /// </summary>
    private object? ReadMaterial(JsonElement json, string field)
    {
        var shader = json.GetProperty("shader");
        if (shader.ValueKind != JsonValueKind.String)
        {
            return WrongKind(field + ".shader", typeof(string), shader);
        }

        var material = new Material(shader.GetString()!);
        foreach (var property in json.EnumerateObject())
        {
            var part = field + "." + property.Name;
            switch (property.Name)
            {
                // The constructor has already used the shader; this case keeps the name from being
                // reported as unknown.
                case "shader":
                    break;
                case "name":
                    // The callback can be empty because a string is not read as a reference and so
                    // cannot be deferred. The type test drops both null and Skip.
                    if (Read(property.Value, typeof(string), part, static _ => { }) is string name)
                    {
                        material.Name = name;
                    }

                    break;
                case "floats":
                    ForEachEntry(property.Value, part, (key, value, at) =>
                    {
                        if (ReadNumber(value, typeof(float), at) is float f)
                        {
                            material.SetFloat(key, f);
                        }
                    });
                    break;
                case "colors":
                    ForEachEntry(property.Value, part, (key, value, at) =>
                    {
                        if (ReadColor(value, at) is Color c)
                        {
                            material.SetColor(key, c);
                        }
                    });
                    break;
                case "textures":
                    ForEachEntry(property.Value, part, (key, value, at) =>
                    {
                        // Going through Read allows both a bare address and {"asset": ...}. A
                        // missing texture comes back as Skip, fails the type test and leaves the
                        // key unset.
                        if (Read(value, typeof(Texture2D), at, static _ => { }) is Texture2D t)
                        {
                            material.SetTexture(key, t);
                        }
                    });
                    break;
                case "keywords":
                    if (Read(property.Value, typeof(string[]), part, static _ => { }) is string[] keywords)
                    {
                        foreach (var keyword in keywords)
                        {
                            material.EnableKeyword(keyword);
                        }
                    }

                    break;
                default:
                    session.Error(part, $"unknown material member '{property.Name}' (shader, name, floats, colors, textures, keywords)", ContentProblemKind.UnknownMember);
                    break;
            }
        }

        return material;
    }

    /// <summary>
    /// Calls back for each member with its key, its value and a place such as "material.floats.key"
    /// for messages. Anything but an object is reported once and yields no calls.
    /// </summary>
    private void ForEachEntry(JsonElement json, string field, Action<string, JsonElement, string> each)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            WrongKind(field, typeof(Dictionary<string, object>), json);
            return;
        }

        foreach (var property in json.EnumerateObject())
        {
            each(property.Name, property.Value, field + "." + property.Name);
        }
    }

    private object? ReadArray(JsonElement json, Type elementType, string field)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            return WrongKind(field, elementType.MakeArrayType(), json);
        }

        // The length is fixed by the JSON, so an element that is skipped leaves its slot at the
        // type's default and the others keep their positions.
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Each callback needs an index of its own: i has moved on by the time a deferred
            // reference is written into the array.
            var index = i++;
            var value = Read(item, elementType, $"{field}[{index}]", v => array.SetValue(v, index));
            if (value != Skip && value != Deferred)
            {
                array.SetValue(value, index);
            }
        }

        return array;
    }

    private object ReadList(JsonElement json, Type elementType, string field, IList? into)
    {
        var list = into ?? (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        // Clearing makes the file's list replace the contents of an existing collection instead of
        // adding to them.
        list.Clear();
        // A list grows by Add, so a skipped or deferred element needs something to hold its place;
        // otherwise later indexes would shift and a deferred write would hit the wrong one. Null
        // cannot go into a List<int>, so value types use their default: [1, "x", 3] gives 1, 0, 3
        // and one reported problem.
        var placeholder = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var index = i++;
            var value = Read(item, elementType, $"{field}[{index}]", v => list[index] = v);
            list.Add(value == Skip || value == Deferred ? placeholder : value);
        }

        return list;
    }

    private object ReadDictionary(JsonElement json, Type keyType, Type valueType, string field, IDictionary? into)
    {
        var dictionary = into ?? (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
        dictionary.Clear();
        foreach (var property in json.EnumerateObject())
        {
            var at = $"{field}.{property.Name}";
            object key;
            // JSON member names are strings, so a key must be a string, an enumeration name or an
            // int. With any other key type, each entry is reported and left out.
            if (keyType == typeof(string))
            {
                key = property.Name;
            }
            else if (keyType.IsEnum && Enum.TryParse(keyType, property.Name, ignoreCase: true, out var enumKey))
            {
                key = enumKey!;
            }
            else if (keyType == typeof(int) && int.TryParse(property.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var intKey))
            {
                key = intKey;
            }
            else
            {
                session.Error(at, $"'{property.Name}' is not a key of type {keyType.Name}", ContentProblemKind.WrongValue);
                continue;
            }

            var value = Read(property.Value, valueType, at, v => dictionary[key] = v);
            // Unlike a list, a dictionary has no positions to keep, so a skipped entry is left out
            // altogether. A deferred one is stored as null until its callback writes the object
            // under the same key.
            if (value != Skip)
            {
                dictionary[key] = value == Deferred ? null : value;
            }
        }

        return dictionary;
    }

    /// <summary>A value for a field of type object: the JSON kind decides, "$type" names a class.</summary>
    private object? ReadLoose(JsonElement json, string field, Action<object?> assignLater)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                return json.GetString();
            case JsonValueKind.True:
            case JsonValueKind.False:
                return json.GetBoolean();
            case JsonValueKind.Number:
                // Whole numbers in int range become int and the rest float: 3 is an int, 2.5 and
                // 3000000000 are floats. The cast to object matters, because without it the
                // conditional would convert the int to float as well.
                return json.TryGetInt32(out var i) ? (object)i : (float)json.GetDouble();
            case JsonValueKind.Array:
                return ReadList(json, typeof(object), field, null);
            case JsonValueKind.Object:
                // "$type" is tested first, then the reference forms, and a dictionary is the
                // fallback. An untyped object with a "ref" or "id" member is therefore read as a
                // reference and cannot be a dictionary with that key.
                if (json.TryGetProperty(TypeMember, out _))
                {
                    return ReadPlainObject(json, typeof(object), field);
                }

                if (json.TryGetProperty("ref", out _) || json.TryGetProperty("id", out _))
                {
                    return ReadReference(json, typeof(SceneObject), field, assignLater);
                }

                return ReadDictionary(json, typeof(string), typeof(object), field, null);
            default:
                return WrongKind(field, typeof(object), json);
        }
    }

    /// <summary>
    /// Also called by ContentLoader for a configuration object, with an empty field name. Without
    /// "$type" the declared type itself is made, so that type must then be concrete.
    /// </summary>
    public object? ReadPlainObject(JsonElement json, Type type, string field)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            return WrongKind(field, type, json);
        }

        var concrete = type;
        if (json.TryGetProperty(TypeMember, out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                return WrongKind(field + "." + TypeMember, typeof(string), typeName);
            }

            // The declared type is passed as the base, so a class that could not be assigned to
            // the field is refused here. Resolve gives a reason whenever it answers null, which
            // the message below relies on.
            var resolved = session.Types.Resolve(typeName.GetString()!, type, out var error);
            if (resolved is null)
            {
                session.Error(field, error!, ContentProblemKind.UnknownType);
                return Skip;
            }

            concrete = resolved;
        }

        var instance = CreateInstance(concrete, field);
        if (instance is null)
        {
            return Skip;
        }

        // The top object of a configuration file has no field name of its own.
        Fill(instance, json, field.Length == 0 ? string.Empty : field + ".");
        // For a struct, instance is a box and reflection writes into that box, so the value
        // returned carries the fields just set.
        return instance;
    }

    /// <summary>
    /// Answers null only after reporting why, so the caller can turn null into Skip without a
    /// message of its own.
    /// </summary>
    private object? CreateInstance(Type type, string field)
    {
        if (type.IsAbstract || type.IsInterface || type == typeof(object))
        {
            session.Error(field, $"{Describe(type)} needs a \"$type\" naming the class to make", ContentProblemKind.UnknownType);
            return null;
        }

        // Read sends fields of these types to ReadReference, so this is reached in other ways,
        // such as a "$type" naming a component in a field of type object.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            session.Error(field, $"{type.Name} values are references; write {{\"ref\": \"Path\"}}", ContentProblemKind.WrongValue);
            return null;
        }

        try
        {
            // A struct need not declare a parameterless constructor, in which case the lookup
            // below would find none; Activator gives its default value instead.
            if (type.IsValueType)
            {
                return Activator.CreateInstance(type);
            }

            // A private or protected parameterless constructor will do as well.
            var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (constructor is null)
            {
                session.Error(field, $"{type.Name} has no parameterless constructor, so content cannot make one", ContentProblemKind.UnknownType);
                return null;
            }

            return constructor.Invoke(null);
        }
        catch (TargetInvocationException e)
        {
            // Invoke wraps what the constructor threw, so the useful message is in the inner
            // exception.
            session.Error(field, $"making a {type.Name} failed: {e.InnerException?.Message}", ContentProblemKind.UnknownType);
            return null;
        }
    }

    /// <summary>
    /// Gives the element type, or null when the type is not read as a list. Generic definitions are
    /// compared exactly, so HashSet&lt;T&gt; or a class derived from List&lt;T&gt; does not match
    /// and is read as a plain object.
    /// </summary>
    private static Type? ListElementType(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    /// <summary>
    /// Gives the key and value types, or null for anything else. As with lists, the interfaces
    /// match because the Dictionary made for them implements both.
    /// </summary>
    private static KeyValuePair<Type, Type>? DictionaryTypes(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
        {
            var args = type.GetGenericArguments();
            return new KeyValuePair<Type, Type>(args[0], args[1]);
        }

        return null;
    }

    /// <summary>
    /// Words a type as what an author should write in the file, for use after "expected" in
    /// messages. Int? is described like int, since the nullable wrapper means nothing in JSON.
    /// </summary>
    public static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            return "a string";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type.IsEnum)
        {
            return $"a {type.Name} name or number";
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "a number";
        }

        // Float, double and bool have returned above, so the integer types arrive here. The type
        // name is added because it tells the range.
        if (type.IsPrimitive)
        {
            return $"a whole number ({type.Name})";
        }

        if (type == typeof(Vector2))
        {
            return "a vector [x, y]";
        }

        if (type == typeof(Vector3))
        {
            return "a vector [x, y, z]";
        }

        if (type.IsArray || ListElementType(type) is not null)
        {
            return "a list [...]";
        }

        return $"a {type.Name}";
    }

    /// <summary>
    /// Numbers are shown in their raw text, so a message repeats 1e3 as the author wrote it. Lists
    /// and objects are only named, which keeps a large value out of the message.
    /// </summary>
    private static string DescribeJson(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => json.ValueKind.ToString(),
    };
}
