/*
 * Carries out the machine's steps: setting up actions, changing state and running hooks. An
 * outside request raises _depth and runs through Apply, which picks the target, and EnterState,
 * which exits the old state and enters the new one. Requests made while _depth is above zero wait
 * in _queue until the outermost EndStep calls Settle. Code that runs hooks must therefore raise
 * _depth first and, once the machine is initialised, close with EndStep in a finally block.
 */
using Kelp.Engine.Core;

namespace Kelp.Engine.StateMachines;

public sealed partial class StateMachine
{
    /// <summary>
    /// Run treats any value without its own case as Exit, so a new hook needs a case there.
    /// </summary>
    private enum ActionHook
    {
        Init,
        Enter,
        Update,
        Exit,
    }

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _states = new Dictionary<string, FsmState>(StringComparer.Ordinal);
        foreach (var state in Graph.States)
        {
            if (!_states.TryAdd(state.Name, state))
            {
                Log.Error($"State machine {Describe()} has two states named '{state.Name}'; the second is unreachable.");
                continue;
            }

            PrepareActions(state);
        }

        // Needs the complete _states map, or a transition to a state listed later would be
        // reported as missing.
        CheckTransitions();
        _depth++;
        foreach (var state in Graph.States)
        {
            foreach (var action in state.Actions)
            {
                Run(action, ActionHook.Init);
            }
        }

