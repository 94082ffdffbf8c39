using System.Text.Json;

namespace Kelp.Lint;

/// <summary>
/// What level play needs of a level scene: the scene controller and its part states, one part step
/// with an opening clip and one prop group per part, and props that each lead to a playable result
/// node, with a way to win every part.
/// </summary>
internal sealed class LevelSceneLinter(List<LintProblem> problems)
{
    public const string Controller = "LevelScene";
    public const string PartStep = "KLevelProcess_Part";
    public const string PropGroup = "KLevelProcess_Prop";
    public const string Prop = "PropItem";
    public const string Result = "ResultNode";
    public const string ClickGrey = "KSpriteScaleGray";
    public const string Mark = "zeqa_gou";
    public const string ChangeOther = "S_ChangeOther";

    public void Check(SceneFile scene, int parts)
    {
        CheckController(scene, parts);
        var steps = Indexed(scene, PartStep, "partIndex", -1, parts);
        var groups = Indexed(scene, PropGroup, "propIndex", 0, parts);
        for (var i = 0; i < parts; i++)
        {
            if (steps[i] is { } step)
            {
                CheckActive(scene, step, "part step");
                CheckClip(scene, step, "the part's opening animation");
            }
            else
            {
                Add(scene, "", PartStep + ".partIndex", $"no part step for part {i} (the level has {parts} parts)");
            }

            if (groups[i] is { } group)
            {
                CheckActive(scene, group, "prop group");
                CheckGroup(scene, group, i, steps, groups);
            }
            else
            {
                Add(scene, "", PropGroup + ".propIndex", $"no prop group for part {i} (the level has {parts} parts)");
            }
        }

        foreach (var node in scene.All)
        {
            if (node.Component(Prop) is not null && NearestGroup(node) is null)
            {
                Add(scene, node.Path, Prop, "the prop is under no prop group, so it is never shown");
            }
        }
    }

    private void CheckController(SceneFile scene, int parts)
    {
        SceneNode? controller = null;
        foreach (var node in scene.All)
        {
            var count = node.CountOf(Controller);
            if (count == 0)
            {
                continue;
            }

            if (count > 1)
            {
                Add(scene, node.Path, Controller, $"{count} scene controllers on one object; a level scene has one");
            }

            if (controller is null)
            {
                controller = node;
            }
            else
            {
                Add(scene, node.Path, Controller, $"a second scene controller (the first is on '{controller.Path}')");
            }
        }

        if (controller is null)
        {
            Add(scene, "", Controller, "no object carries the scene controller; the level cannot start");
            return;
        }

        CheckActive(scene, controller, "scene controller");
        if (controller.Component("StateMachine") is null)
        {
            Add(scene, controller.Path, "StateMachine", "the scene controller has no state machine to enter \"S_EnterPart\" + part at each part");
            return;
        }

        for (var i = 0; i < parts; i++)
        {
            if (!ReferenceLinter.HasState(controller, "S_EnterPart" + i))
            {
                Add(scene, controller.Path, "StateMachine.Graph.States", $"no state \"S_EnterPart{i}\" for part {i} of {parts}");
            }
        }
    }

    /// <summary>The one step of each part index; a second one or one outside the parts is a problem.</summary>
    private SceneNode?[] Indexed(SceneFile scene, string type, string field, int fallback, int parts)
    {
        var found = new SceneNode?[parts];
        foreach (var node in scene.All)
        {
            if (node.Component(type) is not { } component)
            {
                continue;
            }

            var index = IntField(component, field, fallback, out var readable);
            if (!readable)
            {
                Add(scene, node.Path, $"{type}.{field}", "not a whole number");
                continue;
            }

            if (index < 0 || index >= parts)
            {
                Add(scene, node.Path, $"{type}.{field}", $"part {index} is outside the level's parts 0..{parts - 1}");
            }
            else if (found[index] is { } first)
            {
                Add(scene, node.Path, $"{type}.{field}", $"a second {type} for part {index} (the first is on '{first.Path}')");
            }
            else
            {
                found[index] = node;
            }
        }

        return found;
    }

    private void CheckGroup(SceneFile scene, SceneNode group, int part, SceneNode?[] steps, SceneNode?[] groups)
    {
        var parent = group.Parent;
        if (parent is null)
        {
            Add(scene, group.Path, PropGroup, $"the prop group of part {part} has no parent object to show and hide with its part");
        }
        else
        {
            foreach (var node in scene.All)
            {
                if (node.Component(Controller) is not null && (node == parent || node.IsBelow(parent)))
                {
                    Add(scene, group.Path, PropGroup, $"the parent '{parent.Path}' of part {part} also holds the scene controller, which is hidden with it");
                }
            }

            for (var other = 0; other < groups.Length; other++)
            {
                if (other == part)
                {
                    continue;
                }

                if (groups[other] is { } otherGroup && otherGroup.IsBelow(parent))
                {
                    Add(scene, group.Path, PropGroup, $"the parent '{parent.Path}' of part {part} also holds the prop group of part {other}, hidden while that part plays");
                }

                if (steps[other] is { } otherStep && otherStep.IsBelow(parent))
                {
                    Add(scene, group.Path, PropGroup, $"the parent '{parent.Path}' of part {part} also holds the part step of part {other}, hidden while that part plays");
                }
            }
        }

        var props = 0;
        var winners = 0;
        foreach (var node in group.SelfAndDescendants())
        {
            if (node.Component(Prop) is not { } prop || NearestGroup(node) != group)
            {
                continue;
            }

            props++;
            if (CheckProp(scene, node, prop, part, groups))
            {
                winners++;
            }
        }

        if (props == 0)
        {
            Add(scene, group.Path, PropGroup, $"the prop group of part {part} holds no props");
        }
        else if (winners == 0)
        {
            Add(scene, group.Path, Result + ".isWin", $"no prop of part {part} wins: the result node of every prop has isWin false");
        }
    }

