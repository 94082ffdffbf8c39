/*
 * Walks each component of a scene tree and looks up the names it holds in the content index, the
 * lint tables or the state machine's own graph. Check picks out state machines and props;
 * CheckGraph tests where transitions lead and hands each action to CheckAction. Names that are not
 * found are appended to the shared problem list, and nothing is returned. HasState stands apart as
 * a lookup that LevelSceneLinter also uses.
 */
using Kelp.Engine.Core;
using Kelp.Engine.StateMachines;
using Kelp.Game.Level;

namespace Kelp.Lint;

/// <summary>
/// Checks the names an object tree gives that the loader cannot see: the mark sprites of props and
/// the states, sounds, messages and dialogs its state machines use. Asset addresses and references
/// inside the file are the loader's to check.
/// </summary>
internal sealed class ReferenceLinter(ContentIndex index, LintTables tables, List<LintProblem> problems)
{
    public void Check(SceneTree scene)
    {
        foreach (var node in scene.All)
        {
            foreach (var component in node.Components)
            {
                // Other component types fall through without a check.
                switch (component)
                {
                    case StateMachine machine:
                        CheckGraph(scene, node, machine.Graph);
                        break;
                    case PropItem prop:
                        CheckMarkSprite(scene, node, "mGouSpName", prop.mGouSpName);
                        CheckMarkSprite(scene, node, "mChaSpName", prop.mChaSpName);
                        break;
                }
            }
        }
    }

    private void CheckMarkSprite(SceneTree scene, SceneObject node, string field, string? name)
    {
        // An empty name is a problem here, unlike an empty audio name in CheckAction. It is tested
        // first so that the folder prefix alone is never looked up as an address.
        if (string.IsNullOrEmpty(name) || !index.HasSprite(name))
        {
            Add(scene, node, "PropItem." + field, $"no sprite '{name}' in Sprites/ for the prop's mark");
        }
    }

    private void CheckGraph(SceneTree scene, SceneObject node, FsmGraph graph)
    {
        // An empty start state is accepted; only a name that is given must exist in the graph.
        if (graph.StartState.Length > 0 && graph.FindState(graph.StartState) is null)
        {
            Add(scene, node, "StateMachine.Graph.StartState", $"no state \"{graph.StartState}\" in this machine");
        }

        foreach (var state in graph.States)
        {
            foreach (var transition in state.Transitions)
            {
                if (graph.FindState(transition.ToState) is null)
                {
                    Add(scene, node, $"StateMachine.{state.Name}.ToState", $"no state \"{transition.ToState}\" in this machine");
                }
            }

            foreach (var action in state.Actions)
            {
                // The place is built from the state and the action's type: a KPlayAudio in a state
                // "Idle" is reported at "StateMachine.Idle.KPlayAudio.audioName".
                CheckAction(scene, node, $"StateMachine.{state.Name}.{action.GetType().Name}", action);
            }
        }

        // Global transitions belong to no state, so the loop over the states does not meet them.
        foreach (var transition in graph.GlobalTransitions)
        {
            if (graph.FindState(transition.ToState) is null)
            {
                Add(scene, node, "StateMachine.Graph.GlobalTransitions", $"no state \"{transition.ToState}\" in this machine");
            }
        }
    }

    /// <summary>Parameters that read a graph variable are only known while the machine runs; literals are checked.</summary>
    private void CheckAction(SceneTree scene, SceneObject node, string at, FsmStateAction action)
    {
        // Each pattern also requires the parameter to be non-null, so an action without it matches
        // no case. Message and dialog ids are compared only when their table is there; otherwise
        // each literal id would be reported as missing.
        switch (action)
        {
            case KPlayAudio { audioName: { UseVariable: false } audio } when !string.IsNullOrEmpty(audio.Value) && !index.HasClip(audio.Value):
                Add(scene, node, at + ".audioName", $"no audio clip '{audio.Value}' in AudioClips/");
                break;
            case KMessegeBox { messegeID.UseVariable: false } message when tables.HasMessages && !tables.MessageIds.Contains(message.messegeID.Value):
                Add(scene, node, at + ".messegeID", $"no message {message.messegeID.Value} in {TableLinter.MessageFile}");
                break;
            case KDialogShow { dialogID.UseVariable: false } dialog when tables.HasDialogs && !tables.DialogIds.Contains(dialog.dialogID.Value):
                Add(scene, node, at + ".dialogID", $"no dialog {dialog.dialogID.Value} in {TableLinter.DialogFile}");
                break;
            // The state is looked up in the machine the action points to, which may be on another
            // object; the problem is still filed under the object that holds the action.
            case BRFsmChangeState { FsmComponent: { } target, StateName.UseVariable: false } change when target.FindState(change.StateName.Value) is null:
                Add(scene, node, at + ".StateName", $"the machine on '{SceneTree.PathOf(target.SceneObject)}' has no state \"{change.StateName.Value}\"");
                break;
        }
    }

    /// <summary>Whether any state machine on the object has the state.</summary>
    internal static bool HasState(SceneObject node, string state)
    {
        // An object can carry several state machines, so all are searched until one has the state.
        foreach (var machine in node.GetComponents<StateMachine>())
        {
            if (machine.Graph.FindState(state) is not null)
            {
                return true;
            }
        }

        return false;
    }

    private void Add(SceneTree scene, SceneObject node, string field, string message) =>
        problems.Add(new LintProblem(scene.File, SceneTree.PathOf(node), field, message));
}