        _depth--;
        _queue.Clear();
        // Set last, so during OnInit a SetState call only changes the start state and SendEvent
        // does nothing; OnStart then enters whatever StartState has become.
        _initialized = true;
    }

    private void PrepareActions(FsmState state)
    {
        var actions = state.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action is null)
            {
                Log.Error($"State machine {Describe()}: state '{state.Name}' has an empty action slot {i}; skipped.");
                // Stepping back keeps the next action from being missed: in [a, null, b], index 1
                // is removed, i drops to 0 and returns to 1, where b now sits.
                actions.RemoveAt(i--);
                continue;
            }

            if (action.IsAttachedElsewhere(this))
            {
                // A copy of the object shares the action instance (its class is not [Serializable]).
                action = FsmParameterBinder.Clone(action);
                actions[i] = action;
            }

            // Attached before binding so that binding errors can name the state and machine
            // through Describe.
            action.Attach(this, state);
            FsmParameterBinder.Bind(action, Graph.Variables);
        }
    }

    /// <summary>
    /// Only reports. A bad transition stays in the graph, and Apply refuses it when its event
    /// arrives.
    /// </summary>
    private void CheckTransitions()
    {
        foreach (var state in Graph.States)
        {
            foreach (var transition in state.Transitions)
            {
                if (FindState(transition.ToState) is null)
                {
                    Log.Error($"{Where(state.Name + ".ToState")}: state machine {Describe()}: state '{state.Name}' goes to missing state '{transition.ToState}' on '{transition.Event}'.");
                }
            }
        }

        foreach (var transition in Graph.GlobalTransitions)
        {
            if (FindState(transition.ToState) is null)
            {
                Log.Error($"{Where("GlobalTransitions.ToState")}: state machine {Describe()}: global transition on '{transition.Event}' goes to missing state '{transition.ToState}'.");
            }
        }
    }

    private void Request(bool isEvent, string name)
    {
        if (_depth > 0)
        {
            // An event is meant for the state active when it was sent; one left since then ignores it.
            _queue.Add((isEvent, name, _active));
            return;
        }

        _depth++;
        try
        {
            Apply(isEvent, name);
        }
        finally
        {
            EndStep();
        }
    }

    private void Apply(bool isEvent, string name)
    {
        var target = name;
        if (isEvent)
        {
            if (_active is null)
            {
                return;
            }

            // The state's own transition beats a global one. If its target is missing, the global
            // one is not tried.
            var next = _active.FindTransition(name) ?? FindGlobalTransition(name);
            if (next is null)
            {
                return;
            }

            target = next;
        }

        var state = FindState(target);
        if (state is null)
        {
            LogUnknownState(target);
            return;
        }

        // The target may be the active state itself; it is then exited and entered afresh, with
        // its time back at zero.
        EnterState(state);
    }

    private string? FindGlobalTransition(string eventName)
    {
        var global = Graph.GlobalTransitions;
        for (var i = 0; i < global.Count; i++)
        {
            if (global[i].Event == eventName)
            {
                return global[i].ToState;
            }
        }

        return null;
    }

    private void EnterState(FsmState state)
    {
        if (_active is not null)
        {
            ExitActive();
        }

        _active = state;
        _stateTime = 0f;
        // OnUpdate adds no time in this frame: a state entered in frame 10 still has StateTime 0
        // there and starts counting in frame 11.
        _enterFrame = World?.Time.Frame ?? 0;
        _finishedSent = false;
        var actions = state.Actions;
        // A request made by one action does not stop the rest from being entered, since it waits
        // for Settle.
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (!action.Enabled)
            {
                continue;
            }

            action.BeginVisit();
            Run(action, ActionHook.Enter);
            if (!IsActiveAndEnabled)
            {
                // An action hid the owner; settling decides what that means.
                return;
            }
        }

        CheckFinished(state);
    }

    private void ExitActive()
    {
        var state = _active!;
        var actions = state.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            // Tests Entered, not Enabled, so an action disabled during the visit still gets its
            // OnExit, while one that was never reached does not. The flag is cleared first so that
            // a visit is exited only once.
            if (action.Entered)
            {
                action.Entered = false;
                Run(action, ActionHook.Exit);
            }
        }

        _active = null;
    }

    /// <summary>
    /// A state with no enabled actions counts as finished at once.
    /// </summary>
    private void CheckFinished(FsmState state)
    {
        if (_finishedSent || _active != state)
        {
            return;
        }

        var actions = state.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            if (actions[i].Enabled && !actions[i].Finished)
            {
                return;
            }
        }

        // Stays set until the next EnterState, so FINISHED goes out once per visit. Both callers
        // run inside a step, so it queues behind the actions' own requests; if one of those
        // changes the state first, Settle drops it.
        _finishedSent = true;
        Request(true, FsmGraph.FinishedEvent);
    }

    private void ApplyEnable()
    {
        // A state requested while disabled wins over the restart and is used once. With neither,
        // the machine resumes the state it kept, if any.
        if (_pendingState is not null)
        {
            var pending = _pendingState;
            _pendingState = null;
            Apply(false, pending);
        }
        else if (RestartOnEnable && StartState.Length > 0)
        {
            Apply(false, StartState);
        }
    }

    private void ApplyDisable()
    {
        _queue.Clear();
        _queueHead = 0;
        if (RestartOnEnable && _active is not null)
        {
            ExitActive();
        }
    }

    /// <summary>Closes a step; the outermost one applies what its actions queued.</summary>
    private void EndStep()
    {
        // An inner step only lowers the count. The outermost keeps _depth at 1 while settling, so
        // hooks run from there queue their requests instead of recursing.
        if (_depth > 1)
        {
            _depth--;
            return;
        }

        try
        {
            Settle();
        }
        finally
        {
            _depth = 0;
            _queue.Clear();
            _queueHead = 0;
        }
    }

    private void Settle()
    {
        var hops = 0;
        while (true)
        {
            // Comes before the active check because a disable must be handled while the object is
            // inactive. If the object was hidden and shown again within the step, OnEnabled
            // returned early, so the enable is applied here too.
            if (_disabledDuringStep)
            {
                _disabledDuringStep = false;
                ApplyDisable();
                if (IsActiveAndEnabled)
                {
                    ApplyEnable();
                }

                continue;
            }

            if (!IsActiveAndEnabled || _queueHead >= _queue.Count)
            {
                return;
            }

            // Counts requests taken up, including events that lead nowhere: 100 are handled, and a
            // 101st ends the step.
            if (++hops > MaxTransitionsPerStep)
            {
                Log.Error($"State machine {Describe()} changed state {MaxTransitionsPerStep} times in one step (last in '{ActiveStateName}'); the rest is dropped as a loop.");
                return;
            }

            // The head index moves on while hooks may append, so new requests are handled in the
            // order they were made.
            var (isEvent, name, from) = _queue[_queueHead++];
            if (isEvent && from != _active)
            {
                continue;
            }

            Apply(isEvent, name);
        }
    }

    private void Run(FsmStateAction action, ActionHook hook)
    {
        try
        {
            switch (hook)
            {
                case ActionHook.Init:
                    action.OnInit();
                    break;
                case ActionHook.Enter:
                    action.OnEnter();
                    break;
                case ActionHook.Update:
                    action.OnUpdate();
                    break;
                default:
                    action.OnExit();
                    break;
            }
        }
        catch (Exception e)
        {
            // A broken action is skipped so its state can still move on.
            Log.Error($"{action.Describe()} failed in {hook}: {e}");
            // After a failed OnEnter or OnUpdate the action gets no more updates this visit but
            // still gets OnExit. After a failed OnInit the mark is cleared by BeginVisit, so it is
            // entered as usual.
            action.Finish();
        }
    }
}
