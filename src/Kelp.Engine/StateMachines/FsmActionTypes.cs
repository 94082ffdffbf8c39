using System.Reflection;
using Kelp.Engine.Core;

namespace Kelp.Engine.StateMachines;

/// <summary>
/// Finds state actions by the type name content files use: the simple name ("Wait") or the full name.
/// Scans the engine and every loaded assembly that references it; assemblies loaded later are scanned
/// on the next miss. Where a simple name is taken twice, a type outside the engine wins (the game may
/// replace a general action).
/// </summary>
public static class FsmActionTypes
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> BySimpleName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];

    /// <summary>The action type of that name, or null.</summary>
    public static Type? Resolve(string typeName)
    {
        lock (Gate)
        {
            if (TryFind(typeName, out var type))
            {
                return type;
            }

            ScanLoadedAssemblies();
            return TryFind(typeName, out type) ? type : null;
        }
    }

    /// <summary>A new action of that type with its defaults (<see cref="FsmStateAction.Reset"/>), or null for an unknown name.</summary>
    public static FsmStateAction? Create(string typeName)
    {
        var type = Resolve(typeName);
        if (type is null)
        {
            return null;
        }

        var action = (FsmStateAction)Activator.CreateInstance(type, nonPublic: true)!;
        action.Reset();
        return action;
    }

    /// <summary>The action type of that name; an unknown name throws, naming it.</summary>
    public static Type Require(string typeName) =>
        Resolve(typeName) ?? throw new KeyNotFoundException($"No state action type '{typeName}': no loaded class deriving from {nameof(FsmStateAction)} has that name.");

    /// <summary>Adds a type by hand (one made at run time, or outside a scanned assembly).</summary>
    public static void Register(Type type)
    {
        if (!IsAction(type))
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete state action with a parameterless constructor.", nameof(type));
        }

        lock (Gate)
        {
            Add(type);
        }
    }

    private static bool TryFind(string typeName, out Type type) =>
        ByFullName.TryGetValue(typeName, out type!) || BySimpleName.TryGetValue(typeName, out type!);

    private static void ScanLoadedAssemblies()
    {
        var engine = typeof(FsmStateAction).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(assembly) || assembly.IsDynamic)
            {
                continue;
            }

            if (assembly != engine && !References(assembly, engineName))
            {
                continue;
            }

            foreach (var type in TypesOf(assembly))
            {
                if (IsAction(type))
                {
                    Add(type);
                }
            }
        }
    }

    private static void Add(Type type)
    {
        ByFullName[type.FullName ?? type.Name] = type;
        if (!BySimpleName.TryGetValue(type.Name, out var existing) || existing == type)
        {
            BySimpleName[type.Name] = type;
            return;
        }

        var engine = typeof(FsmStateAction).Assembly;
        var keep = existing.Assembly == engine && type.Assembly != engine ? type : existing;
        BySimpleName[type.Name] = keep;
        if (!(existing.Assembly == engine ^ type.Assembly == engine))
        {
            Log.Warning($"State action name '{type.Name}' is used by {existing.FullName} and {type.FullName}; '{type.Name}' means {keep.FullName}, use the full name for the other.");
        }
    }

    private static bool IsAction(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && typeof(FsmStateAction).IsAssignableFrom(type)
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static bool References(Assembly assembly, string? name)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
