/*
 * Turns the YAML text of one level into a JSON scene and the rows of its tables. Compile reads the
 * header and the level's own characters, then has CompilePart build each part: it plays the
 * opening on one Stage, and then plays each prop's outcome on a new Stage with copies of the
 * actors as the opening left them. Ids and state names tie the resulting objects together.
 * Mistakes go to the shared diagnostics and compiling carries on with substitutes, so Compile
 * returns null if the error count rose. Each mapping's fields must be read before its CheckUnread
 * call.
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
    public const float CardRowY = 1.55f;
    /// <summary>
    /// Distance between card centres; four cards around x = 0 stand at -3, -1, 1 and 3.
    /// </summary>
    public const float CardSpacing = 2.0f;
    public const float CardSize = 1.7f;
    /// <summary>
    /// Longest side the picture on a card may have, in world units; PropItem shrinks bigger art to
    /// it.
    /// </summary>
    public const float CardArtSize = 1.3f;

    /// <summary>
    /// Drawing order of the first cast member, above the backdrop at 0 and the decor at 1 to 4.
    /// </summary>
    public const int IntroOrder = 5;
    /// <summary>
    /// Outcome actors start here, above the cards, which PropItem draws at 10 to 12.
    /// </summary>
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
        // The diagnostics may already hold mistakes from other levels; only those added after this
        // point make this one fail.
        var before = _diagnostics.Errors.Count;
        var root = SourceNode.Load(text, file, _diagnostics);
        if (root is null)
        {
            return null;
        }

        // The fallback 0 lies outside the allowed range, so it marks a missing or bad number and
        // skips the file name check below.
        var number = root.Whole("level", 0, 1, 9999, required: true);
        var expected = Path.GetFileNameWithoutExtension(file);
        // The name must match exactly: "level: 7" is accepted in Level7.yaml only.
        if (number > 0 && expected != "Level" + number.ToString(CultureInfo.InvariantCulture))
        {
            root.Fail("level", "level " + number.ToString(CultureInfo.InvariantCulture) + " must live in Level" + number.ToString(CultureInfo.InvariantCulture) + ".yaml, not " + Path.GetFileName(file));
        }

        var level = new LevelContext(number, file, _content, _diagnostics);
        var reward = root.Whole("reward", 0, 0, 100000, required: true);
        var next = Next(root);
        var sky = root.Str("sky") ?? "#8fa7c2";
        // Comes before the parts, because AddCast looks characters up in the level context as it
        // reads each cast.
        foreach (var definition in root.List("characters"))
        {
            DefineCharacter(level, definition);
        }

        var parts = root.List("parts", required: true);
        // List has already reported a field that is absent, so this speaks only when the field is
        // there.
        if (parts.Count == 0 && root.Has("parts"))
        {
            root.Fail("parts", "a level has at least one part");
        }

        var objects = new JsonArray();
        // Parts wait here because the scene lists the camera and canvas first, and the canvas can
        // be built only after the parts.
        var partObjects = new List<JsonObject>();
        var delays = new JsonArray();
        var enterStates = new JsonArray(Actions.State("Idle", []));
        // Runs through all parts even after mistakes, so the writer sees the errors of each.
        // Delays, enter states and part objects are added in the same order, which keeps their
        // indexes equal.
        for (var i = 0; i < parts.Count; i++)
        {
            var (part, delay, enterSound) = CompilePart(level, parts[i], i);
            partObjects.Add(part);
            // Stored in hundredths of a second: 1.2 becomes 120. Rounding comes before the cast
            // because a float product can land just under the whole number, which the cast would
            // cut down.
            delays.Add((int)MathF.Round(delay * 100f));
            var enter = new JsonArray();
            // A silent part still gets its state, with no actions, so that S_EnterPart numbers
            // match part indexes.
            if (enterSound is not null)
            {
                enter.Add(Actions.PlayAudio(enterSound));
            }

            enterStates.Add(Actions.State("S_EnterPart" + i.ToString(CultureInfo.InvariantCulture), enter));
        }

        // Has to follow the last read of a top-level field, or that field would be reported as
        // unknown.
        root.CheckUnread();
        // Everything built so far may contain substitutes for bad values, so nothing is output
        // once a mistake was added.
        if (_diagnostics.Errors.Count > before)
        {
            return null;
        }

        // The sky colour gets the alpha "ff" appended here, "#8fa7c2" becoming "#8fa7c2ff", so the
        // source has to give it without alpha.
        objects.Add(new JsonObject
        {
            ["name"] = "Main Camera",
            ["tag"] = "MainCamera",
            ["position"] = new JsonArray(0, 0, -10),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "Camera", ["OrthographicSize"] = 3.6, ["ClearColor"] = sky + "ff" }),
        });
        // Reads level.Bubbles, so it must stay after the loop that compiles the parts.
        objects.Add(Canvas(level));
        foreach (var part in partObjects)
        {
            objects.Add(part);
        }

        // Holds one enter state per part next to Idle, the state named as the machine's start.
        objects.Add(new JsonObject
        {
            ["name"] = "LevelController",
            ["components"] = new JsonArray(Actions.Machine("Level", enterStates, "Idle"), new JsonObject { ["type"] = "LevelScene" }),
        });
        var scene = new JsonObject { ["settings"] = new JsonObject { ["BackgroundColor"] = sky }, ["objects"] = objects };
        // The row refers to levels by "s" and number, and to the scene as "Level" and number; an
        // empty NextID means that no level follows.
        var row = new JsonObject
        {
            ["ID"] = "s" + number.ToString(CultureInfo.InvariantCulture),
            ["Path"] = "Level" + number.ToString(CultureInfo.InvariantCulture),
            ["NextID"] = next is null ? string.Empty : "s" + next.Value.ToString(CultureInfo.InvariantCulture),
            ["PartAllNum"] = parts.Count,
            ["DelayTime"] = delays,
            ["RewordCoin"] = reward,
        };
        return new LevelOutput(number, scene, row, Tables.MessageRows(level), Tables.DialogRows(level));
    }

    /// <summary>
    /// Null stands both for 'end' and for a mistake. Compile need not tell them apart, since a
    /// mistake raises the error count and stops the output.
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

        if (!int.TryParse(node.Scalar, NumberStyles.Integer, CultureInfo.InvariantCulture, out var next) || next < 1)
        {
            node.Fail("the next level's number, or 'end' after the last level");
            return null;
        }

        return next;
    }

    /// <summary>
    /// Adds a character of this level to the context. All fields are read before the early returns,
    /// so one missing field does not hide mistakes in the others.
    /// </summary>
    private void DefineCharacter(LevelContext level, SourceNode node)
    {
        var id = node.Str("id", required: true);
        var sprite = node.Str("sprite", required: true);
        var headY = node.Number("head", 0.2f, -0.5f, 0.5f);
        var name = node.Texts("name");
        var faces = new Dictionary<string, string>(StringComparer.Ordinal);
        if (node.Get("faces") is { } faceNode)
        {
            // The keys are copied to a list first, because the loop reads the same mapping by key.
            foreach (var face in faceNode.Keys.ToList())
            {
                // Read before the face is judged, which marks the field used; otherwise
                // CheckUnread would report a refused face a second time.
                var art = faceNode.Str(face);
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
        // The result is ignored on purpose of flow: a character with a bad picture is still added,
        // so cast entries naming it do not fail as unknown too, and the recorded error already
        // stops the output.
        level.CheckSprite(node, sprite);
        if (id is null || sprite is null || name is null)
        {
            return;
        }

        // Shared ids cannot be redefined, so an id such as "bear" means the same character in
        // every level.
        if (Cast.Library.ContainsKey(id))
        {
            node.Fail("id", "'" + id + "' is a character of the shared cast already; pick another id");
            return;
        }

        level.AddCharacter(new Character(id, sprite, faces, headY, name));
    }

    /// <summary>
    /// Builds one part in a fixed order: backdrop, decor and weather, then the opening, then the
    /// outcomes, which need the final state of the opening. Returns the delay and sound separately
    /// because Compile puts them in the table row and the level's state machine.
    /// </summary>
    private (JsonObject Part, float Delay, string? EnterSound) CompilePart(LevelContext level, SourceNode node, int index)
    {
        var k = index.ToString(CultureInfo.InvariantCulture);
        // The first part waits 1.2 seconds by default, later ones 0.6.
        var delay = node.Number("delay", index == 0 ? 1.2f : 0.6f, 0f, 30f);
        // An absent field means "whoosh", "none" means silence, and a blank one is an error. The
        // default goes through CheckSound like a written name.
        var enterSound = node.Get("enter_sound") is null ? "whoosh" : node.Str("enter_sound");
        if (enterSound == "none")
        {
            enterSound = null;
        }
        else if (enterSound is not null)
        {
            level.CheckSound(node, enterSound);
        }

        var children = new JsonArray();
        var backdrop = node.Str("backdrop", required: true);
        // Passing the field's own node puts the error on its line; the part is used when the field
        // is missing.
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
            // If the rain picture fails its check, the second branch does not run, so rain is
            // never called an unknown weather.
            if (weather == "rain" && level.CheckSprite(node, "lv1_drop"))
            {
                children.Add(Rain());
            }
            else if (weather != "rain")
            {
                node.Fail("weather", "unknown weather '" + weather + "' (rain)");
            }
        }

        // The opening: the cast as it stands, then the intro's beats.
        var intro = new Timeline("intro" + k);
        var stage = new Stage(level, intro, index, IntroOrder, isOutcome: false);
        var castNodes = node.List("cast");
        // The position in the list sets the drawing order: later cast members stand in front of
        // earlier ones.
        for (var c = 0; c < castNodes.Count; c++)
        {
            AddCast(level, stage, castNodes[c], index, c);
        }

        stage.Run(node.List("intro"));
        // Read after the intro has run, when the timeline's end is known; an opening with no beats
        // still gets a clip of half a second.
        var introLength = MathF.Max(intro.End, 0.5f);
        // All opening actors that actions can address, hidden ones included; each outcome switches
        // these off.
        var introIds = stage.Actors.Where(a => a.SceneId is not null).Select(a => a.SceneId!).ToList();
        // Only the actors still visible when the intro ends; the reset switches these back on, so
        // one that was hidden by then stays hidden.
        var shownAfterIntro = stage.Actors.Where(a => a.SceneId is not null && a.IsActive).Select(a => a.SceneId!).ToList();

        // The props and their outcomes, each outcome starting from how the opening left the stage.
        var propNodes = node.List("props", required: true);
        var cardsAt = node.Vec("cards") ?? (0f, CardRowY);
        var groupItems = new JsonArray();
        var results = new List<JsonObject>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var winners = 0;
        for (var p = 0; p < propNodes.Count; p++)
        {
            var prop = propNodes[p];
            // The substitute name, "prop0" for the first, keeps the ids below well formed after
            // the error.
            var name = prop.Str("name", required: true) ?? "prop" + p.ToString(CultureInfo.InvariantCulture);
            // Names must differ within a part because the result id is made from them.
            if (!names.Add(name))
            {
                prop.Fail("name", "two props of this part are called '" + name + "'");
            }

            // The part index keeps ids apart across parts: prop "key" of the first part gives
            // "r0_key". The card and its result object share this id.
            var resultId = "r" + k + "_" + name;
            var card = prop.Str("card", required: true);
            level.CheckSprite(prop.Get("card") ?? prop, card);
            // Centres the row on cardsAt: three cards around 0 stand at -2, 0 and 2, two at -1 and
            // 1. A card with its own "at" still counts as a slot, so the others do not close up.
            var at = prop.Vec("at") ?? (cardsAt.X + ((p - ((propNodes.Count - 1) * 0.5f)) * CardSpacing), cardsAt.Y);
            var wins = prop.Bool("wins", false);
            winners += wins ? 1 : 0;
            groupItems.Add(PropItem(Naming.Pascal(name), at, card ?? "prop_card", resultId));

            // Each outcome has its own timeline and actor copies, so what one outcome does cannot
            // carry over into the next.
            var timeline = new Timeline(resultId);
            var outcome = new Stage(level, timeline, index, OutcomeOrder, isOutcome: true);
            foreach (var actor in stage.Actors)
            {
                // The current values of the opening actor become the start values of the copy. The
                // order keeps its distance from the base: an actor at 7 in the opening gets 20 +
                // (7 - 5) = 22.
                var copy = new Actor(timeline, actor.Name, actor.Sprite, actor.Size, actor.Rig)
                {
                    StartX = actor.X,
                    StartY = actor.Y,
                    StartRotation = actor.Rotation,
                    StartScale = actor.Scale,
                    StartFlip = actor.Flip,
                    StartActive = actor.IsActive,
                    StartFace = actor.Face,
                    SortingOrder = OutcomeOrder + (actor.SortingOrder - IntroOrder),
                };
                // Follows the initializer, as in AddCast, so the start values are in place.
                copy.Begin();
                // Registered under the opening's name, so the source uses the same names in intro
                // and outcome.
                outcome.Add(stage.NameOf(actor), copy);
            }

            outcome.Run(prop.List("outcome", required: true));
            prop.CheckUnread();
            // Leaves 0.6 seconds after the last beat and never less than 1.6 in all: an end at 2.0
            // gives 2.6, an end at 0.5 gives 1.6.
            var length = MathF.Max(timeline.End + 0.6f, 1.6f);
            var start = new JsonArray();
            // The outcome shows its own copies, so the opening's actors are switched off first;
            // otherwise each would be seen twice.
            foreach (var id in introIds)
            {
                start.Add(Actions.Activate(id, false));
            }

            foreach (var action in timeline.TakeStartActions())
            {
                // A JSON node can have only one parent, and adding one that already has a parent
                // throws, hence the clone.
                start.Add(action!.DeepClone());
            }

            var states = new JsonArray(Actions.State("Idle", []), Actions.State("S_ChangeOther", start));
            foreach (var state in timeline.TimedStates())
            {
                states.Add(state);
            }

            var actors = new JsonArray();
            foreach (var actor in outcome.Actors)
            {
                actors.Add(actor.ToJson());
            }

            // Starts inactive. The id is what PropItem's mKResultNode and the reset actions refer
            // to, and isWin carries the source's "wins".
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

        // With no props at all, a message about the missing winner would only be noise, so the
        // count is tested first.
        if (propNodes.Count > 0 && winners == 0)
        {
            node.Fail("props", "no winning prop: mark the right one with 'wins: true'");
        }
        else if (winners > 1)
        {
            node.Fail("props", "more than one winning prop: only one card of a part wins");
        }

        if (propNodes.Count is 1 or > 4)
        {
            node.Fail("props", "a part offers two to four props");
        }

        // Opening object: reset brings back the cast as the opening left it and puts the outcomes away.
        var reset = new JsonArray();
        // The counterpart of S_ChangeOther: results go off and the opening's visible cast comes
        // back. The ids are read from the finished objects, so they match what the scene holds.
        foreach (var result in results)
        {
            reset.Add(Actions.Activate((string)result["id"]!, false));
        }

        foreach (var id in shownAfterIntro)
        {
            reset.Add(Actions.Activate(id, true));
        }

        var introStates = new JsonArray(Actions.State("Idle", []), Actions.State("S_Reset", reset));
        foreach (var action in intro.TakeStartActions())
        {
            _ = action;
        }

        foreach (var state in intro.TimedStates())
        {
            introStates.Add(state);
        }

        var castObjects = new JsonArray();
        foreach (var actor in stage.Actors)
        {
            castObjects.Add(actor.ToJson());
        }

        // The opening's actors are children of this object, which also carries their animation and
        // the S_Reset state.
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
        // Results are siblings of Intro and Props, not children, so switching one on or off leaves
        // the others alone.
        foreach (var result in results)
        {
            children.Add(result);
        }

        // Comes after the cast, intro and props have been read; the cast and prop entries have
        // checks of their own.
        node.CheckUnread();
        // Only the part carries the offset, 38.4 for the third part; its contents keep coordinates
        // measured from the middle of their own screen.
        var part = new JsonObject
        {
            ["name"] = "Part" + k,
            ["position"] = Num.Vec(index * PartSpacing, 0f),
            ["children"] = children,
        };
        return (part, delay, enterSound);
    }

    /// <summary>
    /// Puts one cast entry on the opening's stage. Reads all its fields before any early return, so
    /// several mistakes in one entry show up together.
    /// </summary>
    private void AddCast(LevelContext level, Stage stage, SourceNode node, int part, int index)
    {
        var who = node.Str("who", required: true);
        // The name defaults to the character, so a second bear in the same part needs a name of
        // its own.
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

        // Falls back to the idle face instead of returning, so the actor exists for the intro and
        // outcomes and causes no further errors there.
        if (!Faces.All.Contains(face))
        {
            node.Fail("face", "unknown face '" + face + "' (faces: " + string.Join(", ", Faces.All) + ")");
            face = Faces.Idle;
        }

        if (stage.Has(name))
        {
            node.Fail("name", "two of the cast are called '" + name + "': give the second one a name:");
            return;
        }

        // Orders go up in twos, 5, 7, 9, leaving a free one above each actor. The scene id joins
        // part index and name, as in "p0_hero", which keeps the same character distinct in
        // different parts.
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
    /// Builds one piece of scenery. Missing values get substitutes so the object can be finished;
    /// the errors recorded for them stop the output.
    /// </summary>
    private JsonObject Decor(LevelContext level, SourceNode node)
    {
        var sprite = node.Str("sprite", required: true);
        var at = node.Vec("at", required: true) ?? (0f, 0f);
        var name = node.Str("name") ?? sprite ?? "Decor";
        // One to four keeps decor in front of the backdrop and behind the cast.
        var layer = node.Whole("layer", 2, 1, 4);
        // Fetched here so that CheckUnread counts it as used; its value is parsed further down,
        // where its shape decides how.
        var scaleNode = node.Get("scale");
        node.CheckUnread();
        level.CheckSprite(node.Get("sprite") ?? node, sprite);
        var obj = new JsonObject { ["name"] = Naming.Pascal(name), ["position"] = Num.Vec(at.X, at.Y) };
        if (scaleNode is not null)
        {
            // A list gives separate x and y scales, a single number scales both alike.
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

    /// <summary>
    /// Builds a clickable card: the frame at order 10, the picture at 11 and the zeqa_gou child at
    /// 12, whose renderer is given no sprite here. The result is linked by id only, so resultId
    /// must equal the id of the result object.
    /// </summary>
    private JsonObject PropItem(string name, (float X, float Y) at, string card, string resultId)
    {
        var (w, h) = _content.SizeOf(card);
        // Shrinks by the longer side and never enlarges: art of 2.6 by 1.3 gets 0.5, art of 1.0 by
        // 0.8 stays at 1.
        var artScale = MathF.Min(1f, CardArtSize / MathF.Max(w, h));
        var art = new JsonObject { ["name"] = "Art" };
        // Leaves the scale out when it is practically 1.
        if (artScale < 0.999f)
        {
            art["scale"] = Num.Round(artScale);
        }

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

    /// <summary>
    /// Takes the bare picture name and adds the folder. It builds a new node on each call, as one
    /// JSON node cannot sit in two places.
    /// </summary>
    private static JsonObject Renderer(string sprite, int order) => new()
    {
        ["type"] = "SpriteRenderer",
        ["Sprite"] = new JsonObject { ["asset"] = "Sprites/" + sprite },
        ["SortingOrder"] = order,
    };

    /// <summary>
    /// One controller with a single state, both named after the timeline; length fixes how long the
    /// clip lasts.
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
    /// Moves the level's bubbles into the canvas. They must not have a parent yet, so this can run
    /// only once per level.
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

    /// <summary>
    /// Starts when enabled and loops without end. At 30 drops a second, each living about one
    /// second, some 30 are in the air at once. The picture is named here directly, so the caller
    /// checks lv1_drop before adding this.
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
