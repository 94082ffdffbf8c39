using System.Collections.Concurrent;
using System.Reflection;
using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>
/// A field or settable property that content may set, found by the name used in code. Game types
/// expose their public and non-public instance fields and public settable properties; engine types
/// only their public members and fields marked [SerializeField], so content cannot reach the
/// lifecycle state of components.
/// </summary>
internal sealed class ContentMember
{
    private static readonly ConcurrentDictionary<(Type, string), ContentMember?> Cache = new();
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private ContentMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private ContentMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>A property without a setter whose collection is filled in place.</summary>
    public bool FillsInPlace => _property is not null && _property.SetMethod is null;

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    /// <summary>Finds the member named exactly so, else the one member whose name differs only in case.</summary>
    public static ContentMember? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2));

    private static ContentMember? Search(Type type, string name)
    {
        ContentMember? caseless = null;
        var caselessCount = 0;
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            var game = t.Assembly != EngineAssembly;
            var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly | (game ? BindingFlags.NonPublic : 0);
            foreach (var field in t.GetFields(flags | BindingFlags.NonPublic))
            {
                if (!Usable(field) || (!game && !field.IsPublic && !field.IsDefined(typeof(SerializeFieldAttribute), inherit: false)))
                {
                    continue;
                }

                if (field.Name == name)
                {
                    return new ContentMember(field);
                }

                if (string.Equals(field.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    caseless ??= new ContentMember(field);
                    caselessCount++;
                }
            }

            foreach (var property in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (!Usable(property))
                {
                    continue;
                }

                if (property.Name == name)
                {
                    return new ContentMember(property);
                }

                if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    caseless ??= new ContentMember(property);
                    caselessCount++;
                }
            }
        }

        return caselessCount == 1 ? caseless : null;
    }

    private static bool Usable(FieldInfo field) =>
        !field.Name.Contains('<')
        && !field.IsLiteral
        && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false)
        && !typeof(Delegate).IsAssignableFrom(field.FieldType);

    private static bool Usable(PropertyInfo property)
    {
        if (property.GetIndexParameters().Length > 0 || typeof(Delegate).IsAssignableFrom(property.PropertyType))
        {
            return false;
        }

        if (property.SetMethod is { IsPublic: true })
        {
            return true;
        }

        // A get-only list or dictionary can still be filled in place.
        return property.GetMethod is { IsPublic: true } && ContentValueReader.IsFillableCollection(property.PropertyType);
    }
}