    /// <summary>Checks one prop and its result node; true when choosing it wins the part.</summary>
    private bool CheckProp(SceneFile scene, SceneNode node, JsonElement prop, int part, SceneNode?[] groups)
    {
        if (node.Component(ClickGrey) is null)
        {
            Add(scene, node.Path, ClickGrey, "the prop has no KSpriteScaleGray, so it cannot be tapped");
        }

        if (!HasCollider(node))
        {
            Add(scene, node.Path, "Collider2D", "no 2D collider on the prop or below it, so taps cannot reach it");
        }

        if (node.Child(Mark) is not { } mark)
        {
            Add(scene, node.Path, Mark, $"the prop has no child \"{Mark}\" to show its tick or cross");
        }
        else if (mark.Component("SpriteRenderer") is null)
        {
            Add(scene, mark.Path, "SpriteRenderer", "the mark has no sprite renderer for the tick or cross");
        }

        const string field = Prop + ".mKResultNode";
        if (!prop.TryGetProperty("mKResultNode", out var reference) || reference.ValueKind == JsonValueKind.Null)
        {
            Add(scene, node.Path, field, "the prop has no result node; choosing it would stop the level");
            return false;
        }

        if (!SceneFile.IsReference(reference))
        {
            Add(scene, node.Path, field, "not a reference: expected {\"id\": …} or {\"ref\": …}");
            return false;
        }

        if (scene.Resolve(reference, out _) is not { } target)
        {
            // The reference checks report the broken reference itself.
            return false;
        }

        if (target.Component(Result) is not { } result)
        {
            Add(scene, node.Path, field, $"'{target.Path}' has no ResultNode");
            return false;
        }

        for (var other = 0; other < groups.Length; other++)
        {
            if (other != part && groups[other]?.Parent is { } hidden && (target == hidden || target.IsBelow(hidden)))
            {
                Add(scene, node.Path, field, $"the result node '{target.Path}' is under '{hidden.Path}' of part {other}, hidden while part {part} plays");
            }
        }

        CheckClip(scene, target, "the result animation");
        if (!ReferenceLinter.HasState(target, ChangeOther))
        {
            Add(scene, target.Path, "StateMachine", $"the result node has no state machine with the state \"{ChangeOther}\"");
        }

        return result.TryGetProperty("isWin", out var isWin) && isWin.ValueKind == JsonValueKind.True;
    }

    /// <summary>Taps on scene objects are found through 2D colliders; the hit object hands the tap up to the prop.</summary>
    private static bool HasCollider(SceneNode prop)
    {
        foreach (var node in prop.SelfAndDescendants())
        {
            foreach (var (type, _) in node.Components)
            {
                if (type.EndsWith("Collider2D", StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The object's animator must have a clip: its first clip is what the step waits for.</summary>
    private void CheckClip(SceneFile scene, SceneNode node, string what)
    {
        if (node.Component("Animator") is not { } animator)
        {
            Add(scene, node.Path, "Animator", $"no animator to play {what}");
            return;
        }

        if (!animator.TryGetProperty("Controller", out var controller) || controller.ValueKind != JsonValueKind.Object)
        {
            Add(scene, node.Path, "Animator.Controller", $"the animator has no controller for {what}");
            return;
        }

        if (controller.TryGetProperty("asset", out _))
        {
            // An animator controller asset: the reference checks see that it exists.
            return;
        }

        if (!HasClip(controller))
        {
            Add(scene, node.Path, "Animator.Controller", $"the animator's controller has no clip for {what}");
        }
    }

    private static bool HasClip(JsonElement controller)
    {
        if (HasClipIn(controller))
        {
            return true;
        }

        if (controller.TryGetProperty("Layers", out var layers) && layers.ValueKind == JsonValueKind.Array)
        {
            foreach (var layer in layers.EnumerateArray())
            {
                if (layer.ValueKind == JsonValueKind.Object && HasClipIn(layer))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool HasClipIn(JsonElement holder)
    {
        if (!holder.TryGetProperty("States", out var states) || states.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var state in states.EnumerateArray())
        {
            if (state.ValueKind == JsonValueKind.Object && state.TryGetProperty("Clip", out var clip) && clip.ValueKind == JsonValueKind.Object)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Steps register their handlers when created: an inactive one misses the first part.</summary>
    private void CheckActive(SceneFile scene, SceneNode node, string what)
    {
        if (node.InactiveAt is { } inactive)
        {
            var where = inactive == node ? "it is" : $"'{inactive.Path}' is";
            Add(scene, node.Path, "active", $"the {what} must be active when the scene loads, but {where} inactive");
        }
    }

    /// <summary>The prop group a prop reports to: on its own object or the nearest above.</summary>
    private static SceneNode? NearestGroup(SceneNode node)
    {
        for (var up = node; up is not null; up = up.Parent)
        {
            if (up.Component(PropGroup) is not null)
            {
                return up;
            }
        }

        return null;
    }

    private static int IntField(JsonElement component, string field, int fallback, out bool readable)
    {
        readable = true;
        if (!component.TryGetProperty(field, out var value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            return number;
        }

        readable = false;
        return fallback;
    }

    private void Add(SceneFile scene, string path, string field, string message) =>
        problems.Add(new LintProblem(scene.File, path, field, message));
}
