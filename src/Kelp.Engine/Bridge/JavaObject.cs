namespace Kelp.Engine.Bridge;

/// <summary>
/// A Java object held by C# code: an instance of a registered class, made by class name and
/// constructor arguments or handed back by a call. Methods are called by name, or raw by signature.
/// </summary>
public sealed class JavaObject
{
    /// <summary>Creates an object with the class's constructor that fits <paramref name="args"/>.</summary>
    public JavaObject(string className, params object?[]? args)
    {
        Info = JavaRegistry.Require(className, "<init>");
        var values = JavaCalls.Normalise(args);
        var ctor = Info.FindConstructor(JavaCalls.Describe(values, className, "<init>"), values);
        Instance = JavaCalls.Run(ctor, null, values, className)
            ?? throw new JavaException(className, "<init>", $"The constructor of '{className}' made nothing.");
    }

    private JavaObject(JavaClassInfo info, object instance)
    {
        Info = info;
        Instance = instance;
    }

    public string ClassName => Info.Name;

    /// <summary>The object as the Java side knows it.</summary>
    public object Instance { get; }

    internal JavaClassInfo Info { get; }

    /// <summary>Wraps an instance the Java side made in an object of a named class.</summary>
    public static JavaObject Wrap(string className, object instance) => new(JavaRegistry.Require(className), instance);

    /// <summary>A Java-side value as a held object: the class registered for its type, else "java.lang.Object".</summary>
    public static JavaObject? FromJava(object? value) => value switch
    {
        null => null,
        JavaObject held => held,
        _ => new JavaObject(JavaRegistry.FindByInstance(value) ?? JavaRegistry.Require(JavaRegistry.ObjectClass), value),
    };

    public void Call(string methodName, params object?[]? args) => CallRaw(methodName, args);

    public T Call<T>(string methodName, params object?[]? args) =>
        JavaValues.ConvertResult<T>(CallRaw(methodName, args), ClassName, methodName);

    /// <summary>An instance method by name and signature such as "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;".</summary>
    public JavaMethodId GetMethodId(string methodName, string signature) =>
        new(Info, Info.FindBySignature(methodName, signature, isStatic: false), signature, isStatic: false);

    /// <summary>A raw call through a looked-up method.</summary>
    public object? Call(JavaMethodId method, params object?[]? args)
    {
        if (method.IsStatic || method.Owner != Info)
        {
            throw new JavaException(ClassName, method.Name, $"{method} is not an instance method of '{ClassName}'.");
        }

        return JavaCalls.RunRaw(method, Instance, JavaCalls.Normalise(args));
    }

    private object? CallRaw(string methodName, object?[]? args)
    {
        var values = JavaCalls.Normalise(args);
        var descriptors = JavaCalls.Describe(values, ClassName, methodName);
        var method = Info.FindMethod(methodName, descriptors, values);
        return JavaCalls.Run(method, Instance, values, ClassName);
    }

    public override string ToString() => $"JavaObject {ClassName}";
}
