namespace Kelp.Engine.Bridge;

/// <summary>A method looked up by name and signature, for raw calls.</summary>
public sealed class JavaMethodId
{
    internal JavaMethodId(JavaClassInfo owner, JavaMethod method, string signature, bool isStatic)
    {
        Owner = owner;
        Method = method;
        Signature = signature;
        IsStatic = isStatic;
        (Parameters, _) = JavaValues.ParseSignature(signature, owner.Name, method.Name);
    }

    public JavaClassInfo Owner { get; }

    public string Name => Method.Name;

    /// <summary>The signature it was looked up with.</summary>
    public string Signature { get; }

    public bool IsStatic { get; }

    internal JavaMethod Method { get; }

    internal string[] Parameters { get; }

    public override string ToString() => $"{Owner.Name}.{Name}{Signature}";
}
