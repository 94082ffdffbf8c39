namespace Kelp.Engine.Bridge;

/// <summary>A failed call across the Java-style bridge: an unknown class or method, arguments that do not fit, or an error raised by the Java side.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string className, string? methodName, string message, Exception? inner = null)
        : base(message, inner)
    {
        ClassName = className;
        MethodName = methodName;
    }

    /// <summary>The Java class (or interface) the call was made on.</summary>
    public string ClassName { get; }

    /// <summary>The method called; null for a class lookup or a constructor.</summary>
    public string? MethodName { get; }
}
