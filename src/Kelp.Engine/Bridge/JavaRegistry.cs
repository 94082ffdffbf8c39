using System.Globalization;
using System.Reflection;

namespace Kelp.Engine.Bridge;

/// <summary>
/// The classes the Java-style bridge can reach, by name. The simulated native side registers its
/// classes here at start-up; "java.lang.String", "java.lang.Double", "java.lang.Boolean" and "java.util.HashMap" are built in.
/// Safe to use from any thread.
/// </summary>
public static class JavaRegistry
{
    public const string StringClass = "java.lang.String";
    public const string DoubleClass = "java.lang.Double";
    public const string BooleanClass = "java.lang.Boolean";
    public const string HashMapClass = "java.util.HashMap";
    public const string ObjectClass = "java.lang.Object";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, JavaClassInfo> Classes = new(StringComparer.Ordinal);

    static JavaRegistry() => AddBuiltIns();

    /// <summary>Adds (or replaces) a class described by hand: fill it with <see cref="JavaClassInfo.Static"/> and friends.</summary>
    public static JavaClassInfo Register(string className, Type? instanceType = null)
    {
        if (string.IsNullOrWhiteSpace(className))
        {
            throw new ArgumentException("A Java class needs a name.", nameof(className));
        }

        var info = new JavaClassInfo(className, instanceType);
        lock (Gate)
        {
            Classes[className] = info;
        }

        return info;
    }

    /// <summary>
    /// Adds (or replaces) a class whose methods are those of <paramref name="type"/> (a static class too): its
    /// public static methods, public instance methods and public constructors, by name, with signatures from their types.
    /// </summary>
    public static JavaClassInfo RegisterType(Type type, string className)
    {
        var info = Register(className, type);
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            if (!method.IsSpecialName && !method.IsGenericMethodDefinition)
            {
                info.AddReflected(JavaMethod.FromReflection(method, className), method.IsStatic);
            }
        }

        foreach (var ctor in type.GetConstructors())
        {
            info.AddReflected(JavaMethod.FromReflection(ctor, className), isStatic: false);
        }

        return info;
    }

    public static bool Unregister(string className)
    {
        lock (Gate)
        {
            return Classes.Remove(className);
        }
    }

    /// <summary>Forgets every registered class but the built-in ones.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Classes.Clear();
        }

        AddBuiltIns();
    }

    public static JavaClassInfo? Find(string className)
    {
        lock (Gate)
        {
            return Classes.GetValueOrDefault(className);
        }
    }

    /// <summary>The class of that name; an unknown one throws, naming it and the method being called.</summary>
    public static JavaClassInfo Require(string className, string? methodName = null) =>
        Find(className) ?? throw new JavaException(
            className,
            methodName,
            methodName is null
                ? $"Java class '{className}' is not registered."
                : $"Java class '{className}' is not registered (calling '{methodName}').");

    /// <summary>The registered class whose instances are of the given object's type (nearest base type wins), or null.</summary>
    public static JavaClassInfo? FindByInstance(object instance)
    {
        lock (Gate)
        {
            for (var type = instance.GetType(); type is not null; type = type.BaseType)
            {
                foreach (var info in Classes.Values)
                {
                    if (info.InstanceType == type)
                    {
                        return info;
                    }
                }
            }
        }

        return null;
    }

    private static void AddBuiltIns()
    {
        Register(ObjectClass)
            .Method("toString", (self, _) => self?.ToString(), "()Ljava/lang/String;")
            .Method("hashCode", (self, _) => self?.GetHashCode() ?? 0, "()I");

        Register(StringClass, typeof(string))
            .Constructor(args => (string?)args[0] ?? throw new JavaException(StringClass, null, "new java.lang.String(null)"), "(Ljava/lang/String;)V")
            .Constructor(_ => "", "()V")
            .Method("length", (self, _) => ((string)self!).Length, "()I")
            .Method("toString", (self, _) => self, "()Ljava/lang/String;");

        Register(DoubleClass, typeof(double))
            .Constructor(args => ParseDouble((string?)args[0]), "(Ljava/lang/String;)V")
            .Constructor(args => (double)args[0]!, "(D)V")
            .Method("doubleValue", (self, _) => self, "()D")
            .Method("toString", (self, _) => ((double)self!).ToString("R", CultureInfo.InvariantCulture), "()Ljava/lang/String;");

        Register(BooleanClass, typeof(bool))
            .Constructor(args => (bool)args[0]!, "(Z)V")
            .Method("booleanValue", (self, _) => self, "()Z")
            .Method("toString", (self, _) => (bool)self! ? "true" : "false", "()Ljava/lang/String;");

        Register(HashMapClass, typeof(JavaHashMap))
            .Constructor(_ => new JavaHashMap(), "()V")
            .Constructor(args => new JavaHashMap((int)args[0]!), "(I)V")
            .Method("put", (self, args) => ((JavaHashMap)self!).Put(args[0], args[1]), "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;")
            .Method("get", (self, args) => ((JavaHashMap)self!).Get(args[0]), "(Ljava/lang/Object;)Ljava/lang/Object;")
            .Method("size", (self, _) => ((JavaHashMap)self!).Count, "()I");
    }

    // As Java's Double(String): surrounding blanks allowed, an empty or null text is an error.
    private static double ParseDouble(string? text)
    {
        if (text is not null && double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw new JavaException(DoubleClass, null, text is null ? "java.lang.NullPointerException: new java.lang.Double(null)" : $"java.lang.NumberFormatException: For input string: \"{text}\"");
    }
}
