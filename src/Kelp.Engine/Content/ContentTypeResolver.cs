using System.Reflection;

namespace Kelp.Engine.Content;

/// <summary>
/// Finds the types that content files name: components ("SpriteRenderer" or a full name) and the
/// classes of polymorphic values ("$type": "Wait"). Names registered here or answered by a plugged-in
/// resolver win; otherwise every loaded assembly is searched by full name, then by simple name among
/// the types that fit the expected base type.
/// </summary>
public sealed class ContentTypeResolver
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Type> _aliases = new(StringComparer.Ordinal);
    private readonly List<Func<string, Type, Type?>> _resolvers = [];
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _indexed = [];

    /// <summary>The resolver content loaders use unless given another.</summary>
    public static ContentTypeResolver Default { get; } = new();

    /// <summary>Makes <paramref name="name"/> mean <paramref name="type"/> (a short name for content authors).</summary>
    public void Register(string name, Type type)
    {
        lock (_gate)
        {
            _aliases[name] = type;
        }
    }

    /// <summary>
    /// Adds a resolver asked before the assembly search, with the name and the expected base type;
    /// it answers null when the name is not its own (an action registry, for example).
    /// </summary>
    public void AddResolver(Func<string, Type, Type?> resolver)
    {
        lock (_gate)
        {
            _resolvers.Add(resolver);
        }
    }

    /// <summary>The type named <paramref name="name"/> that is assignable to <paramref name="baseType"/>; null with a reason when there is none or more than one.</summary>
    public Type? Resolve(string name, Type baseType, out string? error)
    {
        error = null;
        Func<string, Type, Type?>[] resolvers;
        lock (_gate)
        {
            if (_aliases.TryGetValue(name, out var alias))
            {
                return Fits(alias, baseType, name, out error);
            }

            resolvers = [.. _resolvers];
        }

        foreach (var resolver in resolvers)
        {
            var found = resolver(name, baseType);
            if (found is not null)
            {
                return Fits(found, baseType, name, out error);
            }
        }

        lock (_gate)
        {
            IndexNewAssemblies();
            var fullName = name.Replace('.', '+');
            if (_byFullName.TryGetValue(name, out var byFull) || _byFullName.TryGetValue(fullName, out byFull))
            {
                return Fits(byFull, baseType, name, out error);
            }

            var simple = name;
            var dot = name.LastIndexOfAny(['.', '+']);
            if (dot >= 0)
            {
                simple = name[(dot + 1)..];
            }

            if (!_bySimpleName.TryGetValue(simple, out var candidates))
            {
                error = $"unknown type '{name}'";
                return null;
            }

            Type? match = null;
            var count = 0;
            foreach (var candidate in candidates)
            {
                if (baseType.IsAssignableFrom(candidate) && (dot < 0 || EndsWithPath(candidate, name)))
                {
                    match ??= candidate;
                    count++;
                }
            }

            if (count == 1)
            {
                return match;
            }

            if (count == 0)
            {
                error = $"type '{name}' is not a {baseType.Name}";
                return null;
            }

            var names = new List<string>();
            foreach (var candidate in candidates)
            {
                if (baseType.IsAssignableFrom(candidate))
                {
                    names.Add(candidate.FullName ?? candidate.Name);
                }
            }

            error = $"type name '{name}' is ambiguous ({string.Join(", ", names)}); write the full name";
            return null;
        }
    }

    private static Type? Fits(Type type, Type baseType, string name, out string? error)
    {
        if (baseType.IsAssignableFrom(type))
        {
            error = null;
            return type;
        }

        error = $"type '{name}' ({type.FullName}) is not a {baseType.Name}";
        return null;
    }

    private static bool EndsWithPath(Type type, string dottedName)
    {
        var full = (type.FullName ?? type.Name).Replace('+', '.');
        return full == dottedName || full.EndsWith("." + dottedName, StringComparison.Ordinal);
    }

    private void IndexNewAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !_indexed.Add(assembly) || IsFrameworkAssembly(assembly))
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var type in types)
            {
                if (type is null || type.IsGenericTypeDefinition || type.Name.Contains('<') || type.FullName is null)
                {
                    continue;
                }

                _byFullName.TryAdd(type.FullName, type);
                if (!_bySimpleName.TryGetValue(type.Name, out var list))
                {
                    list = [];
                    _bySimpleName[type.Name] = list;
                }

                list.Add(type);
            }
        }
    }

    private static bool IsFrameworkAssembly(Assembly assembly)
    {
        var name = assembly.GetName().Name ?? string.Empty;
        return name.StartsWith("System", StringComparison.Ordinal)
            || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name.StartsWith("xunit", StringComparison.Ordinal)
            || name is "mscorlib" or "netstandard" or "testhost";
    }
}
