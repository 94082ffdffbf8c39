using System.Globalization;
using System.Text.Json.Nodes;
using Kelp.LevelKit.Library;
using Kelp.LevelKit.Source;

namespace Kelp.LevelKit.Compile;

/// <summary>
/// The stage of one clip (a part's opening or a prop's outcome): its actors and a cursor in time.
/// Beats run one after another; a beat with <c>with: true</c> starts together with the one before.
/// </summary>
public sealed partial class Stage
{
    /// <summary>Off the screen at every shape the game supports (21:9 shows 8.4 units to each side).</summary>
    public const float OffScreenX = 10.5f;
    public const float OffScreenY = 5.5f;

    /// <summary>The camera's half height; the ground the cast stands on is near the bottom.</summary>
    public const float HalfHeight = 3.6f;

    /// <summary>Half the width every screen shows (4:3): bubbles stay inside it.</summary>
    public const float SafeHalfWidth = 4.8f;

    /// <summary>The highest a bubble may reach, clear of the HUD, and the lowest, clear of the banner.</summary>
    public const float BubbleTop = 2.5f;
    public const float BubbleBottom = -2.9f;

    private readonly Dictionary<string, Actor> _actors = new(StringComparer.Ordinal);
    private readonly List<Actor> _order = [];
    private float _lastStart;

    public Stage(LevelContext level, Timeline timeline, int part, int baseOrder, bool isOutcome)
    {
        Level = level;
        Timeline = timeline;
        Part = part;
        BaseOrder = baseOrder;
        IsOutcome = isOutcome;
        timeline.Resolver = ScenePaths;
    }

    public LevelContext Level { get; }

    public Timeline Timeline { get; }

    public int Part { get; }

    public int BaseOrder { get; }

    public bool IsOutcome { get; }

    public float Cursor { get; private set; }

    /// <summary>Where the camera stands from the part's middle after the beats so far.</summary>
    public float CameraX { get; private set; }

    /// <summary>True when a beat of this stage moves the camera.</summary>
    public bool UsesCamera { get; private set; }

    /// <summary>The scene id of the part's stream of drifting things, when it has one.</summary>
    public string? StreamId { get; set; }

    public IReadOnlyList<Actor> Actors => _order;

    public Actor Add(string name, Actor actor)
    {
        _actors[name] = actor;
        _order.Add(actor);
        return actor;
    }

    public Actor? Find(string name) => _actors.GetValueOrDefault(name);

    /// <summary>The stage's objects as the scene holds them: what rides on another lies inside it.</summary>
    public JsonArray SceneObjects()
    {
        var objects = new JsonArray();
        foreach (var actor in _order)
        {
            if (actor.Carrier is null)
            {
                objects.Add(actor.ToJson());
            }
        }

        return objects;
    }

    // A track names its object by its own name (and a child of it after a slash); in the scene the object
    // lies inside whatever it rides on, and its picture and face overlays on its child "Art" when it has one
    // (and on the shaking copy of it as well).
    private string[] ScenePaths(string path, string property)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var name = slash < 0 ? path : path[..slash];
        var actor = _order.Find(a => a.Name == name);
        if (actor is null)
        {
            return [path];
        }

        if (slash >= 0)
        {
            var rest = path[(slash + 1)..];
            return rest is Actor.ArtChild or Actor.ShakingChild
                ? [ObjectPath(actor) + "/" + rest]
                : Array.ConvertAll(PicturePaths(actor), p => p + "/" + rest);
        }

