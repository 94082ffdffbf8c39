/*
 * Pairs a callable body with the signature that decides which arguments it takes. Methods
 * registered by hand bring their own body and perhaps a signature; FromReflection derives both
 * from a C# method or constructor. JavaClassInfo asks Accepts while choosing an overload, and
 * JavaCalls.Run then runs Body with the unwrapped arguments.
 */
using System.Reflection;

namespace Kelp.Engine.Bridge;

/// <summary>The body of a registered method: the receiver (null for static methods and constructors) and the Java-side arguments.</summary>
public delegate object? JavaMethodBody(object? self, object?[] args);

/// <summary>One method (or constructor) of a registered Java class.</summary>
public sealed class JavaMethod
{
    /// <summary>
    /// One entry per parameter, set only where the descriptor says Object but the C# type is
    /// narrower; the whole array is null for methods registered by hand.
    /// </summary>
    private readonly Type?[]? _clrTypes;

    internal JavaMethod(string name, string? signature, JavaMethodBody body, Type?[]? clrTypes, string className)
    {
        Name = name;
        Signature = signature;
        Body = body;
        _clrTypes = clrTypes;
        // A malformed signature throws here, at registration, not at the first call. className
        // serves only that error.
        if (signature is not null)
        {
            (Parameters, Return) = JavaValues.ParseSignature(signature, className, name);
        }
    }

    public string Name { get; }

    /// <summary>"(Ljava/lang/String;I)V", or null for a method that takes whatever it is given.</summary>
    public string? Signature { get; }

    /// <summary>
    /// Null exactly when Signature is null; Accepts then lets through any number and type of
    /// arguments.
    /// </summary>
    public string[]? Parameters { get; }

    public string? Return { get; }

    public JavaMethodBody Body { get; }

    /// <summary>Whether arguments of these descriptors (and values) can be passed to this method.</summary>
    internal bool Accepts(string?[] descriptors, object?[] values)
    {
        if (Parameters is null)
        {
            return true;
        }

        if (Parameters.Length != descriptors.Length)
        {
            return false;
        }

        for (var i = 0; i < descriptors.Length; i++)
        {
            if (!JavaValues.Fits(Parameters[i], descriptors[i]))
            {
                return false;
            }

            // A C# parameter narrower than Object must also take the value's own type.
            var clr = _clrTypes?[i];
            // A JavaHashMap parameter has the Object descriptor, so a string would fit by
            // descriptor alone and is turned down here. The value is unwrapped first because the
            // body receives the instance, not the JavaObject. Null skips the test.
            if (clr is not null && values[i] is { } value && !clr.IsInstanceOfType(JavaValues.ToJava(value)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Builds the signature from the C# types: a static int method taking (string, int) becomes
    /// "(Ljava/lang/String;I)I". Constructors end in "V", and types without a descriptor of their
    /// own become Object.
    /// </summary>
    internal static JavaMethod FromReflection(MethodBase method, string className)
    {
        var parameters = method.GetParameters();
        var types = new Type?[parameters.Length];
        var signature = "(";
        for (var i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var descriptor = JavaValues.DescriptorOfType(type);
            signature += descriptor;
            types[i] = descriptor == JavaValues.ObjectDescriptor && type != typeof(object) ? type : null;
        }

        signature += ")" + (method is MethodInfo info ? JavaValues.DescriptorOfType(info.ReturnType) : "V");
        var name = method is ConstructorInfo ? "<init>" : method.Name;
        JavaMethodBody body = method switch
        {
            ConstructorInfo ctor => (_, args) => Invoke(() => ctor.Invoke(args)),
            MethodInfo { IsStatic: true } m => (_, args) => Invoke(() => m.Invoke(null, args)),
            MethodInfo m => (self, args) => Invoke(() => m.Invoke(self, args)),
            _ => throw new ArgumentException($"Cannot bind {method}.", nameof(method)),
        };
        return new JavaMethod(name, signature, body, types, className);
    }

    /// <summary>
    /// Reflection wraps what the method throws. Rethrowing the inner exception with its stack trace
    /// lets JavaCalls.Run pass on a JavaException and name the real type of others.
    /// </summary>
    private static object? Invoke(Func<object?> call)
    {
        try
        {
            return call();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            // Not reached; the compiler needs it because it does not know that Throw never
            // returns.
            throw;
        }
    }

    public override string ToString() => Name + (Signature ?? "(...)");
}
