using Kelp.Engine.Core;

namespace Kelp.Engine.Tests.Core;

/// <summary>Writes "object.hook" for every lifecycle hook into one shared list, so tests can read the order across objects.</summary>
public class HookRecorder : Component
{
    public static List<string> Calls { get; } = [];

    /// <summary>Runs once, inside the next OnStart.</summary>
    public Action<HookRecorder>? AtStart;

    /// <summary>Runs once, inside the next OnUpdate.</summary>
    public Action<HookRecorder>? AtUpdate;

    /// <summary>Runs once, inside the next OnEnabled.</summary>
    public Action<HookRecorder>? AtEnabled;

    protected virtual string Label => SceneObject.Name;

    protected internal override void OnCreated() => Add("created");

    protected internal override void OnEnabled()
    {
        Add("enabled");
        Once(ref AtEnabled);
    }

    protected internal override void OnStart()
    {
        Add("start");
        Once(ref AtStart);
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        Add("update");
        Once(ref AtUpdate);
    }

    protected internal override void OnDisabled() => Add("disabled");

    protected internal override void OnDestroyed() => Add("destroyed");

    private void Add(string what) => Calls.Add($"{Label}.{what}");

    private void Once(ref Action<HookRecorder>? action)
    {
        var run = action;
        action = null;
        run?.Invoke(this);
    }
}

/// <summary>A second recorder type, for two recorders on one object.</summary>
public sealed class OtherRecorder : HookRecorder
{
    protected override string Label => SceneObject.Name + "#2";
}
