namespace Kelp.Engine.StateMachines;

/// <summary>An object graph variable or parameter: an asset (clip, sprite, ...) or a scene object or component.</summary>
[Serializable]
public sealed class FsmObject : FsmVar<object?>
{
    public FsmObject()
    {
    }

    public FsmObject(object? value)
        : base(value)
    {
    }

    public override string KindName => "object";

    /// <summary>The value when it is a <typeparamref name="T"/>, else null.</summary>
    public T? As<T>()
        where T : class => Value as T;
}
