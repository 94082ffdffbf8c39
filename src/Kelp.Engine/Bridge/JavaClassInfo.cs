/*
 * Holds the callable methods of one class in three tables, filled by hand through chained calls or
 * by reflection through AddReflected. Calls by name are matched on argument descriptors and
 * values, and the first fit in order of registration wins. Lookups by signature compare the
 * signature text first and the parameters second. A lookup that finds nothing throws a
 * JavaException, so callers never have to test for null.
 */
namespace Kelp.Engine.Bridge;

/// <summary>
/// A class the bridge can reach: its static methods, constructors and instance methods, by name.
/// Several methods may share a name; a call takes the first whose parameters fit its arguments.
/// </summary>
public sealed class JavaClassInfo
{
    /// <summary>
    /// Overloads by case-sensitive name. Each list keeps the order of registration, which decides
    /// between overloads that both fit.
    /// </summary>
    private readonly Dictionary<string, List<JavaMethod>> _statics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<JavaMethod>> _methods = new(StringComparer.Ordinal);
    private readonly List<JavaMethod> _constructors = [];

    /// <summary>
    /// With a null instanceType, JavaRegistry.FindByInstance cannot match this class, so a result
    /// is not wrapped as this class by its type.
    /// </summary>
    internal JavaClassInfo(string name, Type? instanceType)
    {
        Name = name;
        InstanceType = instanceType;
    }

    /// <summary>"com.quox.qxpluginsdk.QXPluginSDK".</summary>
    public string Name { get; }

    /// <summary>The C# type of this class's instances; results of that type come back as objects of this class.</summary>
    public Type? InstanceType { get; }

    /// <summary>Adds a static method; <paramref name="signature"/> such as "(Ljava/lang/String;)I" restricts what it takes.</summary>
    public JavaClassInfo Static(string name, Func<object?[], object?> body, string? signature = null)
    {
        // A static body has no receiver, so the lambda drops it to match JavaMethodBody. The null
        // means no C# type checks: only the signature, if there is one, limits the arguments.
        Add(_statics, new JavaMethod(name, signature, (_, args) => body(args), null, Name));
        return this;
    }

    /// <summary>Adds an instance method; its body gets the object's instance first.</summary>
    public JavaClassInfo Method(string name, JavaMethodBody body, string? signature = null)
    {
        Add(_methods, new JavaMethod(name, signature, body, null, Name));
        return this;
    }

    /// <summary>Adds a constructor; its body returns the new instance.</summary>
    public JavaClassInfo Constructor(Func<object?[], object> body, string? signature = null)
    {
        _constructors.Add(new JavaMethod("<init>", signature, (_, args) => body(args), null, Name));
        return this;
    }

    internal void AddReflected(JavaMethod method, bool isStatic)
    {
        // JavaMethod.FromReflection names constructors "<init>", and they go to their own list
        // whatever isStatic says.
        if (method.Name == "<init>")
        {
            _constructors.Add(method);
        }
        else
        {
            Add(isStatic ? _statics : _methods, method);
        }
    }

    internal JavaMethod FindStatic(string name, string?[] descriptors, object?[] values) => Find(_statics, "static method", name, descriptors, values);

    internal JavaMethod FindMethod(string name, string?[] descriptors, object?[] values) => Find(_methods, "method", name, descriptors, values);

    internal JavaMethod FindConstructor(string?[] descriptors, object?[] values)
    {
        foreach (var ctor in _constructors)
        {
            if (ctor.Accepts(descriptors, values))
            {
                return ctor;
            }
        }

        throw new JavaException(Name, null, $"Java class '{Name}' has no constructor taking {JavaValues.Describe(descriptors)}.");
    }

    /// <summary>The method of that name and exact signature, static or not.</summary>
    internal JavaMethod FindBySignature(string name, string signature, bool isStatic)
    {
        // Parsed before the name is looked up, so a malformed signature is reported as such even
        // when no method has that name.
        var (parameters, _) = JavaValues.ParseSignature(signature, Name, name);
        var table = isStatic ? _statics : _methods;
        var candidates = name == "<init>" ? _constructors : table.GetValueOrDefault(name);
        if (candidates is not null)
        {
            // First pass: the same signature text, or a method registered without a signature,
            // which takes anything. Whichever was added first wins.
            foreach (var method in candidates)
            {
                if (method.Signature == signature || (method.Parameters is null && method.Signature is null))
                {
                    return method;
                }
            }

            // Second pass: parameters that fit, with the return type ignored. Asking for
            // "(Ljava/lang/String;)I" can find a method declared "(Ljava/lang/Object;)V", while
            // asking for "(I)V" cannot, because a primitive does not fit Object.
            foreach (var method in candidates)
            {
                if (method.Parameters is not null && SameParameters(method.Parameters, parameters))
                {
                    return method;
                }
            }
        }

        throw new JavaException(Name, name, $"Java class '{Name}' has no {(isStatic ? "static " : "")}method '{name}' with signature '{signature}'.");
    }

    /// <summary>
    /// The order of the two arrays matters: a declared Object takes a wanted String, but a declared
    /// String does not take a wanted Object.
    /// </summary>
    private static bool SameParameters(string[] declared, string[] wanted)
    {
        if (declared.Length != wanted.Length)
        {
            return false;
        }

        for (var i = 0; i < declared.Length; i++)
        {
            if (!JavaValues.Fits(declared[i], wanted[i]))
            {
                return false;
            }
        }

        return true;
    }

    private JavaMethod Find(Dictionary<string, List<JavaMethod>> table, string kind, string name, string?[] descriptors, object?[] values)
    {
        if (!table.TryGetValue(name, out var candidates))
        {
            throw new JavaException(Name, name, $"Java class '{Name}' has no {kind} '{name}'.");
        }

        // With "(Ljava/lang/Object;)V" added before "(Ljava/lang/String;)V", a string argument
        // picks the Object overload, so the narrower one has to be added first to be reached.
        foreach (var method in candidates)
        {
            if (method.Accepts(descriptors, values))
            {
                return method;
            }
        }

        // The name exists but no overload fits, so the message lists the ones there are.
        throw new JavaException(Name, name, $"Java class '{Name}' has no {kind} '{name}' taking {JavaValues.Describe(descriptors)}; it has {string.Join(", ", candidates)}.");
    }

    private static void Add(Dictionary<string, List<JavaMethod>> table, JavaMethod method)
    {
        if (!table.TryGetValue(method.Name, out var list))
        {
            table[method.Name] = list = [];
        }

        list.Add(method);
    }

    public override string ToString() => $"Java class {Name}";
}
