namespace Kelp.Engine.Bridge;

/// <summary>A handle on a Java class by name, for static calls. An unregistered name throws at once.</summary>
public sealed class JavaClass
{
    public JavaClass(string className) => Info = JavaRegistry.Require(className);

    public string ClassName => Info.Name;

    internal JavaClassInfo Info { get; }

    /// <summary>Calls a static method and drops its result.</summary>
    public void CallStatic(string methodName, params object?[]? args) => CallStaticRaw(methodName, args);

    /// <summary>Calls a static method; its result as text, a number, a bool or a <see cref="JavaObject"/>.</summary>
    public T CallStatic<T>(string methodName, params object?[]? args) =>
        JavaValues.ConvertResult<T>(CallStaticRaw(methodName, args), ClassName, methodName);

    /// <summary>A static method by name and signature such as "(Ljava/lang/String;)I", for <see cref="CallStatic(JavaMethodId, object?[])"/>.</summary>
    public JavaMethodId GetStaticMethodId(string methodName, string signature) =>
        new(Info, Info.FindBySignature(methodName, signature, isStatic: true), signature, isStatic: true);

    public object? CallStatic(JavaMethodId method, params object?[]? args)
    {
        if (!method.IsStatic || method.Owner != Info)
        {
            throw new JavaException(ClassName, method.Name, $"{method} is not a static method of '{ClassName}'.");
        }

        return JavaCalls.RunRaw(method, null, JavaCalls.Normalise(args));
    }

    private object? CallStaticRaw(string methodName, object?[]? args)
    {
        var values = JavaCalls.Normalise(args);
        var descriptors = JavaCalls.Describe(values, ClassName, methodName);
        var method = Info.FindStatic(methodName, descriptors, values);
        return JavaCalls.Run(method, null, values, ClassName);
    }

    public override string ToString() => $"JavaClass {ClassName}";
}
