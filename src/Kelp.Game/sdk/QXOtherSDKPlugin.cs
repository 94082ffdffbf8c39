namespace Kelp.Game.Sdk;

/// <summary>Store-specific services reached by SDK and method name.</summary>
public abstract class QXOtherSDKPlugin
{
    public virtual void CustomMethod(string _sdkName, string _methodName)
    {
    }
}
