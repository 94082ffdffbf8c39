/*
 * Checks one built scene tree against a number of parts and appends each finding to the problem
 * list given to the constructor. Check looks at the scene controller first, then fills two arrays,
 * steps and groups, in which slot i holds the object that claimed part i, or null. Both arrays
 * must be complete before the loop over the parts, because the group check of one part also looks
 * at the steps and groups of the others. CheckGroup goes on to each prop and its result node and
 * counts the props that win. The scene itself is only read.
 */
using Kelp.Engine.Animation;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Physics;
using Kelp.Engine.Rendering;
using Kelp.Engine.StateMachines;
using Kelp.Game.Effects;
using Kelp.Game.Level;

namespace Kelp.Lint;

/// <summary>
/// What level play needs of a level scene: the scene controller and its part states, one part step
/// with an opening clip and one prop group per part, and props that each lead to a playable result
/// node, with a way to win every part.
/// </summary>
internal sealed class LevelSceneLinter(List<LintProblem> problems)
{
    /// <summary>
    /// These names end up in the problem texts. Mark and ChangeOther are also what the lookups
    /// below search for, and they are taken from the game's own constants so that linter and game
    /// agree on them.
    /// </summary>
    public const string Controller = nameof(LevelScene);
    public const string PartStep = nameof(KLevelProcess_Part);
    public const string PropGroup = nameof(KLevelProcess_Prop);
    public const string Prop = nameof(PropItem);
    public const string Result = nameof(ResultNode);
    public const string ClickGrey = nameof(KSpriteScaleGray);
    public const string Mark = PropItem.MarkChildName;
    public const string ChangeOther = ResultNode.ChangeOtherState;

