using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kelp.LevelKit.Library;
using Kelp.LevelKit.Source;

namespace Kelp.LevelKit.Compile;

/// <summary>Effects a beat starts and lets run: particle bursts and loops.</summary>
public sealed partial class Stage
{
    /// <summary>
    /// A particle effect switched on at the beat's moment: a burst that is over in a moment, or with
    /// <c>loop: true</c> a flow for <c>time</c> seconds or to the end of the part. The next beat goes on at once.
    /// </summary>
    private float Burst(SourceNode beat, float t)
    {
        var kindName = beat.Str("burst", required: true);
        var at = Place(beat, "at", required: true);
        var loop = beat.Bool("loop", false);
        var time = beat.Number("time", 0f, 0.1f, 60f);
        var size = beat.Number("size", 1f, 0.1f, 5f);
        var name = beat.Str("name");
        var behind = beat.Bool("behind", false);
        var ride = beat.Bool("ride", false);
        var carrier = ride && beat.Str("on") is { } on ? Find(on) : null;
        if (ride && !beat.Has("on"))
        {
            beat.Fail("ride", "a ride needs on: the one who carries it");
        }

        ParticleKind? kind = null;
        if (kindName is not null && !Particles.Kinds.TryGetValue(kindName, out kind))
        {
            beat.Fail("burst", "unknown particle kind '" + kindName + "' (kinds: " + string.Join(", ", Particles.Kinds.Keys) + ")");
        }

        var count = beat.Whole("count", kind?.Count ?? 18, 1, 120);
        var spread = beat.Number("spread", kind?.Spread ?? 90f, 0f, 360f);
        var direction = beat.Number("direction", 90f, -360f, 360f);
        var color = beat.Str("color") ?? kind?.Color;
        if (color is not null && !ColorPattern().IsMatch(color))
        {
            beat.Fail("color", "a colour is \"#rrggbb\" or \"#rrggbbaa\", not '" + color + "'");
        }
        else if (color is { Length: 7 })
        {
            color += "ff";
        }

        if (beat.Has("time") && !loop)
        {
            beat.Fail("time", "a burst is over at once: time: goes with loop: true");
        }

        if (name is not null && Has(name) && Find(name)!.IsActive)
        {
            beat.Fail("name", "'" + name + "' is on stage already: give this one its own name");
            return 0f;
        }

        if (kind is null || at is null || color is null)
        {
            return 0f;
        }

        var order = BaseOrder + (behind ? -2 : 4);
        var sceneName = UniqueName(Naming.Pascal(name ?? kindName!));
        // Carried: it flows from the same spot on the carrier wherever the carrier goes.
        var (x, y) = carrier?.Inside(at.Value) ?? at.Value;

        var effect = new Actor(Timeline, sceneName, kind.Sprite, (0f, 0f), null)
        {
            StartX = x,
            StartY = y,
            StartActive = false,
            SortingOrder = order,
            Emitter = Particles.Emitter(kind, count, size, spread, direction, color, loop, time, order),
        };
        if (!IsOutcome)
        {
            effect.SceneId = "p" + Describe(Part) + "_" + sceneName;
        }

        effect.Begin();
        if (carrier is not null)
        {
            effect.RideOn(carrier);
        }

        Add(name ?? "burst " + sceneName, effect);
        effect.SetActive(t, true);

        // Put away once its last particle is gone, so what follows (an outcome after the opening) does not play it again.
        if (!loop || time > 0f)
        {
            var emitting = loop ? time : 0.1f;
            effect.SetActive(t + emitting + kind.LongestLife + 0.1f, false);
            Timeline.Reach(t + (loop ? time : kind.Lifetime.Min));
        }

        return 0f;
    }

    /// <summary>
    /// Floats a thing or character up and down for as long as it is on stage, from the beat's moment on,
    /// through the choice and into every outcome. The next beat goes on at once.
    /// </summary>
    private float Bob(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("bob", required: true));
        var height = beat.Number("height", 0.1f, 0.01f, 2f);
        var cycle = beat.Number("time", 2f, 0.3f, 20f);
        if (actor is null || !CanMove(beat, "bob", actor))
        {
            return 0f;
        }

        // The float starts counting when its object comes on: from then to this beat.
        var delay = actor.IsActive ? t - actor.ShownAt : 0f;
        actor.Motion = Motions.Bob(height, cycle, delay);
        actor.LastingMotion = actor.Motion;
        return 0f;
    }

    /// <summary>
    /// Shakes on its own for <c>time</c> seconds, or without it as long as it is on stage, through the choice and
    /// into every outcome. The next beat goes on at once.
    /// </summary>
    private float LoopingShake(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("shake", required: true));
        var time = beat.Number("time", 0f, 0.1f, 60f);
        var amount = beat.Number("amount", 0.08f, 0.01f, 1f);
        if (actor is null || !CanMove(beat, "shake", actor))
        {
            return 0f;
        }

        var shake = Motions.Shake(amount, time > 0f ? time : Motions.Forever);
        actor.LastingMotion = time > 0f ? null : Motions.Shake(amount, Motions.Forever);
        if (!actor.IsActive || t <= actor.ShownAt + 0.05f)
        {
            actor.Motion = shake;
        }
        else
        {
            actor.ShakeFrom(t, shake);
        }

        return 0f;
    }

    // One motion of its own at a time, and only for pictures.
    private bool CanMove(SourceNode beat, string verb, Actor actor)
    {
        if (actor.Emitter is not null)
        {
            beat.Fail(verb, "'" + beat.Get(verb)?.Scalar + "' is a particle effect: it has no picture to move");
            return false;
        }

        if (actor.Motion is not null || actor.ShakesLate)
        {
            beat.Fail(verb, "'" + beat.Get(verb)?.Scalar + "' bobs or shakes already: one motion at a time");
            return false;
        }

        return true;
    }

    [GeneratedRegex("^#[0-9a-fA-F]{6}([0-9a-fA-F]{2})?$")]
    private static partial Regex ColorPattern();
}

/// <summary>The game's components for motions that run on by themselves.</summary>
public static class Motions
{
    /// <summary>Frames a second the float's step is tuned for: it steps once a frame.</summary>
    public const float FramesPerSecond = 60f;

    /// <summary>A shake "for ever": longer than any part is played.</summary>
    public const float Forever = 100000f;

    /// <summary>Up and down by <paramref name="height"/>, once every <paramref name="cycle"/> seconds, after <paramref name="delay"/>.</summary>
    public static JsonObject Bob(float height, float cycle, float delay)
    {
        var motion = new JsonObject
        {
            ["type"] = "KObjectFloat",
            ["mRange"] = Num.Round(height),
            ["mPerRadian"] = Math.Round(2.0 * Math.PI / (cycle * FramesPerSecond), 5),
        };
        if (delay > 0.001f)
        {
            motion["mDelayTime"] = Num.Round(delay);
        }

        return motion;
    }

    /// <summary>A shake from the moment the object is on stage, for <paramref name="time"/> seconds.</summary>
    public static JsonObject Shake(float amount, float time) => new()
    {
        ["type"] = "KShakeCom_Pos",
        ["mIsRun"] = true,
        ["shakeTime"] = Num.Round(time),
        ["shakeAmount"] = Num.Round(amount),
    };

    /// <summary>The same motion from the start of the next clip.</summary>
    public static JsonObject? Restarted(JsonObject? motion)
    {
        if (motion is null)
        {
            return null;
        }

        var copy = (JsonObject)motion.DeepClone();
        copy.Remove("mDelayTime");
        return copy;
    }
}
