using Kelp.Engine.StateMachines;

namespace Kelp.Engine.Tests.StateMachines;

/// <summary>Records its hooks as "name:hook"; finishes on entry only when told to.</summary>
[Serializable]
public sealed class Probe : FsmStateAction
{
    public string label = "";

    public bool finishOnEnter;

    [NonSerialized]
    public List<string>? journal;

    public override void OnInit() => journal?.Add(label + ":init");

    public override void OnEnter()
    {
        journal?.Add(label + ":enter");
        if (finishOnEnter)
        {
            Finish();
        }
    }

    public override void OnExit() => journal?.Add(label + ":exit");
}
