using System.Text.Json;

namespace Kelp.Lint;

/// <summary>
/// Checks what an object-tree file names outside itself or elsewhere in itself: asset addresses,
/// object references, prefabs, and the sounds, messages, dialogs and states its state machines use.
/// </summary>
internal sealed class ReferenceLinter(ContentIndex index, LintTables tables, List<LintProblem> problems)
{
    /// <summary>Strings that start like these are asset addresses wherever they appear.</summary>
    private static readonly string[] AddressKinds = ["Sprites/", "AudioClips/", "FurniturePrefab/", "UIPanels/"];

    public void Check(SceneFile scene)
    {
        foreach (var node in scene.All)
        {
            if (node.Json.TryGetProperty("prefab", out var prefab) && prefab.ValueKind == JsonValueKind.String && !index.Exists(prefab.GetString()!))
            {
                Add(scene, node, "prefab", $"missing asset '{prefab.GetString()}'");
            }

            foreach (var (type, json) in node.Components)
            {
                foreach (var property in json.EnumerateObject())
                {
                    if (property.Name is "type" or "enabled")
                    {
                        continue;
                    }

                    if (type == "StateMachine" && property.Name == "Graph")
                    {
                        CheckGraph(scene, node, property.Value);
                    }

                    Walk(scene, node, type + "." + property.Name, property.Value);
                }

                if (type == "PropItem")
                {
                    CheckMarkSprite(scene, node, json, "mGouSpName", "zeqa_gg");
                    CheckMarkSprite(scene, node, json, "mChaSpName", "zeqa_xx");
                }
            }
        }
    }