        return property is Actor.SpriteProperty or Actor.ColorA ? PicturePaths(actor) : [ObjectPath(actor)];
    }

    private static string[] PicturePaths(Actor actor) => actor.ShakesLate
        ? [ObjectPath(actor) + "/" + Actor.ArtChild, ObjectPath(actor) + "/" + Actor.ShakingChild]
        : [ObjectPath(actor) + (actor.HasArt ? "/" + Actor.ArtChild : string.Empty)];

    private static string ObjectPath(Actor actor) => actor.Carrier is null ? actor.Name : RiderHost(actor.Carrier) + "/" + actor.Name;

    private static string RiderHost(Actor actor) => actor.ShakesLate ? ObjectPath(actor) : PicturePaths(actor)[0];

    /// <summary>The name the source calls an actor of this stage by.</summary>
    public string NameOf(Actor actor) => _actors.First(a => ReferenceEquals(a.Value, actor)).Key;

    public bool Has(string name) => _actors.ContainsKey(name);

    /// <summary>An actor by the name the source uses, or an error listing the ones on stage.</summary>
    public Actor? Need(SourceNode at, string? name)
    {
        if (name is null)
        {
            return null;
        }

        if (_actors.TryGetValue(name, out var actor))
        {
            return actor;
        }

        at.Fail("unknown character or thing '" + name + "' (on stage: " + string.Join(", ", _actors.Keys.Order(StringComparer.Ordinal)) + ")");
        return null;
    }

    public void Run(IReadOnlyList<SourceNode> beats)
    {
        foreach (var beat in beats)
        {
            RunBeat(beat);
        }
    }

    private void RunBeat(SourceNode beat)
    {
        if (!beat.IsMap)
        {
            beat.Fail("a beat is a mapping such as '- say: hero' with its fields under it");
            return;
        }

        var verb = beat.Keys.FirstOrDefault(k => Verbs.Contains(k));
        if (verb is null)
        {
            beat.Fail("no verb: a beat starts with one of " + string.Join(", ", Verbs));
            return;
        }

        if (MovingVerbs.Contains(verb) && beat.Get(verb)?.Scalar is { } mover && Find(mover)?.Carrier is { } carrier)
        {
            beat.Fail(verb, "'" + mover + "' rides on '" + NameOf(carrier) + "' and goes where it goes: show another one to move it on its own");
        }

        var together = beat.Bool("with", false);
        var start = together ? _lastStart : Cursor;
        var extra = beat.Number("wait", 0f, 0f, 30f);
        start += extra;
        var length = RunVerb(verb, beat, start);
        beat.CheckUnread();
        _lastStart = start;
        Cursor = MathF.Max(Cursor, start + length);
        Timeline.Reach(Cursor);
    }

    private static readonly string[] Verbs =
    [
        "pause", "sound", "say", "dialog", "enter", "leave", "move", "face", "turn", "hop", "shake",
        "falls", "wet", "flies_off", "chased", "cheers", "dances", "spins", "show", "hide", "fly", "fade", "squash",
        "stream", "camera", "burst", "bob",
    ];

    // Beats that take their actor to a place of the stage: not for one that rides on another (a hop or a spin is fine).
    private static readonly HashSet<string> MovingVerbs = new(StringComparer.Ordinal)
    {
        "enter", "leave", "move", "flies_off", "chased", "fly",
    };

    private float RunVerb(string verb, SourceNode beat, float t) => verb switch
    {
        "pause" => beat.Number("pause", 0.5f, 0f, 30f),
        "sound" => Sound(beat, t),
        "say" => Say(beat, t),
        "dialog" => Dialog(beat, t),
        "enter" => Enter(beat, t),
        "leave" => Leave(beat, t),
        "move" => Move(beat, t),
        "face" => FaceBeat(beat, t),
        "turn" => TurnBeat(beat, t),
        "hop" => Hop(beat, t),
        "shake" => Shake(beat, t),
        "falls" => Falls(beat, t),
        "wet" => Wet(beat, t),
        "flies_off" => FliesOff(beat, t),
        "chased" => Chased(beat, t),
        "cheers" => Cheers(beat, t),
        "dances" => Dances(beat, t),
        "spins" => Spins(beat, t),
        "show" => Show(beat, t),
        "hide" => Hide(beat, t),
        "fly" => Fly(beat, t),
        "fade" => Fade(beat, t),
        "squash" => Squash(beat, t),
        "stream" => StreamBeat(beat, t),
        "camera" => Camera(beat, t),
        "burst" => Burst(beat, t),
        "bob" => Bob(beat, t),
        _ => 0f,
    };

    private float Sound(SourceNode beat, float t)
    {
        var name = beat.Str("sound");
        if (Level.CheckSound(beat, name))
        {
            Timeline.Action(ActionTime(t), Actions.PlayAudio(name!));
        }

        return 0f;
    }

    // The opening's state machine starts idle: its first moment comes through a clip event just after the start.
    private float ActionTime(float t) => IsOutcome ? t : MathF.Max(t, 0.05f);

    private float Say(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("say", required: true));
        var text = beat.Texts("text");
        var hold = beat.Number("time", 0f, 0.5f, 10f);
        var side = beat.Str("side");
        if (side is not null and not "left" and not "right")
        {
            beat.Fail("side", "left or right");
        }

        if (actor is null || text is null)
        {
            return 0f;
        }

        if (!actor.IsActive)
        {
            beat.Fail("say", "'" + beat.Get("say")?.Scalar + "' is not on stage at this moment: bring it in before it speaks");
        }

        if (hold <= 0f)
        {
            hold = Math.Clamp(1.4f + (0.05f * text["en"].Length), 1.8f, 3.2f);
        }

        var id = Level.AddMessage(beat, text);
        var bubble = Bubbles.Make(Level, actor, text, side, id, hold, IsOutcome, CameraX);
        Timeline.Action(ActionTime(t), Actions.Activate((string)bubble["id"]!, true));
        Timeline.Reach(t + hold + 0.3f);
        return hold + 0.2f;
    }

    private float Dialog(SourceNode beat, float t)
    {
        var lines = beat.List("dialog", required: true);
        var rows = new List<(Character Who, string Face, IReadOnlyDictionary<string, string> Text)>();
        foreach (var line in lines)
        {
            var who = line.Str("who", required: true);
            var face = line.Str("face") ?? Faces.Idle;
            var text = line.Texts("text");
            line.CheckUnread();
            if (!Faces.All.Contains(face))
            {
                line.Fail("face", "unknown face '" + face + "' (faces: " + string.Join(", ", Faces.All) + ")");
            }

            var character = who is null ? null : Level.FindCharacter(who);
            if (who is not null && character is null)
            {
                line.Fail("who", "unknown character '" + who + "' (cast: " + string.Join(", ", Level.CharacterIds) + ")");
            }

            if (who is not null && Has(who) && !_actors[who].IsActive)
            {
                line.Fail("who", "'" + who + "' is not on stage at this moment: bring it in before it speaks");
            }

            if (character is not null && text is not null)
            {
                rows.Add((character, face, text));
            }
        }

        if (lines.Count == 0)
        {
            beat.Fail("dialog", "a dialog has at least one line");
        }

        if (rows.Count == lines.Count && rows.Count > 0)
        {
            var id = Level.AddDialog(beat, rows);
            Timeline.Action(ActionTime(t), Actions.ShowDialog(id));
        }

        return 0.5f;
    }

    private float Enter(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("enter", required: true));
        var from = beat.Str("from") ?? "left";
        var time = beat.Number("time", 1.2f, 0.1f, 10f);
        if (actor is null)
        {
            return time;
        }

        var (x, y) = (actor.X, actor.Y);
        var (sx, sy) = from switch
        {
            "left" => (-OffScreenX, y),
            "right" => (OffScreenX, y),
            "top" => (x, OffScreenY + (actor.Size.H * 0.5f)),
            "bottom" => (x, -OffScreenY - (actor.Size.H * 0.5f)),
            _ => (float.NaN, y),
        };
        if (float.IsNaN(sx))
        {
            beat.Fail("from", "left, right, top or bottom");
            return time;
        }

        var posX = actor.Track(Actor.PositionX, actor.StartX);
        var posY = actor.Track(Actor.PositionY, actor.StartY);
        if (posX.LastTime <= 0f && posY.LastTime <= 0f)
        {
            // Nobody is seen before the entrance: the clip starts with the character off screen.
            posX.SetStart(sx);
            posY.SetStart(sy);
        }
        else
        {
            actor.MoveTo(t, t + 0.02f, sx, sy);
        }

        if (!actor.IsActive)
        {
            actor.SetActive(t, true);
        }

        if (from is "left" or "right")
        {
            Walk(actor, t, time, x, y);
        }
        else
        {
            actor.MoveTo(t, t + time, x, y, Ease.Linear);
        }

        return time;
    }

    private float Leave(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("leave", required: true));
        var to = beat.Str("to") ?? "right";
        var time = beat.Number("time", 1.0f, 0.1f, 10f);
        if (actor is null)
        {
            return time;
        }

        var x = to switch
        {
            "left" => -OffScreenX,
            "right" => OffScreenX,
            _ => float.NaN,
        };
        if (float.IsNaN(x))
        {
            beat.Fail("to", "left or right");
            return time;
        }

        actor.Turn(t, to == "left");
        Walk(actor, t, time, x, actor.Y);
        actor.SetActive(t + time, false);
        return time;
    }

    private float Move(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("move", required: true));
        var to = Place(beat, "to", required: true);
        var time = beat.Number("time", 0.8f, 0.05f, 10f);
        var walk = beat.Bool("walk", false);
        if (actor is null || to is null)
        {
            return time;
        }

        if (walk)
        {
            Walk(actor, t, time, to.Value.X, to.Value.Y);
        }
        else
        {
            actor.MoveTo(t, t + time, to.Value.X, to.Value.Y);
        }

        return time;
    }

    private float FaceBeat(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("face", required: true));
        var face = beat.Str("is", required: true);
        if (actor is null || face is null)
        {
            return 0f;
        }

        if (!Faces.All.Contains(face))
        {
            beat.Fail("is", "unknown face '" + face + "' (faces: " + string.Join(", ", Faces.All) + ")");
            return 0f;
        }

        if (actor.Rig is null)
        {
            beat.Fail("face", "'" + beat.Get("face")?.Scalar + "' is a thing, not a character: it has no faces");
            return 0f;
        }

        actor.SetFace(t, face);
        return 0f;
    }

    private float TurnBeat(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("turn", required: true));
        actor?.Turn(t, !actor.Flip);
        return 0f;
    }

    private float Hop(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("hop", required: true));
        var times = beat.Whole("times", 1, 1, 10);
        var height = beat.Number("height", 0.6f, 0.05f, 5f);
        if (actor is null)
        {
            return 0.45f * times;
        }

        Hops(actor, t, times, height, 0.45f);
        return 0.45f * times;
    }

    private float Shake(SourceNode beat, float t)
    {
        if (beat.Bool("loop", false))
        {
            return LoopingShake(beat, t);
        }

        var actor = Need(beat, beat.Str("shake", required: true));
        var time = beat.Number("time", 0.6f, 0.1f, 10f);
        if (actor is null)
        {
            return time;
        }

        Shiver(actor, t, time, 0.12f);
        return time;
    }

    /// <summary>A point from <c>to:</c>/<c>at:</c>, or relative to an actor named by <c>on:</c>.</summary>
    private (float X, float Y)? Place(SourceNode beat, string key, bool required = false)
    {
        var on = beat.Str("on");
        var point = beat.Vec(key, required: required && on is null);
        if (on is null)
        {
            return point;
        }

        var actor = Need(beat, on);
        if (actor is null)
        {
            return null;
        }

        var (dx, dy) = point ?? (0f, 0f);
        var (x, y) = actor.World;
        return (x + dx, y + dy);
    }

    /// <summary>Pans the camera sideways from the part's middle (to: 0 is back home), to show what lies off screen.</summary>
    private float Camera(SourceNode beat, float t)
    {
        var what = beat.Str("camera", required: true);
        var to = beat.Number("to", 0f, -12f, 12f);
        var time = beat.Number("time", 1.2f, 0.05f, 10f);
        if (what is not null and not "pan")
        {
            beat.Fail("camera", "pan is the camera's one move");
            return 0f;
        }

        Timeline.Action(ActionTime(t), Actions.Pan(to, time));
        CameraX = to;
        UsesCamera = true;
        return time;
    }

    internal static string Describe(float value) => value.ToString(CultureInfo.InvariantCulture);
}
