using System.Globalization;
using System.Text;

namespace Kelp.Engine.Bridge;

/// <summary>
/// How values cross the bridge. Arguments are mapped by their type: text to <c>String</c>, a 32-bit
/// integer to <c>int</c>, a single float to <c>float</c>, bool, long, double, short, byte and char to
/// their Java primitives, proxies and Java objects as themselves, null as null. Each mapped value
/// carries a JNI type descriptor ("Ljava/lang/String;", "I", "F", ...) used to pick the method.
/// </summary>
public static class JavaValues
{
    public const string ObjectDescriptor = "Ljava/lang/Object;";
    public const string StringDescriptor = "Ljava/lang/String;";

    /// <summary>The descriptor of an argument, or null for a null argument (it fits any object parameter).</summary>
    public static string? DescriptorOf(object? argument, string className, string methodName, int index) => argument switch
    {
        null => null,
        string => StringDescriptor,
        int => "I",
        float => "F",
        bool => "Z",
        long => "J",
        double => "D",
        short => "S",
        byte => "B",
        char => "C",
        JavaObject o => ClassDescriptor(o.ClassName),
        JavaProxy p => ClassDescriptor(p.InterfaceName),
        _ => throw new JavaException(className, methodName, $"Argument {index} of {className}.{methodName} is a {argument.GetType().Name}, which has no Java mapping (text, int, float, bool, long, double, Java objects, proxies or null)."),
    };

    /// <summary>What the Java side receives for an argument: a Java object's instance, everything else as it is.</summary>
    public static object? ToJava(object? argument) => argument is JavaObject o ? o.Instance : argument;

    /// <summary>"Lcom/quox/X;" for "com.quox.X".</summary>
    public static string ClassDescriptor(string className) => "L" + className.Replace('.', '/') + ";";

    /// <summary>The descriptor of a C# parameter or return type of a registered Java method.</summary>
    public static string DescriptorOfType(Type type)
    {
        if (type == typeof(void))
        {
            return "V";
        }

        if (type == typeof(string))
        {
            return StringDescriptor;
        }

        return Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => "I",
            TypeCode.Single => "F",
            TypeCode.Boolean => "Z",
            TypeCode.Int64 => "J",
            TypeCode.Double => "D",
            TypeCode.Int16 => "S",
            TypeCode.Byte => "B",
            TypeCode.Char => "C",
            _ => ObjectDescriptor,
        };
    }

    /// <summary>Splits "(Ljava/lang/Object;I)V" into its parameter descriptors and return descriptor.</summary>
    public static (string[] Parameters, string Return) ParseSignature(string signature, string className, string methodName)
    {
        if (signature.Length < 3 || signature[0] != '(')
        {
            throw BadSignature(signature, className, methodName);
        }

        var parameters = new List<string>();
        var i = 1;
        while (i < signature.Length && signature[i] != ')')
        {
            parameters.Add(ReadOne(signature, ref i, className, methodName));
        }

        if (i >= signature.Length)
        {
            throw BadSignature(signature, className, methodName);
        }

        i++;
        var result = ReadOne(signature, ref i, className, methodName);
        if (i != signature.Length)
        {
            throw BadSignature(signature, className, methodName);
        }

        return (parameters.ToArray(), result);
    }

    /// <summary>"(java.lang.String, int)" for messages.</summary>
    public static string Describe(IReadOnlyList<string?> descriptors)
    {
        var text = new StringBuilder("(");
        for (var i = 0; i < descriptors.Count; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            text.Append(Readable(descriptors[i]));
        }

        return text.Append(')').ToString();
    }

    public static string Readable(string? descriptor) => descriptor switch
    {
        null => "null",
        "I" => "int",
        "F" => "float",
        "Z" => "boolean",
        "J" => "long",
        "D" => "double",
        "S" => "short",
        "B" => "byte",
        "C" => "char",
        "V" => "void",
        ['[', .. var rest] => Readable(rest) + "[]",
        ['L', .. var name, ';'] => name.Replace('/', '.'),
        _ => descriptor,
    };

    /// <summary>Whether an argument of descriptor <paramref name="argument"/> can be passed for <paramref name="parameter"/>.</summary>
    public static bool Fits(string parameter, string? argument)
    {
        if (argument is null)
        {
            return parameter[0] is 'L' or '[';
        }

        return parameter == argument || (parameter == ObjectDescriptor && argument[0] is 'L' or '[');
    }

    /// <summary>Converts a Java-side result to what the caller asked for.</summary>
    public static T ConvertResult<T>(object? result, string className, string methodName)
    {
        if (typeof(T) == typeof(JavaObject))
        {
            return (T)(object?)JavaObject.FromJava(result)!;
        }

        switch (result)
        {
            case null when !typeof(T).IsValueType || Nullable.GetUnderlyingType(typeof(T)) is not null:
                return default!;
            case T match:
                return match;
            case JavaObject wrapped when wrapped.Instance is T inner:
                return inner;
            case IConvertible when typeof(T).IsPrimitive:
                try
                {
                    return (T)Convert.ChangeType(result, typeof(T), CultureInfo.InvariantCulture);
                }
                catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
                {
                    break;
                }
        }

        throw new JavaException(className, methodName, $"{className}.{methodName} returned {(result is null ? "null" : result.GetType().Name)}, not the {typeof(T).Name} the caller expects.");
    }

    private static string ReadOne(string signature, ref int i, string className, string methodName)
    {
        var start = i;
        while (i < signature.Length && signature[i] == '[')
        {
            i++;
        }

        if (i >= signature.Length)
        {
            throw BadSignature(signature, className, methodName);
        }

        if (signature[i] == 'L')
        {
            var end = signature.IndexOf(';', i);
            if (end < 0)
            {
                throw BadSignature(signature, className, methodName);
            }

            i = end + 1;
        }
        else if ("IFZJDSBCV".Contains(signature[i]))
        {
            i++;
        }
        else
        {
            throw BadSignature(signature, className, methodName);
        }

        return signature[start..i];
    }

    private static JavaException BadSignature(string signature, string className, string methodName) =>
        new(className, methodName, $"'{signature}' is not a method signature (looking up {className}.{methodName}).");
}
