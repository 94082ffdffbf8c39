/*
 * Compiles one level source into a scene's JSON tree and its table rows. Compile reads the level's
 * own fields, registers its characters, then gives each source part to CompileSourcePart, which
 * turns a chain of "then:" steps into consecutive game parts through CompilePart. There one Stage
 * and Timeline play the opening, and each prop's outcome runs on copies of the actors with a
 * timeline of its own; the winning outcome seeds the next step. Mistakes gather in the shared
 * Diagnostics while reading goes on with fallback values, and a level that added any yields null.
 * Nodes are read in full before their CheckUnread call.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kelp.LevelKit.Library;
using Kelp.LevelKit.Source;

namespace Kelp.LevelKit.Compile;

/// <summary>What one level source compiles to: its scene and its rows of the three tables.</summary>
public sealed record LevelOutput(int Number, JsonObject Scene, JsonObject LevelRow, IReadOnlyList<JsonObject> Messages, IReadOnlyList<JsonObject> Dialogs);

/// <summary>Compiles one level source into its scene: the parts with their openings, props and outcomes.</summary>
public sealed class LevelCompiler
{
    /// <summary>How far apart the parts stand; the game moves its camera by this much per part.</summary>
    public const float PartSpacing = 19.2f;

    /// <summary>Where the cards of a part line up unless the part says otherwise: high, clear of the cast.</summary>
    public const float CardRowY = 1.35f;
    public const float CardSpacing = 2.0f;
    public const float CardSize = 1.7f;
    /// <summary>
    /// The longer side of a card's picture is shrunk to this size; a smaller picture keeps its own.
    /// </summary>
    public const float CardArtSize = 1.3f;

    /// <summary>
    /// Base sorting orders of the opening and of the outcomes. CopyActor shifts by their
    /// difference, 15, and the cards draw at 10 to 13, so changing one of these means checking the
    /// others.
    /// </summary>
    public const int IntroOrder = 5;
    public const int OutcomeOrder = 20;

    private readonly ContentIndex _content;
    private readonly Diagnostics _diagnostics;

    public LevelCompiler(ContentIndex content, Diagnostics diagnostics)
    {
        _content = content;
        _diagnostics = diagnostics;
    }

    /// <summary>Compiles <paramref name="text"/> read from <paramref name="file"/>; null when it has mistakes (in the diagnostics).</summary>
    public LevelOutput? Compile(string text, string file)
    {
        // The diagnostics are shared by the levels of a run, so only a rise above this count
        // speaks for this level.
        var before = _diagnostics.Errors.Count;
        var root = SourceNode.Load(text, file, _diagnostics);
        if (root is null)
        {
            return null;
        }

        var number = root.Whole("level", 0, 1, 9999, required: true);
        var expected = Path.GetFileNameWithoutExtension(file);
        // Number 0 is the fallback for a missing level, and the name check is skipped for it so
        // that one mistake isn't reported twice.
        if (number > 0 && expected != "Level" + number.ToString(CultureInfo.InvariantCulture))
        {
            root.Fail("level", "level " + number.ToString(CultureInfo.InvariantCulture) + " must live in Level" + number.ToString(CultureInfo.InvariantCulture) + ".yaml, not " + Path.GetFileName(file));
        }

        var level = new LevelContext(number, file, _content, _diagnostics);
        var reward = root.Whole("reward", 0, 0, 100000, required: true);
        var next = Next(root);
        var sky = root.Str("sky") ?? "#8fa7c2";
        // Characters come before the parts, because AddCast looks them up in the level context
        // while a part compiles.
        foreach (var definition in root.List("characters"))
        {
            DefineCharacter(level, definition);
        }

        var parts = root.List("parts", required: true);
        // A missing list is left to the required read above; this catches one that is there but
        // empty.
        if (parts.Count == 0 && root.Has("parts"))
        {
            root.Fail("parts", "a level has at least one part");
        }

        var objects = new JsonArray();
        var partObjects = new List<JsonObject>();
        var delays = new JsonArray();
        var enterStates = new JsonArray(Actions.State("Idle", []));
        var gameParts = new List<PartResult>();
        for (var i = 0; i < parts.Count; i++)
        {
            // Steps take part indices too, so the next index is the count so far: a first part
            // with one "then:" fills 0 and 1, and the second source part starts at 2.
            gameParts.AddRange(CompileSourcePart(level, parts[i], gameParts.Count));
        }

        for (var i = 0; i < gameParts.Count; i++)
        {
            var (part, delay, enterSound, stream, _) = gameParts[i];
            partObjects.Add(part);
            // Delays go into the table as whole hundredths of a second: 1.2 becomes 120.
            delays.Add((int)MathF.Round(delay * 100f));
            var enter = new JsonArray();
            if (enterSound is not null)
            {
                enter.Add(Actions.PlayAudio(enterSound));
            }

            // A stream is built inactive and is started by the enter state of its part. Steps
            // carry no stream of their own here, so a step's enter state doesn't start one.
            if (stream is not null)
            {
                enter.Add(Actions.Activate(stream, true));
            }

            enterStates.Add(Actions.State("S_EnterPart" + i.ToString(CultureInfo.InvariantCulture), enter));
        }

        // This has to run before the count is compared, so that what it reports also stops the
        // level.
        root.CheckUnread();
        if (_diagnostics.Errors.Count > before)
        {
            return null;
        }

        // The colour gets its alpha appended, so "#8fa7c2" becomes "#8fa7c2ff"; a sky that already
        // had alpha digits would end up too long.
        objects.Add(new JsonObject
        {
            ["name"] = "Main Camera",
            ["tag"] = "MainCamera",
            ["position"] = new JsonArray(0, 0, -10),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "Camera", ["OrthographicSize"] = 3.6, ["ClearColor"] = sky + "ff" }),
        });
        // Canvas reads the bubbles of the level context the parts were compiled against, so it is
        // built after them although it stands before them in the scene.
        objects.Add(Canvas(level));
        foreach (var part in partObjects)
        {
            objects.Add(part);
        }

        objects.Add(new JsonObject
        {
            ["name"] = "LevelController",
            ["components"] = new JsonArray(Actions.Machine("Level", enterStates, "Idle"), new JsonObject { ["type"] = "LevelScene" }),
        });
        var scene = new JsonObject { ["settings"] = new JsonObject { ["BackgroundColor"] = sky }, ["objects"] = objects };
        // PartAllNum counts game parts, steps included, and DelayTime holds one entry for each of
        // them. An empty NextID marks the last level.
        var row = new JsonObject
        {
            ["ID"] = "s" + number.ToString(CultureInfo.InvariantCulture),
            ["Path"] = "Level" + number.ToString(CultureInfo.InvariantCulture),
            ["NextID"] = next is null ? string.Empty : "s" + next.Value.ToString(CultureInfo.InvariantCulture),
            ["PartAllNum"] = gameParts.Count,
            ["DelayTime"] = delays,
            ["RewordCoin"] = reward,
        };
        return new LevelOutput(number, scene, row, Tables.MessageRows(level), Tables.DialogRows(level));
    }

    /// <summary>
    /// Null stands both for "end" and for a mistake. The two don't mix in the output, because a
    /// mistake is also in the diagnostics and Compile then drops the level.
    /// </summary>
    private static int? Next(SourceNode root)
    {
        var node = root.Need("next");
        if (node is null)
        {
            return null;
        }

        if (node.Scalar == "end")
        {
            return null;
        }

        // The number must parse as a whole and be at least 1, so "0", "-3" and "two" fail alike.
        // Whether that level exists is checked later, once the sources are all compiled.
        if (!int.TryParse(node.Scalar, NumberStyles.Integer, CultureInfo.InvariantCulture, out var next) || next < 1)
        {
            node.Fail("the next level's number, or 'end' after the last level");
            return null;
        }

        return next;
    }

    private void DefineCharacter(LevelContext level, SourceNode node)
    {
        // The fields are read before anything is decided, so several mistakes of one definition
        // show up in a single run.
        var id = node.Str("id", required: true);
        var sprite = node.Str("sprite", required: true);
        var headY = node.Number("head", 0.2f, -0.5f, 0.5f);
        var name = node.Texts("name");
        var faces = new Dictionary<string, string>(StringComparer.Ordinal);
        if (node.Get("faces") is { } faceNode)
        {
            foreach (var face in faceNode.Keys.ToList())
            {
                var art = faceNode.Str(face);
                // The art is read before the face is judged, so a refused face counts as read and
                // isn't reported again by CheckUnread.
                if (face is not (Faces.Happy or Faces.Sad))
                {
                    faceNode.Fail(face, "a character brings its own art only for happy and sad; the other faces are overlays");
                    continue;
                }

                if (level.CheckSprite(faceNode, art))
                {
                    faces[face] = art!;
                }
            }

            faceNode.CheckUnread();
        }

        node.CheckUnread();
        level.CheckSprite(node, sprite);
        if (id is null || sprite is null || name is null)
        {
            return;
        }

        // Ids of the shared cast are taken; a level adds characters and cannot replace a shared
        // one.
        if (Cast.Library.ContainsKey(id))
        {
            node.Fail("id", "'" + id + "' is a character of the shared cast already; pick another id");
            return;
        }

        level.AddCharacter(new Character(id, sprite, faces, headY, name));
    }

    /// <summary>What one game part compiled to; the winning outcome's stage seeds a following step.</summary>
    private sealed record PartResult(JsonObject Part, float Delay, string? EnterSound, string? Stream, Stage? Winner);

    // A part of the source, then each of its steps ("then:") as a game part of its own that starts
    // where the winning outcome left the stage, in the same scenery.
    private List<PartResult> CompileSourcePart(LevelContext level, SourceNode node, int firstIndex)
    {
        var results = new List<PartResult>();
        // Scenery is compiled once, so its mistakes are reported once, and CompilePart clones it
        // for each step.
        var scenery = Scenery(level, node);
        var step = node;
        Stage? carry = null;
        var index = firstIndex;
        while (true)
        {
            // The part's node supplies what belongs to the whole part (sound, stream, cast,
            // things), the step's node what changes from step to step (delay, intro, props, cards,
            // switch). In the first round both are the same node.
            var result = CompilePart(level, node, step, index, scenery, carry);
            results.Add(result);
            if (step.Get("then") is not { } then)
            {
                break;
            }

            if (!then.IsMap)
            {
                then.Fail("then: holds the next step of the part: intro, props, cards");
                break;
            }

            // With no winning outcome there is no stage for the next step to start from, so the
            // chain ends here.
            if (result.Winner is null)
            {
                break;
            }

            carry = result.Winner;
            step = then;
            index++;
        }

        // The part's node is checked only now, because each round of the loop may read from it.
        // The nodes of later steps are checked at the end of CompilePart.
        node.CheckUnread();
        return results;
    }

    // The backdrop, still pictures and weather of a part, shared by its steps.
    private JsonArray Scenery(LevelContext level, SourceNode node)
    {
        var children = new JsonArray();
        var backdrop = node.Str("backdrop", required: true);
        // The mistake is placed at the backdrop's own node, or at the part when the key is
        // missing. The same pattern is used for sprites and cards further down.
        if (level.CheckSprite(node.Get("backdrop") ?? node, backdrop))
        {
            children.Add(new JsonObject
            {
                ["name"] = "Backdrop",
                ["children"] = new JsonArray(new JsonObject { ["name"] = "Art", ["components"] = new JsonArray(Renderer(backdrop!, 0)) }),
            });
        }

        foreach (var decor in node.List("decor"))
        {
            children.Add(Decor(level, decor));
        }

        if (node.Str("weather") is { } weather)
        {
            // A known weather whose sprite fails the check matches none of the three branches:
            // CheckSprite has dealt with it, and calling the weather unknown would mislead.
            if (weather == "rain" && level.CheckSprite(node, "lv1_drop"))
            {
                children.Add(Rain());
            }
            else if (weather == "snow" && level.CheckSprite(node, "lv7_snowflake"))
            {
                children.Add(Snow());
            }
            else if (weather is not ("rain" or "snow"))
            {
                node.Fail("weather", "unknown weather '" + weather + "' (rain, snow)");
            }
        }

        return children;
    }

    /// <summary>
    /// Builds one game part in a fixed order: scenery, stream, the opening's cast and beats, one
    /// result per prop, then the reset that undoes the results. The outcomes copy the stage as the
    /// intro left it, so the intro must have run before the prop loop. A null carry means the first
    /// step of a source part; otherwise the actors come from the previous winner.
    /// </summary>
    private PartResult CompilePart(LevelContext level, SourceNode node, SourceNode step, int index, JsonArray scenery, Stage? carry)
    {
        var k = index.ToString(CultureInfo.InvariantCulture);
        var isStep = carry is not null;
        // Without a delay of its own the level's first part waits 1.2 seconds, a later part 0.6,
        // and a step follows at once.
        var delay = step.Number("delay", isStep ? 0f : (index == 0 ? 1.2f : 0.6f), 0f, 30f);
        string? enterSound = null;
        if (!isStep)
        {
            // A part that names no sound gets "whoosh"; "none" is the way to ask for silence.
            // Steps enter silently, since they go on in the same scenery.
            enterSound = node.Get("enter_sound") is null ? "whoosh" : node.Str("enter_sound");
            if (enterSound == "none")
            {
                enterSound = null;
            }
            else if (enterSound is not null)
            {
                level.CheckSound(node, enterSound);
            }
        }

        var children = new JsonArray();
        foreach (var child in scenery)
        {
            // A JSON node can have only one parent, and the same scenery serves the later steps as
            // well, so each part gets a clone.
            children.Add(child!.DeepClone());
        }

        // The opening: the cast and things as they stand (or as the step before left them), then the intro's beats.
        var intro = new Timeline("intro" + k);
        var stage = new Stage(level, intro, index, IntroOrder, isOutcome: false);
        if (!isStep && node.Get("stream") is { } streamNode)
        {
            // Set before the prop loop, where each outcome's stage takes the id over.
            stage.StreamId = "stream" + k;
            children.Add(Stream(level, streamNode, stage.StreamId));
        }

        if (carry is null)
        {
            var castNodes = node.List("cast");
            for (var c = 0; c < castNodes.Count; c++)
            {
                AddCast(level, stage, castNodes[c], index, c);
            }

            foreach (var thing in node.List("things"))
            {
                AddThing(level, stage, thing, index);
            }
        }
        else
        {
            // Maps each actor of the previous outcome to its copy, so that CopyActor can put
            // riders on the copied carrier.
            var copies = new Dictionary<Actor, Actor>();
            foreach (var actor in carry.Actors)
            {
                // The negative shift takes back the 15 that the outcome's copy had gained: an
                // actor at 7 in the opening stood at 22 in the outcome and starts here at 7 again.
                var copy = CopyActor(actor, intro, IntroOrder - OutcomeOrder, copies);
                // Scene ids carry the part index, so the copy doesn't share an id with the actor
                // it continues.
                copy.SceneId = "p" + k + "_" + carry.NameOf(actor);
                stage.Add(carry.NameOf(actor), copy);
            }
        }

        var propNodes = step.List("props", required: true);
        var switchSet = SwitchSet(step, propNodes);
        // The items in hand join the stage before the intro runs, so they are there for its beats
        // and are copied into the outcomes with the rest.
        var held = AddHeld(level, stage, step, switchSet, index);
        stage.Run(step.List("intro"));
        if (stage.CameraX != 0f)
        {
            step.Fail("intro", "the camera must be back (camera: pan, to: 0) before the cards come");
        }

        // An opening lasts at least half a second, even with no beats. The freeze goes 0.02 before
        // the end so that it still falls inside the clip: at 0.48 for a length of 0.5, at 2.98 for
        // 3.
        var introLength = MathF.Max(intro.End, 0.5f);

        // The opening holds its last pose and lets go of the cast, so an outcome can take the cast away.
        intro.Action(MathF.Max(introLength - 0.02f, 0.05f), Actions.Freeze("intro" + k));
        // The outcomes switch off the whole cast of the opening, hidden actors included, since a
        // beat or a reset may have changed who is showing.
        var introIds = stage.Actors.Where(a => a.SceneId is not null).Select(a => a.SceneId!).ToList();
        // A reset wakes only what showed when the intro ended. Items in hand are left out, because
        // the switch decides which of them shows.
        var shownAfterIntro = stage.Actors.Where(a => a.SceneId is not null && a.IsActive && !held.ContainsValue(a)).Select(a => a.SceneId!).ToList();

        // The props and their outcomes, each outcome starting from how the opening left the stage.
        var cardsAt = step.Vec("cards") ?? (0f, CardRowY);
        var slots = Slots(propNodes, switchSet);
        var groupItems = new JsonArray();
        var results = new List<JsonObject>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Card ids of the props kept back, and the start actions of the losing outcomes. They are
        // joined after the loop, when both lists are complete, as a losing prop may come before
        // the one it brings in.
        var hidden = new List<string>();
        var losers = new List<JsonArray>();
        Stage? winner = null;
        var winners = 0;
        var cameraMoved = stage.UsesCamera;
        for (var p = 0; p < propNodes.Count; p++)
        {
            var prop = propNodes[p];
            var name = prop.Str("name", required: true) ?? "prop" + p.ToString(CultureInfo.InvariantCulture);
            if (!names.Add(name))
            {
                prop.Fail("name", "two props of this part are called '" + name + "'");
            }

            var resultId = "r" + k + "_" + name;
            var card = prop.Str("card", required: true);
            level.CheckSprite(prop.Get("card") ?? prop, card);
            // Centres the row on cardsAt.X. Three cards have slots 0, 1 and 2 with a middle of 1,
            // so they stand at -2, 0 and 2; two cards stand at -1 and 1. The prop's own "at" goes
            // first.
            var at = prop.Vec("at") ?? (cardsAt.X + ((slots[p] - ((slots.Max() + 0f) * 0.5f)) * CardSpacing), cardsAt.Y);
            var wins = prop.Bool("wins", false);
            var late = prop.Bool("after_failure", false);
            winners += wins ? 1 : 0;
            // The item points at its outcome through resultId, which must match the id of the
            // result object built below. A missing card falls back to "prop_card" so that
            // compiling can go on.
            var item = PropItem(Naming.Pascal(name), at, card ?? "prop_card", resultId);
            var cardId = "c" + k + "_" + name;
            item["id"] = cardId;
            if (late)
            {
                if (index == 0 && !isStep)
                {
                    prop.Fail("after_failure", "not in the first part: a failure there starts the level again, so the prop would never come");
                }

                if (switchSet.Contains(name))
                {
                    prop.Fail("after_failure", "a prop of the switch is always there");
                }

                item["active"] = false;
                hidden.Add(cardId);
            }
            else if (switchSet.Contains(name) && switchSet[0] != name)
            {
                // The items of a switch share one place, so only the first one starts out visible
                // there.
                item["active"] = false;
            }

            groupItems.Add(item);

            var timeline = new Timeline(resultId);
            var outcome = new Stage(level, timeline, index, OutcomeOrder, isOutcome: true) { StreamId = stage.StreamId };
            var copies = new Dictionary<Actor, Actor>();
            // Each outcome gets fresh copies, so moving or hiding an actor in one outcome leaves
            // the opening and the other outcomes as they were.
            foreach (var actor in stage.Actors)
            {
                var copy = CopyActor(actor, timeline, OutcomeOrder - IntroOrder, copies);

                // What the holder has in hand is the item chosen, whatever the player swapped to before.
                if (held.Count > 0 && held.ContainsValue(actor))
                {
                    // If the player picks the rope, the rope's picture starts active and the other
                    // pictures in hand start inactive; a prop outside the switch leaves the hand
                    // empty.
                    copy.StartActive = held.TryGetValue(name, out var mine) && ReferenceEquals(mine, actor);
                }

                outcome.Add(stage.NameOf(actor), copy);
            }

            outcome.Run(prop.List("outcome", required: true));
            prop.CheckUnread();
            cameraMoved |= outcome.UsesCamera;
            // The clip runs 0.6 seconds past the last beat and at least 1.6 in all: beats ending
            // at 0.5 give 1.6, beats ending at 2 give 2.6.
            var length = MathF.Max(timeline.End + 0.6f, 1.6f);
            var start = new JsonArray();
            // The opening's actors go first, so that they don't stand beside their copies when the
            // outcome begins.
            foreach (var id in introIds)
            {
                start.Add(Actions.Activate(id, false));
            }

            foreach (var action in timeline.TakeStartActions())
            {
                start.Add(action!.DeepClone());
            }

            if (!wins)
            {
                // The array itself is kept rather than a clone, because the props kept back are
                // still to be added to it after the loop.
                losers.Add(start);
            }
            else
            {
                // With several winners the last one stays here, but that is reported below and the
                // level is dropped.
                winner = outcome;
            }

            var states = new JsonArray(Actions.State("Idle", []), Actions.State("S_ChangeOther", start));
            foreach (var state in timeline.TimedStates())
            {
                states.Add(state);
            }

            var actors = outcome.SceneObjects();

            // The result sleeps until it is chosen, and the opening's reset puts it back to sleep.
            // Its Idle state comes with S_ChangeOther, which swaps the casts, and the timed states
            // of the outcome's beats.
            results.Add(new JsonObject
            {
                ["name"] = resultId,
                ["id"] = resultId,
                ["active"] = false,
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "ResultNode", ["isWin"] = wins },
                    Animator(timeline, length),
                    Actions.Machine("FSM", states, "Idle")),
                ["children"] = actors,
            });
        }

        // A prop kept back comes with the cards after the first failure, and stays for the rest of the part.
        foreach (var start in losers)
        {
            foreach (var id in hidden)
            {
                start.Add(Actions.Activate(id, true));
            }
        }

        // Exactly one prop has to win, since its outcome is the stage the next step grows from.
        // Without any props the count says nothing, so that case is left out here.
        if (propNodes.Count > 0 && winners == 0)
        {
            step.Fail("props", "no winning prop: mark the right one with 'wins: true'");
        }
        else if (winners > 1)
        {
            step.Fail("props", "more than one winning prop: only one card of a part wins");
        }

        if (propNodes.Count is 1 or > 4)
        {
            step.Fail("props", "a part offers two to four props");
        }

        // Props kept back are woken by the losing outcomes alone, so with none of those they could
        // never appear.
        if (hidden.Count > 0 && losers.Count == 0)
        {
            step.Fail("props", "a prop that comes after a failure needs a losing prop to fail with");
        }

        if (switchSet.Count > 0)
        {
            groupItems.Add(SwitchButton(switchSet, held, at: SwitchButtonAt(propNodes, switchSet, slots, cardsAt), k));
        }

        // Opening object: reset brings back the cast as the opening left it and puts the outcomes away.
        var reset = new JsonArray();
        foreach (var result in results)
        {
            reset.Add(Actions.Activate((string)result["id"]!, false));
        }

        foreach (var id in shownAfterIntro)
        {
            reset.Add(Actions.Activate(id, true));
        }

        // The opening ends with the camera at 0, but an outcome may leave it elsewhere. The
        // near-instant pan of 0.01 seconds brings it back, and is added only if a beat of this
        // part used the camera.
        if (cameraMoved)
        {
            reset.Add(Actions.Pan(0f, 0.01f));
        }

        var introStates = new JsonArray(Actions.State("Idle", []), Actions.State("S_Reset", reset));
        foreach (var state in intro.TimedStates())
        {
            introStates.Add(state);
        }

        var castObjects = stage.SceneObjects();

        // The intro object holds the opening's cast, its clip and the S_Reset state. Its partIndex
        // equals the propIndex of the Props object below, and both are the game part's index.
        children.Add(new JsonObject
        {
            ["name"] = "Intro",
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "KLevelProcess_Part", ["partIndex"] = index },
                Animator(intro, introLength),
                Actions.Machine("FSM", introStates, "Idle")),
            ["children"] = castObjects,
        });
        children.Add(new JsonObject
        {
            ["name"] = "Props",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "KLevelProcess_Prop", ["propIndex"] = index }),
            ["children"] = groupItems,
        });
        foreach (var result in results)
        {
            children.Add(result);
        }

        // In the first round the step is the part's own node, which later steps still read, so
        // CompileSourcePart checks that one at the end.
        if (isStep)
        {
            step.CheckUnread();
        }

        // Parts stand side by side, 19.2 apart: index 0 at 0, index 1 at 19.2, index 2 at 38.4. A
        // step has an index of its own and so a place of its own.
        var part = new JsonObject
        {
            ["name"] = "Part" + k,
            ["position"] = Num.Vec(index * PartSpacing, 0f),
            ["children"] = children,
        };
        return new PartResult(part, delay, enterSound, stage.StreamId, winner);
    }

    // The same actor at the start of the next clip, as the last one left it, on the copy of its carrier.
    private static Actor CopyActor(Actor actor, Timeline timeline, int orderShift, Dictionary<Actor, Actor> copies)
    {
        // The copy's start values are the actor's present ones, that is, where its last beat left
        // it. The orderShift moves it between the opening's layers and the outcome's.
        var copy = new Actor(timeline, actor.Name, actor.Sprite, actor.Size, actor.Rig)
        {
            StartX = actor.X,
            StartY = actor.Y,
            StartRotation = actor.Rotation,
            StartScale = actor.Scale,
            StartFlip = actor.Flip,
            StartActive = actor.IsActive,
            StartFace = actor.Face,
            SortingOrder = actor.SortingOrder + orderShift,
            Emitter = actor.Emitter is null ? null : Shifted(actor.Emitter, orderShift),
            Motion = Motions.Restarted(actor.LastingMotion),
        };
        // A carrier is found only if it was copied earlier, so the actors have to be passed with
        // carriers ahead of their riders. A rider whose carrier isn't in the map starts without
        // one.
        if (actor.Carrier is not null && copies.TryGetValue(actor.Carrier, out var carrier))
        {
            copy.RideOn(carrier);
        }

        copy.LastingMotion = copy.Motion;
        copies[actor] = copy;
        // Begin comes last, when the start values, the carrier and the motion are in place.
        copy.Begin();
        return copy;
    }

    /// <summary>
    /// The emitter still belongs to the actor it came from, so the shift is made on a clone. The
    /// JSON must hold a SortingOrder.
    /// </summary>
    private static JsonObject Shifted(JsonObject emitter, int orderShift)
    {
        var copy = (JsonObject)emitter.DeepClone();
        copy["SortingOrder"] = (int)copy["SortingOrder"]! + orderShift;
        return copy;
    }

    // The props that take turns on one card (switch: items:), in the order the player swaps through them.
    private static List<string> SwitchSet(SourceNode step, IReadOnlyList<SourceNode> props)
    {
        if (step.Get("switch") is not { } node)
        {
            return [];
        }

        var items = node.List("items", required: true).Select(i => i.Scalar ?? string.Empty).ToList();
        // Holder and hand are read here and their values dropped, so that CheckUnread below finds
        // them read. AddHeld reads them again for their values once the stage has its cast.
        node.Str("holder");
        node.Vec("hand");
        var names = props.Select(p => p.Has("name") ? p.Get("name")!.Scalar : null).ToList();
        // Mistakes are reported but the items are still returned as written, so the callers can
        // get names that match no prop.
        foreach (var item in items)
        {
            if (!names.Contains(item))
            {
                node.Fail("items", "'" + item + "' is not a prop of this part");
            }
        }

        if (items.Count < 2)
        {
            node.Fail("items", "a switch swaps between at least two props");
        }

        if (items.Distinct(StringComparer.Ordinal).Count() != items.Count)
        {
            node.Fail("items", "a prop is listed twice");
        }

        node.CheckUnread();
        return items;
    }

    // The holder shows the item in hand; one picture per item of the switch, the first one shown.
    private Dictionary<string, Actor> AddHeld(LevelContext level, Stage stage, SourceNode step, List<string> switchSet, int index)
    {
        var held = new Dictionary<string, Actor>(StringComparer.Ordinal);
        // No switch, or a switch without a holder, gives an empty map, which the callers take as
        // nothing in hand.
        if (switchSet.Count == 0 || step.Get("switch") is not { } node || node.Str("holder") is not { } holderName)
        {
            return held;
        }

        var holder = stage.Need(node, holderName);
        // The hand is an offset from the holder's position, by default 0.9 to its right at the
        // same height.
        var (dx, dy) = node.Vec("hand") ?? (0.9f, 0f);
        if (holder is null)
        {
            return held;
        }

        foreach (var prop in step.List("props"))
        {
            var name = prop.Has("name") ? prop.Get("name")!.Scalar : null;
            var card = prop.Has("card") ? prop.Get("card")!.Scalar : null;
            // Props that are incomplete, outside the switch or without a known picture are passed
            // over quietly, because CompilePart checks names and cards in its own loop.
            if (name is null || card is null || !switchSet.Contains(name) || !_content.HasSprite(card))
            {
                continue;
            }

            var thing = stage.NewThing(card, "held_" + name, holder.X + dx, holder.Y + dy, name == switchSet[0]);
            // Fits the picture into 0.9 along its longer side and never enlarges it: 1.8 by 1.2 is
            // halved, 0.6 by 0.6 stays as it is.
            thing.StartScale = MathF.Min(1f, 0.9f / MathF.Max(thing.Size.W, thing.Size.H));
            thing.SceneId = "p" + index.ToString(CultureInfo.InvariantCulture) + "_held_" + name;
            held[name] = thing;
        }

        _ = level;
        return held;
    }

    // Card places: each prop its own, the props of a switch one place between them.
    private static int[] Slots(IReadOnlyList<SourceNode> props, List<string> switchSet)
    {
        // Gives each prop the index of its place in the card row. With props a, b, c and a switch
        // of a and c the result is 0, 1, 0: the switch takes its place where its first prop
        // stands, and the row counts two places.
        var slots = new int[props.Count];
        var next = 0;
        var switchSlot = -1;
        for (var p = 0; p < props.Count; p++)
        {
            var name = props[p].Has("name") ? props[p].Get("name")!.Scalar : null;
            if (name is not null && switchSet.Contains(name))
            {
                if (switchSlot < 0)
                {
                    switchSlot = next++;
                }

                slots[p] = switchSlot;
            }
            else
            {
                slots[p] = next++;
            }
        }

        return slots;
    }

    /// <summary>
    /// Finds the lower right corner of the switch's card, nudged by 0.05 and 0.1. The row formula
    /// is the one CompilePart uses for cards, so the two must change together. With three places,
    /// the switch in the first and cards at (0, 1.35), the card stands at x -2 and the button at
    /// (-1.1, 0.6).
    /// </summary>
    private static (float X, float Y) SwitchButtonAt(IReadOnlyList<SourceNode> props, List<string> switchSet, int[] slots, (float X, float Y) cardsAt)
    {
        var slot = 0;
        for (var p = 0; p < props.Count; p++)
        {
            if (props[p].Has("name") && switchSet.Contains(props[p].Get("name")!.Scalar ?? string.Empty))
            {
                slot = slots[p];
                break;
            }
        }

        var x = cardsAt.X + ((slot - (slots.Max() * 0.5f)) * CardSpacing);
        return (x + (CardSize * 0.5f) + 0.05f, cardsAt.Y - (CardSize * 0.5f) + 0.1f);
    }

    // The arrow on the corner of the switch's card: a tap puts the next item on the card (and in the holder's hand).
    private static JsonObject SwitchButton(List<string> switchSet, Dictionary<string, Actor> held, (float X, float Y) at, string part)
    {
        // The ids here must match those CompilePart gives the cards ("c", part, "_", name) and
        // AddHeld gives the pictures. Both arrays follow the order of the switch; hands stays
        // empty without a holder, and an item with no picture is left out of it.
        var items = new JsonArray();
        var hands = new JsonArray();
        foreach (var name in switchSet)
        {
            items.Add(new JsonObject { ["id"] = "c" + part + "_" + name });
            if (held.TryGetValue(name, out var thing))
            {
                hands.Add(new JsonObject { ["id"] = thing.SceneId });
            }
        }

        return new JsonObject
        {
            ["name"] = "Switch",
            ["position"] = Num.Vec(at.X, at.Y),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "BoxCollider2D", ["Size"] = Num.Vec(0.8f, 0.8f) },
                new JsonObject { ["type"] = "KSpriteScaleGray", ["isIteraChild"] = true },
                new JsonObject { ["type"] = "KPropSwitch", ["items"] = items, ["held"] = hands }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Art",
                ["scale"] = 0.8,
                ["components"] = new JsonArray(Renderer("kit_swap", 13), new JsonObject { ["type"] = "KSpriteGray" }),
            }),
        };
    }

    /// <summary>
    /// Puts one character on the opening's stage. The node is read in full before the first return,
    /// so its mistakes come out together, and a character that can't be built is left off the
    /// stage.
    /// </summary>
    private void AddCast(LevelContext level, Stage stage, SourceNode node, int part, int index)
    {
        var who = node.Str("who", required: true);
        var name = node.Str("name") ?? who;
        var at = node.Vec("at", required: true);
        var face = node.Str("face") ?? Faces.Idle;
        var flip = node.Bool("flip", false);
        var scale = node.Number("scale", 1f, 0.1f, 5f);
        var hidden = node.Bool("hidden", false);
        node.CheckUnread();
        if (who is null || at is null || name is null)
        {
            return;
        }

        var rig = level.FindCharacter(who);
        if (rig is null)
        {
            node.Fail("who", "unknown character '" + who + "' (cast: " + string.Join(", ", level.CharacterIds) + "; or define it under characters:)");
            return;
        }

        if (!Faces.All.Contains(face))
        {
            node.Fail("face", "unknown face '" + face + "' (faces: " + string.Join(", ", Faces.All) + ")");
            // A wrong face falls back to idle rather than dropping the actor, so beats that name
            // the actor don't fail as well.
            face = Faces.Idle;
        }

        // Beats address the cast by name, so names must be unique. The name defaults to the
        // character's id, which is why the same character twice needs a name for the second.
        if (stage.Has(name))
        {
            node.Fail("name", "two of the cast are called '" + name + "': give the second one a name:");
            return;
        }

        // Cast members draw two orders apart in source order, 5, 7, 9, so a later one stands in
        // front and an order stays free between them.
        var actor = new Actor(stage.Timeline, Naming.Pascal(name), rig.Sprite, _content.SizeOf(rig.Sprite), rig)
        {
            StartX = at.Value.X,
            StartY = at.Value.Y,
            StartScale = scale,
            StartFlip = flip,
            StartFace = face,
            StartActive = !hidden,
            SortingOrder = IntroOrder + (index * 2),
            SceneId = "p" + part.ToString(CultureInfo.InvariantCulture) + "_" + name,
        };
        actor.Begin();
        stage.Add(name, actor);
    }

    /// <summary>
    /// Puts a thing on the stage under its name, or under its sprite's name if it has none, so the
    /// same sprite twice needs a name. NewThing makes the actor; the remaining start values are set
    /// on it afterwards.
    /// </summary>
    private void AddThing(LevelContext level, Stage stage, SourceNode node, int part)
    {
        var sprite = node.Str("sprite", required: true);
        var name = node.Str("name") ?? sprite;
        var at = node.Vec("at", required: true);
        var scale = node.Number("scale", 1f, 0.05f, 20f);
        var flip = node.Bool("flip", false);
        var hidden = node.Bool("hidden", false);
        var rotation = node.Number("rotation", 0f, -720f, 720f);
        var behind = node.Bool("behind", false);
        node.CheckUnread();
        if (!level.CheckSprite(node.Get("sprite") ?? node, sprite) || name is null || at is null)
        {
            return;
        }

        if (stage.Has(name))
        {
            node.Fail("name", "two things or characters of this part are called '" + name + "'");
            return;
        }

        var actor = stage.NewThing(sprite!, name, at.Value.X, at.Value.Y, !hidden, behind);
        actor.StartScale = scale;
        actor.StartFlip = flip;
        actor.StartRotation = rotation;
        actor.SceneId = "p" + part.ToString(CultureInfo.InvariantCulture) + "_" + name;
    }

    // Things drifting across the part one after another (leaves on a river), from its start.
    private static JsonObject Stream(LevelContext level, SourceNode node, string id)
    {
        // The positions fall back to a drift from left to right so that the rest can still be
        // checked when "from" or "to" is missing.
        var sprite = node.Str("sprite", required: true);
        var frames = node.List("frames").Select(f => f.Scalar ?? string.Empty).ToList();
        var from = node.Vec("from", required: true) ?? (-6.5f, -2f);
        var to = node.Vec("to", required: true) ?? (6.5f, -2f);
        var every = node.Number("every", 1.2f, 0.1f, 30f);
        var count = node.Whole("count", 6, 1, 40);
        var time = node.Number("time", 7f, 0.5f, 60f);
        var scale = node.Number("scale", 0.45f, 0.05f, 5f);
        var layer = node.Whole("layer", 3, 1, 4);
        node.CheckUnread();
        level.CheckSprite(node.Get("sprite") ?? node, sprite);
        foreach (var frame in frames)
        {
            level.CheckSprite(node, frame);
        }

        // The pattern the controller refers to by id. It is inactive, so it isn't seen as a
        // drifting thing itself.
        var template = new JsonObject
        {
            ["name"] = "Template",
            ["id"] = id + "_template",
            ["active"] = false,
            ["position"] = Num.Vec(from.X, from.Y),
        };
        var components = new JsonArray(Renderer(sprite ?? "prop_card", layer));
        // Changing pictures needs at least two frames; a single one is checked but adds no
        // component.
        if (frames.Count > 1)
        {
            var pictures = new JsonArray();
            foreach (var frame in frames)
            {
                pictures.Add(new JsonObject { ["asset"] = "Sprites/" + frame });
            }

            components.Add(new JsonObject { ["type"] = "KCutTextureCom_Sp", ["intervalTime"] = 0.3, ["spArray"] = pictures });
        }

        // The curves stretch with the travel time. For 7 seconds the thing fades in over 0.7, is
        // solid until about 6.02 and is gone at 7, while a scale of 0.45 goes from 0.36 through
        // 0.54 at half time to about 0.405.
        components.Add(new JsonObject
        {
            ["type"] = "QiEItem",
            ["targetPos"] = new JsonArray(Num.Round(to.X), Num.Round(to.Y), 0),
            ["posCurve"] = Curve((0f, 0f), (time, 1f)),
            ["scaleCurve"] = Curve((0f, scale * 0.8f), (time * 0.5f, scale * 1.2f), (time, scale * 0.9f)),
            ["fadeCurve"] = Curve((0f, 0f), (MathF.Min(0.8f, time * 0.1f), 1f), (time * 0.86f, 1f), (time, 0f)),
            ["oderCurve"] = Curve((0f, layer), (time, layer)),
        });
        template["components"] = components;
        // Inactive until the part's enter state activates this id; a stream awake from the start
        // would run before the player gets to the part.
        return new JsonObject
        {
            ["name"] = "Stream",
            ["id"] = id,
            ["active"] = false,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "QieItemCtrl",
                ["qiePrefab"] = new JsonObject { ["id"] = id + "_template" },
                ["intervalTime"] = Num.Round(every),
                ["count"] = count,
                ["spKan"] = new JsonObject { ["asset"] = "Sprites/" + (sprite ?? "prop_card") },
            }),
            ["children"] = new JsonArray(template),
        };
    }

    /// <summary>
    /// Keys are written in the order given, so callers pass them by rising time.
    /// </summary>
    private static JsonObject Curve(params (float Time, float Value)[] keys)
    {
        var list = new JsonArray();
        foreach (var (time, value) in keys)
        {
            list.Add(new JsonObject { ["Time"] = Num.Round(time), ["Value"] = Num.Round(value) });
        }

        return new JsonObject { ["Keys"] = list };
    }

    private JsonObject Decor(LevelContext level, SourceNode node)
    {
        var sprite = node.Str("sprite", required: true);
        var at = node.Vec("at", required: true) ?? (0f, 0f);
        var name = node.Str("name") ?? sprite ?? "Decor";
        var layer = node.Whole("layer", 2, 1, 4);
        // The scale node is fetched before CheckUnread, so it counts as read even though its value
        // is taken further down.
        var scaleNode = node.Get("scale");
        node.CheckUnread();
        level.CheckSprite(node.Get("sprite") ?? node, sprite);
        var obj = new JsonObject { ["name"] = Naming.Pascal(name), ["position"] = Num.Vec(at.X, at.Y) };
        if (scaleNode is not null)
        {
            // A list gives width and height their own factors, as in [2, 1]; a single number
            // scales both and is held to 0.05 to 20.
            if (scaleNode.IsList)
            {
                var (sx, sy) = scaleNode.AsVec() ?? (1f, 1f);
                obj["scale"] = Num.Vec(sx, sy);
            }
            else
            {
                obj["scale"] = Num.Round(scaleNode.AsFloat(1f, 0.05f, 20f));
            }
        }

        obj["children"] = new JsonArray(new JsonObject { ["name"] = "Art", ["components"] = new JsonArray(Renderer(sprite ?? "prop_card", layer)) });
        return obj;
    }

    private JsonObject PropItem(string name, (float X, float Y) at, string card, string resultId)
    {
        var (w, h) = _content.SizeOf(card);
        // Large pictures are fitted to CardArtSize and small ones are left alone: 2.6 by 1.3 gets
        // 0.5. The scale key is left out when the factor is practically 1.
        var artScale = MathF.Min(1f, CardArtSize / MathF.Max(w, h));
        var art = new JsonObject { ["name"] = "Art" };
        if (artScale < 0.999f)
        {
            art["scale"] = Num.Round(artScale);
        }

        // The layers of a card build up from the card itself at 10 through the picture at 11 to
        // the renderer without a sprite at 12; the switch's arrow sits above them at 13.
        art["components"] = new JsonArray(Renderer(card, 11), new JsonObject { ["type"] = "KSpriteGray" });
        return new JsonObject
        {
            ["name"] = name,
            ["position"] = Num.Vec(at.X, at.Y),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "BoxCollider2D", ["Size"] = Num.Vec(1.5f, 1.5f) },
                new JsonObject { ["type"] = "KSpriteScaleGray", ["isIteraChild"] = true },
                new JsonObject { ["type"] = "PropItem", ["mKResultNode"] = new JsonObject { ["id"] = resultId } }),
            ["children"] = new JsonArray(
                art,
                new JsonObject
                {
                    ["name"] = "Card",
                    ["children"] = new JsonArray(new JsonObject
                    {
                        ["name"] = "Art",
                        ["components"] = new JsonArray(Renderer("prop_card", 10), new JsonObject { ["type"] = "KSpriteGray" }),
                    }),
                },
                new JsonObject
                {
                    ["name"] = "zeqa_gou",
                    ["position"] = Num.Vec(0.55f, 0.55f),
                    ["scale"] = 0.35,
                    ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["SortingOrder"] = 12 }),
                }),
        };
    }

    private static JsonObject Renderer(string sprite, int order) => new()
    {
        ["type"] = "SpriteRenderer",
        ["Sprite"] = new JsonObject { ["asset"] = "Sprites/" + sprite },
        ["SortingOrder"] = order,
    };

    /// <summary>
    /// One controller with a single state, both named after the timeline. The length comes from the
    /// caller and may go beyond the last beat, which leaves time for the final pose.
    /// </summary>
    private static JsonObject Animator(Timeline timeline, float length) => new()
    {
        ["type"] = "Animator",
        ["Controller"] = new JsonObject
        {
            ["Name"] = timeline.Name,
            ["States"] = new JsonArray(new JsonObject { ["Name"] = timeline.Name, ["Clip"] = timeline.ClipJson(length) }),
        },
    };

    /// <summary>
    /// The canvas stretches over the whole screen and holds the level's bubbles. They are attached
    /// without cloning, and a JSON node takes one parent, so Compile calls this once per level.
    /// </summary>
    private static JsonObject Canvas(LevelContext level)
    {
        var bubbles = new JsonArray();
        foreach (var bubble in level.Bubbles)
        {
            bubbles.Add(bubble);
        }

        return new JsonObject
        {
            ["name"] = "LevelCanvas",
            ["rect"] = new JsonObject { ["AnchorMin"] = Num.Vec(0f, 0f), ["AnchorMax"] = Num.Vec(1f, 1f), ["SizeDelta"] = Num.Vec(0f, 0f) },
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Canvas", ["RenderMode"] = "ScreenSpaceCamera", ["SortingOrder"] = -1 },
                new JsonObject
                {
                    ["type"] = "CanvasScaler",
                    ["ScaleMode"] = "ScaleWithScreenSize",
                    ["ReferenceResolution"] = new JsonArray(1280, 720),
                    ["MatchWidthOrHeight"] = 1,
                }),
            ["children"] = bubbles,
        };
    }

    // Flakes drift down slowly, turning, across the whole width and from above the HUD.
    private static JsonObject Snow() => new()
    {
        ["name"] = "Snow",
        ["position"] = Num.Vec(0f, 3.9f),
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "ParticleEmitter",
            ["Sprite"] = new JsonObject { ["asset"] = "Sprites/lv7_snowflake" },
            ["PlayOnEnable"] = true,
            ["Looping"] = true,
            ["Duration"] = 5,
            ["RateOverTime"] = 14,
            ["StartLifetime"] = new JsonObject { ["Min"] = 4.5, ["Max"] = 5.5 },
            ["StartSpeed"] = new JsonObject { ["Min"] = 1.2, ["Max"] = 1.8 },
            ["StartSize"] = new JsonObject { ["Min"] = 0.1, ["Max"] = 0.22 },
            ["StartColor"] = "#ffffffe0",
            ["Direction"] = -100,
            ["Spread"] = 18,
            ["ShapeRadius"] = 7,
            ["AngularVelocity"] = new JsonObject { ["Min"] = -60, ["Max"] = 60 },
            ["SortingOrder"] = 3,
        }),
    };

    /// <summary>
    /// Drops start at 3.8, just over the camera's size of 3.6, and speed times lifetime gives a
    /// fall of 6.3 to 8.8 units. Changing one of the two alone makes the rain stop higher up or run
    /// on below the view.
    /// </summary>
    private static JsonObject Rain() => new()
    {
        ["name"] = "Rain",
        ["position"] = Num.Vec(0f, 3.8f),
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "ParticleEmitter",
            ["Sprite"] = new JsonObject { ["asset"] = "Sprites/lv1_drop" },
            ["PlayOnEnable"] = true,
            ["Looping"] = true,
            ["RateOverTime"] = 30,
            ["StartLifetime"] = new JsonObject { ["Min"] = 0.9, ["Max"] = 1.1 },
            ["StartSpeed"] = new JsonObject { ["Min"] = 7, ["Max"] = 8 },
            ["StartSize"] = new JsonObject { ["Min"] = 0.12, ["Max"] = 0.2 },
            ["StartColor"] = "#ffffffb0",
            ["Direction"] = -100,
            ["Spread"] = 4,
            ["ShapeRadius"] = 7,
            ["SortingOrder"] = 3,
        }),
    };
}
