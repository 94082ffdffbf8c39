/*
 * Receives calls by method name and routes them by reflection to methods that a derived class
 * declares. Invoke finds the target through a cache shared by all proxies, converts each argument
 * to its parameter's type, then runs the method on the calling thread. Names with no target fall
 * back to the Java object basics or throw a JavaException. Exceptions from the target reach the
 * caller unwrapped.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Kelp.Engine.Bridge;

/// <summary>
/// C# code standing in for a Java interface: the Java side calls <see cref="Invoke"/> with a method
/// name and arguments, and the call goes to the method of the same name and argument count on the
/// derived class. Calls may arrive on any thread and run on it.
/// </summary>
public class JavaProxy
{
    /// <summary>
    /// Keyed by proxy type, method name and argument count. Misses are stored as null, so a failed
    /// search is not repeated either.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();

    public JavaProxy(string interfaceName)
    {
        if (string.IsNullOrWhiteSpace(interfaceName))
        {
            throw new ArgumentException("A proxy needs the name of the interface it implements.", nameof(interfaceName));
        }

        InterfaceName = interfaceName;
    }

    /// <summary>"com.quox.qxpluginsdk.QXADSListener".</summary>
    public string InterfaceName { get; }

    /// <summary>Runs the interface method <paramref name="methodName"/>; an unknown method throws, naming the interface and the method.</summary>
    public virtual object? Invoke(string methodName, params object?[]? args)
    {
        // A lone null arrives as a null array and counts as one argument, as in
        // JavaCalls.Normalise.
        args ??= [null];
        var method = Methods.GetOrAdd((GetType(), methodName, args.Length), static key => FindMethod(key.Item1, key.Item2, key.Item3));
        if (method is null)
        {
            // Reached only when the derived class declares no match, so its own "toString",
            // "hashCode" or "equals" method takes precedence.
            return methodName switch
            {
                "toString" when args.Length == 0 => ToString(),
                "hashCode" when args.Length == 0 => GetHashCode(),
                "equals" when args.Length == 1 => ReferenceEquals(this, args[0]),
                _ => throw new JavaException(InterfaceName, methodName, $"Proxy {GetType().Name} of '{InterfaceName}' has no method '{methodName}' taking {args.Length} argument(s)."),
            };
        }

        // The lookup matched on the argument count, so both arrays have the same length.
        var parameters = method.GetParameters();
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            converted[i] = Convert(args[i], parameters[i].ParameterType, methodName, i);
        }

        try
        {
            return method.Invoke(this, converted);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Throws the target's own exception with its stack trace, not reflection's wrapper;
            // the throw after it only satisfies the compiler.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public override string ToString() => $"Proxy {GetType().Name} of {InterfaceName}";

    /// <summary>
    /// Tries the conversions in order, from wrapping or passing the value as it is to changing its
    /// type, and throws with the argument's index if none works.
    /// </summary>
    private object? Convert(object? value, Type type, string methodName, int index)
    {
        // Comes first because a raw instance has to be wrapped: a string becomes a JavaObject of
        // java.lang.String, and null stays null.
        if (type == typeof(JavaObject))
        {
            return JavaObject.FromJava(value);
        }

        if (value is null)
        {
            // Reflection would quietly turn null into the type's default, such as 0 for int, so it
            // is refused here. Nullable types accept it.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            {
                throw new JavaException(InterfaceName, methodName, $"Proxy '{InterfaceName}'.{methodName}: argument {index} is null but {type.Name} cannot be.");
            }

            return null;
        }

        if (type.IsInstanceOfType(value))
        {
            return value;
        }

        // Lets a method ask for the instance's own type, such as JavaHashMap, when the Java side
        // passes the JavaObject that holds it.
        if (value is JavaObject held && type.IsInstanceOfType(held.Instance))
        {
            return held.Instance;
        }

        // For example, the text "5" becomes 5 for an int parameter, while 300 overflows a byte and
        // ends in the exception below. The invariant culture keeps "1.5" the same on every
        // machine.
        if (value is IConvertible && (type.IsPrimitive || type == typeof(string)))
        {
            try
            {
                return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                // Reported below with the names.
            }
        }

        throw new JavaException(InterfaceName, methodName, $"Proxy '{InterfaceName}'.{methodName}: argument {index} is a {value.GetType().Name}, the method takes {type.Name}.");
    }

    /// <summary>
    /// Walks from the derived type up to, but not including, JavaProxy, so an override is found
    /// before the method it replaces. Taking each level with DeclaredOnly also finds private
    /// methods of base classes. Argument types play no part: overloads with the same count cannot
    /// be told apart.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name, int count)
    {
        for (var t = type; t is not null && t != typeof(JavaProxy); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == count)
                {
                    return m;
                }
            }
        }

        return null;
    }
}