    /// <summary>
    /// The count must not be negative, since it sizes the arrays in Indexed; ContentLinter and
    /// MetContentChecks call this only with a count above zero.
    /// </summary>
    public void Check(SceneTree scene, int parts)
    {
        CheckController(scene, parts);
        // The field text is used in the problem and also to ask the loader's report about that
        // field, so it must be spelled as the field is.
        var steps = Indexed<KLevelProcess_Part>(scene, "partIndex", static s => s.partIndex, parts);
        var groups = Indexed<KLevelProcess_Prop>(scene, "propIndex", static g => g.propIndex, parts);
        for (var i = 0; i < parts; i++)
        {
            if (steps[i] is { } step)
            {
                CheckActive(scene, step, "part step");
                CheckClip(scene, step, "the part's opening animation");
            }
            else
            {
                // A missing step belongs to no object, so the path is left empty; the clip and
                // active checks are skipped because there is nothing to look at.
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

        // CheckGroup only walks down from groups that hold a slot, so props outside them need this
        // pass over the whole scene. A prop below a group that was refused its slot is not named
        // here: it does have a group, and that group's index has already been reported.
        foreach (var node in scene.All)
        {
            if (node.GetComponent<PropItem>() is not null && NearestGroup(node) is null)
            {
                Add(scene, node, Prop, "the prop is under no prop group, so it is never shown");
            }
        }
    }

    private void CheckController(SceneTree scene, int parts)
    {
        SceneObject? controller = null;
        foreach (var node in scene.All)
        {
            // The components are counted, not just looked up, because two controllers can sit on
            // one object as well as on two different ones; the two cases get different messages.
            var count = SceneTree.CountOf<LevelScene>(node);
            if (count == 0)
            {
                continue;
            }

            if (count > 1)
            {
                Add(scene, node, Controller, $"{count} scene controllers on one object; a level scene has one");
            }

            if (controller is null)
            {
                controller = node;
            }
            else
            {
                // The first controller found stays the one compared with and checked further, so a
                // third one is also reported against the first.
                Add(scene, node, Controller, $"a second scene controller (the first is on '{SceneTree.PathOf(controller)}')");
            }
        }

        if (controller is null)
        {
            Add(scene, "", Controller, "no object carries the scene controller; the level cannot start");
            return;
        }

        CheckActive(scene, controller, "scene controller");
        if (controller.GetComponent<StateMachine>() is null)
        {
            // Returning here keeps a missing machine to one problem; the loop below would
            // otherwise report a missing state for each part as well.
            Add(scene, controller, nameof(StateMachine), $"the scene controller has no state machine to enter \"{LevelScene.EnterPartState}\" + part at each part");
            return;
        }

        // The state name is the prefix plus the zero-based part number: with 3 parts the suffixes
        // 0, 1 and 2 must exist. Any state machine on the controller's object may supply them.
        for (var i = 0; i < parts; i++)
        {
            if (!ReferenceLinter.HasState(controller, LevelScene.EnterPartState + i))
            {
                Add(scene, controller, "StateMachine.Graph.States", $"no state \"{LevelScene.EnterPartState}{i}\" for part {i} of {parts}");
            }
        }
    }

    /// <summary>The one step of each part index; a second one or one outside the parts is a problem.</summary>
    private SceneObject?[] Indexed<T>(SceneTree scene, string field, Func<T, int> indexOf, int parts)
        where T : Component
    {
        var type = typeof(T).Name;
        var found = new SceneObject?[parts];
        foreach (var node in scene.All)
        {
            if (node.GetComponent<T>() is not { } component)
            {
                continue;
            }

            if (scene.LoaderReported(node, $"{type}.{field}", ContentProblemKind.WrongValue))
            {
                // The loader named the value it could not read; the field kept its default.
                continue;
            }

            // With 3 parts the indexes 0, 1 and 2 are accepted, while -1 and 3 are reported as
            // outside 0..2. The first object in the order of scene.All keeps the slot; later
            // claims are reported and dropped, so the further checks see only the first.
            var index = indexOf(component);
            if (index < 0 || index >= parts)
            {
                Add(scene, node, $"{type}.{field}", $"part {index} is outside the level's parts 0..{parts - 1}");
            }
            else if (found[index] is { } first)
            {
                Add(scene, node, $"{type}.{field}", $"a second {type} for part {index} (the first is on '{SceneTree.PathOf(first)}')");
            }
            else
            {
                found[index] = node;
            }
        }

        // Slots may still be null here; Check reports those, as it knows whether a step or a group
        // is missing.
        return found;
    }

    /// <summary>
    /// Checks where the group stands, then its props. The parent matters because it is the object
    /// shown and hidden with the part: whatever else lies below it disappears too.
    /// </summary>
    private void CheckGroup(SceneTree scene, SceneObject group, int part, SceneObject?[] steps, SceneObject?[] groups)
    {
        var parent = group.Parent;
        if (parent is null)
        {
            Add(scene, group, PropGroup, $"the prop group of part {part} has no parent object to show and hide with its part");
        }
        else
        {
            foreach (var node in scene.All)
            {
                // The controller may be on the parent itself or anywhere below it; hiding the
                // parent takes it along in both cases.
                if (node.GetComponent<LevelScene>() is not null && (node == parent || SceneTree.IsBelow(node, parent)))
                {
                    Add(scene, group, PropGroup, $"the parent '{SceneTree.PathOf(parent)}' of part {part} also holds the scene controller, which is hidden with it");
                }
            }

            for (var other = 0; other < groups.Length; other++)
            {
                if (other == part)
                {
                    continue;
                }

                // Two groups directly under one parent give two problems: the call for part 0
                // names part 1, and the call for part 1 names part 0.
                if (groups[other] is { } otherGroup && SceneTree.IsBelow(otherGroup, parent))
                {
                    Add(scene, group, PropGroup, $"the parent '{SceneTree.PathOf(parent)}' of part {part} also holds the prop group of part {other}, hidden while that part plays");
                }

                if (steps[other] is { } otherStep && SceneTree.IsBelow(otherStep, parent))
                {
                    Add(scene, group, PropGroup, $"the parent '{SceneTree.PathOf(parent)}' of part {part} also holds the part step of part {other}, hidden while that part plays");
                }
            }
        }

        var props = 0;
        var winners = 0;
        foreach (var node in SceneTree.SelfAndDescendants(group))
        {
            // A group can lie below another group. Comparing the nearest group leaves the inner
            // group's props to the inner group, so they are not counted for both parts.
            if (node.GetComponent<PropItem>() is not { } prop || NearestGroup(node) != group)
            {
                continue;
            }

            props++;
            // Each prop is checked even after a winner is found, because the call also reports
            // what is wrong with the prop.
            if (CheckProp(scene, node, prop, part, groups))
            {
                winners++;
            }
        }

        // A group without props cannot have a winner either, so only the missing props are
        // reported.
        if (props == 0)
        {
            Add(scene, group, PropGroup, $"the prop group of part {part} holds no props");
        }
        else if (winners == 0)
        {
            Add(scene, group, Result + ".isWin", $"no prop of part {part} wins: the result node of every prop has isWin false");
        }
    }

    /// <summary>Checks one prop and its result node; true when choosing it wins the part.</summary>
    private bool CheckProp(SceneTree scene, SceneObject node, PropItem prop, int part, SceneObject?[] groups)
    {
        // The checks of the scale component, the collider and the mark do not depend on each
        // other, so a prop can collect a problem from each before its result node is looked at.
        if (node.GetComponent<KSpriteScaleGray>() is null)
        {
            Add(scene, node, ClickGrey, "the prop has no KSpriteScaleGray, so it cannot be tapped");
        }

        // Inactive children are searched too: a collider on a child that is switched off when the
        // scene loads still counts.
        if (node.GetComponentInChildren<Collider2D>(includeInactive: true) is null)
        {
            Add(scene, node, nameof(Collider2D), "no 2D collider on the prop or below it, so taps cannot reach it");
        }

        if (node.Find(Mark) is not { } mark)
        {
            Add(scene, node, Mark, $"the prop has no child \"{Mark}\" to show its tick or cross");
        }
        else if (mark.GetComponent<SpriteRenderer>() is null)
        {
            // The renderer has to be on the mark object itself; one further down does not satisfy
            // this.
            Add(scene, mark, nameof(SpriteRenderer), "the mark has no sprite renderer for the tick or cross");
        }

        const string field = Prop + "." + nameof(PropItem.mKResultNode);
        if (prop.mKResultNode is null)
        {
            // A reference that was written but leads nowhere is the loader's to name.
            if (!scene.LoaderReported(node, field, ContentProblemKind.BrokenReference, ContentProblemKind.WrongValue))
            {
                Add(scene, node, field, "the prop has no result node; choosing it would stop the level");
            }

            // Without a result node the prop does not count as a winner. If it was the part's only
            // way to win, CheckGroup adds its own problem for the part.
            return false;
        }

        var target = prop.mKResultNode.SceneObject;
        if (prop.mKResultNode is not ResultNode result)
        {
            Add(scene, node, field, $"'{SceneTree.PathOf(target)}' has no ResultNode");
            return false;
        }

        // The prop's own part is skipped, since its parent is shown while the part plays. Empty
        // slots and groups without a parent fall out through the null test.
        for (var other = 0; other < groups.Length; other++)
        {
            if (other != part && groups[other]?.Parent is { } hidden && (target == hidden || SceneTree.IsBelow(target, hidden)))
            {
                Add(scene, node, field, $"the result node '{SceneTree.PathOf(target)}' is under '{SceneTree.PathOf(hidden)}' of part {other}, hidden while part {part} plays");
            }
        }

        CheckClip(scene, target, "the result animation");
        if (!ReferenceLinter.HasState(target, ChangeOther))
        {
            Add(scene, target, nameof(StateMachine), $"the result node has no state machine with the state \"{ChangeOther}\"");
        }

        // The answer depends on isWin alone: a winning node with a missing clip or state has its
        // problems listed but still counts as a winner.
        return result.isWin;
    }

    /// <summary>The object's animator must have a clip: its first clip is what the step waits for.</summary>
    private void CheckClip(SceneTree scene, SceneObject node, string what)
    {
        // Animator, controller and clip are tested in that order, and the first one missing ends
        // the check, so one gap gives at most one problem.
        if (node.GetComponent<Animator>() is not { } animator)
        {
            Add(scene, node, nameof(Animator), $"no animator to play {what}");
            return;
        }

        if (animator.Controller is not { } controller)
        {
            // A controller asset that is missing is the loader's to name.
            if (!scene.LoaderReported(node, "Animator.Controller", ContentProblemKind.MissingAsset, ContentProblemKind.WrongValue))
            {
                Add(scene, node, "Animator.Controller", $"the animator has no controller for {what}");
            }

            return;
        }

        if (!HasClip(controller))
        {
            Add(scene, node, "Animator.Controller", $"the animator's controller has no clip for {what}");
        }
    }

    /// <summary>
    /// One state with a clip on any layer is enough; a controller without layers or states gives
    /// false.
    /// </summary>
    private static bool HasClip(AnimatorController controller)
    {
        for (var layer = 0; layer < controller.LayerCount; layer++)
        {
            foreach (var state in controller.StatesOf(layer))
            {
                if (state.Clip is not null)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Steps register their handlers when created: an inactive one misses the first part.</summary>
    private void CheckActive(SceneTree scene, SceneObject node, string what)
    {
        // The object returned may be the node itself or another one, such as an inactive parent,
        // so the message names which object to switch on.
        if (SceneTree.InactiveAt(node) is { } inactive)
        {
            var where = inactive == node ? "it is" : $"'{SceneTree.PathOf(inactive)}' is";
            Add(scene, node, "active", $"the {what} must be active when the scene loads, but {where} inactive");
        }
    }

    /// <summary>The prop group a prop reports to: on its own object or the nearest above.</summary>
    private static SceneObject? NearestGroup(SceneObject node)
    {
        // The walk ends with null once it has passed the top object, which Check reads as a prop
        // without a group.
        for (SceneObject? up = node; up is not null; up = up.Parent)
        {
            if (up.GetComponent<KLevelProcess_Prop>() is not null)
            {
                return up;
            }
        }

        return null;
    }

    private void Add(SceneTree scene, SceneObject node, string field, string message) => Add(scene, SceneTree.PathOf(node), field, message);

    /// <summary>
    /// An empty path is allowed for problems of the scene as a whole; LintProblem prints it as "-".
    /// </summary>
    private void Add(SceneTree scene, string path, string field, string message) =>
        problems.Add(new LintProblem(scene.File, path, field, message));
}