    private void Walk(SceneFile scene, SceneNode node, string field, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                if (value.TryGetProperty("asset", out var address) && address.ValueKind == JsonValueKind.String)
                {
                    if (!index.Exists(address.GetString()!))
                    {
                        Add(scene, node, field, $"missing asset '{address.GetString()}'");
                    }

                    return;
                }

                if (SceneFile.IsReference(value))
                {
                    CheckReference(scene, node, field, value);
                    return;
                }

                foreach (var property in value.EnumerateObject())
                {
                    Walk(scene, node, field + "." + property.Name, property.Value);
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    Walk(scene, node, $"{field}[{i++}]", item);
                }

                break;
            case JsonValueKind.String:
                var text = value.GetString()!;
                foreach (var kind in AddressKinds)
                {
                    if (text.StartsWith(kind, StringComparison.Ordinal) && !index.Exists(text))
                    {
                        Add(scene, node, field, $"missing asset '{text}'");
                    }
                }

                break;
        }
    }

    private void CheckReference(SceneFile scene, SceneNode node, string field, JsonElement reference)
    {
        var target = scene.Resolve(reference, out var error);
        if (target is null)
        {
            // A path that is no object of the file may still be an asset's address.
            if (reference.TryGetProperty("ref", out var path) && (index.Exists(path.GetString()!) || scene.EntersPrefab(path.GetString()!)))
            {
                return;
            }

            Add(scene, node, field, error!);
            return;
        }

        if (reference.TryGetProperty("component", out var component) && component.ValueKind == JsonValueKind.String
            && !HasComponent(target, component.GetString()!))
        {
            Add(scene, node, field, $"broken reference: '{target.Path}' has no {component.GetString()}");
        }
    }

    /// <summary>Every object has a transform; a layout transform comes from the object's "rect" member, not a component entry.</summary>
    private static bool HasComponent(SceneNode node, string type) => type switch
    {
        // A prefab instance's components come from its template, which this file does not show.
        _ when node.Json.TryGetProperty("prefab", out _) => true,
        "Transform" => true,
        "RectTransform" => (node.Json.TryGetProperty("rect", out var rect) && rect.ValueKind != JsonValueKind.False) || node.Component(type) is not null,
        _ => node.Component(type) is not null,
    };

    private void CheckMarkSprite(SceneFile scene, SceneNode node, JsonElement prop, string field, string fallback)
    {
        var name = prop.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : fallback;
        if (!index.HasSprite(name))
        {
            Add(scene, node, "PropItem." + field, $"no sprite '{name}' in Sprites/ for the prop's mark");
        }
    }

    private void CheckGraph(SceneFile scene, SceneNode node, JsonElement graph)
    {
        var states = StateNames(graph);
        if (graph.ValueKind != JsonValueKind.Object || !graph.TryGetProperty("States", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        if (graph.TryGetProperty("StartState", out var start) && start.ValueKind == JsonValueKind.String
            && start.GetString() is { Length: > 0 } startName && !states.Contains(startName))
        {
            Add(scene, node, "StateMachine.Graph.StartState", $"no state \"{startName}\" in this machine");
        }

        foreach (var state in list.EnumerateArray())
        {
            var stateName = state.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";
            if (state.TryGetProperty("Transitions", out var transitions) && transitions.ValueKind == JsonValueKind.Array)
            {
                foreach (var transition in transitions.EnumerateArray())
                {
                    if (transition.ValueKind == JsonValueKind.Object && transition.TryGetProperty("ToState", out var to)
                        && to.ValueKind == JsonValueKind.String && !states.Contains(to.GetString()!))
                    {
                        Add(scene, node, $"StateMachine.{stateName}.ToState", $"no state \"{to.GetString()}\" in this machine");
                    }
                }
            }

            if (state.TryGetProperty("Actions", out var actions) && actions.ValueKind == JsonValueKind.Array)
            {
                foreach (var action in actions.EnumerateArray())
                {
                    if (action.ValueKind == JsonValueKind.Object && action.TryGetProperty("$type", out var type) && type.ValueKind == JsonValueKind.String)
                    {
                        CheckAction(scene, node, $"StateMachine.{stateName}.{type.GetString()}", type.GetString()!, action);
                    }
                }
            }
        }
    }

    private void CheckAction(SceneFile scene, SceneNode node, string at, string type, JsonElement action)
    {
        switch (type)
        {
            case "KPlayAudio":
                if (Literal(action, "audioName") is { ValueKind: JsonValueKind.String } audio && !index.HasClip(audio.GetString()!))
                {
                    Add(scene, node, at + ".audioName", $"no audio clip '{audio.GetString()}' in AudioClips/");
                }

                break;
            case "KMessegeBox":
                if (tables.HasMessages && Literal(action, "messegeID") is { ValueKind: JsonValueKind.Number } message
                    && (!message.TryGetInt32(out var messageId) || !tables.MessageIds.Contains(messageId)))
                {
                    Add(scene, node, at + ".messegeID", $"no message {message.GetRawText()} in {TableLinter.MessageFile}");
                }

                break;
            case "KDialogShow":
                if (tables.HasDialogs && Literal(action, "dialogID") is { ValueKind: JsonValueKind.Number } dialog
                    && (!dialog.TryGetInt32(out var dialogId) || !tables.DialogIds.Contains(dialogId)))
                {
                    Add(scene, node, at + ".dialogID", $"no dialog {dialog.GetRawText()} in {TableLinter.DialogFile}");
                }

                break;
            case "BRFsmChangeState":
                if (action.TryGetProperty("FsmComponent", out var machine) && SceneFile.IsReference(machine)
                    && scene.Resolve(machine, out _) is { } target
                    && Literal(action, "StateName") is { ValueKind: JsonValueKind.String } stateName
                    && !HasState(target, stateName.GetString()!))
                {
                    Add(scene, node, at + ".StateName", $"the machine on '{target.Path}' has no state \"{stateName.GetString()}\"");
                }

                break;
        }
    }

    /// <summary>A state-machine parameter's literal: bare, or {"Value": …}; null when it reads a graph variable or is not given.</summary>
    internal static JsonElement? Literal(JsonElement action, string parameter)
    {
        if (!action.TryGetProperty(parameter, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            return value;
        }

        if (value.TryGetProperty("UseVariable", out var useVariable) && useVariable.ValueKind == JsonValueKind.True)
        {
            return null;
        }

        return value.TryGetProperty("Value", out var literal) ? literal : null;
    }

    internal static HashSet<string> StateNames(JsonElement graph)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (graph.ValueKind == JsonValueKind.Object && graph.TryGetProperty("States", out var states) && states.ValueKind == JsonValueKind.Array)
        {
            foreach (var state in states.EnumerateArray())
            {
                if (state.ValueKind == JsonValueKind.Object && state.TryGetProperty("Name", out var name) && name.ValueKind == JsonValueKind.String)
                {
                    names.Add(name.GetString()!);
                }
            }
        }

        return names;
    }

    /// <summary>Whether any state machine on the object has the state.</summary>
    internal static bool HasState(SceneNode node, string state)
    {
        foreach (var (type, json) in node.Components)
        {
            if (type == "StateMachine" && json.TryGetProperty("Graph", out var graph) && StateNames(graph).Contains(state))
            {
                return true;
            }
        }

        return false;
    }

    private void Add(SceneFile scene, SceneNode node, string field, string message) =>
        problems.Add(new LintProblem(scene.File, node.Path, field, message));
}
