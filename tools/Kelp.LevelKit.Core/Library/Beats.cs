/*
 * Turns the beats of a story into keys on the tracks of actors. A beat method takes its source
 * node and a start time t in seconds, looks up whom it concerns, writes the keys from t on and
 * returns how long the beat lasts; if the actor is not found it writes no keys but still returns a
 * length. Walk, Hops, Shiver and FaceIf are the shared moves, and NewThing makes the extra
 * pictures that Wet and Show put on stage. Keys of one property must be written in time order,
 * because Track.To pushes a start that lies before the last key up to that key.
 */
using Kelp.LevelKit.Library;
using Kelp.LevelKit.Source;

namespace Kelp.LevelKit.Compile;

/// <summary>
/// The beat library: the moves a story is told with (falls, gets wet, flies off, is chased, cheers,
/// dances ...), each written once as curves so a level only names who does it.
/// </summary>
public sealed partial class Stage
{
    /// <summary>A walk: steady across, bouncing up and down four times a second on the way.</summary>
    private static void Walk(Actor actor, float t, float time, float x, float y)
    {
        // Read before any key is added, so the slope from y0 to y is measured from where the walk
        // begins.
        var y0 = actor.Y;
        actor.Track(Actor.PositionX, actor.StartX).To(t, t + time, x, Ease.Linear);
        // A step lasts about a quarter of a second, with two at least so that one can rise and one
        // can land. A time of 1.6 gives 6 steps of about 0.27 seconds.
        var steps = Math.Max(2, (int)MathF.Round(time / 0.25f));
        var track = actor.Track(Actor.PositionY, actor.StartY);
        for (var i = 1; i <= steps; i++)
        {
            var k = (float)i / steps;
            var baseY = y0 + ((y - y0) * k);
            // Odd steps end 0.15 above the slope and even ones on it. The last step ends on it
            // even when its number is odd, so the walk finishes exactly at y: 6 steps make three
            // bounces, 5 steps make two.
            track.To(t + ((i - 1) * time / steps), t + (i * time / steps), baseY + (i % 2 == 1 && i < steps ? 0.15f : 0f));
        }
    }

    /// <summary>
    /// Each hop rises for 45 percent of its length and falls for the rest, back to the height the
    /// actor had at the start. With each at 0.5 that is 0.225 seconds up and 0.275 down.
    /// </summary>
    private static void Hops(Actor actor, float t, int times, float height, float each)
    {
        var y = actor.Y;
        var track = actor.Track(Actor.PositionY, actor.StartY);
        for (var i = 0; i < times; i++)
        {
            var s = t + (i * each);
            track.To(s, s + (each * 0.45f), y + height);
            track.To(s + (each * 0.45f), s + each, y);
        }
    }

    /// <summary>
    /// Swings about the starting x in steps of about 0.06 seconds. The last step goes back to x, so
    /// the actor does not drift: five steps give plus, minus, plus, minus, zero.
    /// </summary>
    private static void Shiver(Actor actor, float t, float time, float amount)
    {
        var x = actor.X;
        var track = actor.Track(Actor.PositionX, actor.StartX);
        var steps = Math.Max(2, (int)MathF.Round(time / 0.06f));
        for (var i = 1; i <= steps; i++)
        {
            var offset = i == steps ? 0f : (i % 2 == 1 ? amount : -amount);
            track.To(t + ((i - 1) * time / steps), t + (i * time / steps), x + offset, Ease.Linear);
        }
    }

    /// <summary>
    /// Lets a beat ask for a face without knowing whether the actor has a rig; without one the
    /// request is skipped.
    /// </summary>
    private void FaceIf(Actor actor, float t, string face)
    {
        if (actor.Rig is not null)
        {
            actor.SetFace(t, face);
        }
    }

    /// <summary>Topples over to lie on the ground, sad.</summary>
    private float Falls(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("falls", required: true));
        var side = beat.Str("to") ?? "right";
        if (actor is null)
        {
            return 0.8f;
        }

        // Any side but "left" counts as right. The sign drives both the turn and the sideways
        // shift, so they agree.
        var sign = side == "left" ? 1f : -1f;
        FaceIf(actor, t, Faces.Surprised);
        actor.RotateTo(t, t + 0.5f, 90f * sign, Ease.Linear);
        // On its side the picture is as tall as it was wide, so it sinks by half the difference to
        // stay on the ground. At scale 1, a height of 2 and a width of 1 give a drop of 0.5 and a
        // shift of 0.25 towards the side it falls to. The Max below keeps a wide, low picture from
        // being lifted.
        var drop = (actor.Size.H - actor.Size.W) * 0.5f * actor.Scale;
        actor.MoveTo(t, t + 0.5f, actor.X - (sign * drop * 0.5f), actor.Y - MathF.Max(0f, drop));
        FaceIf(actor, t + 0.55f, Faces.Sad);
        actor.SquashTo(t + 0.5f, t + 0.6f, actor.Scale * 1.1f, actor.Scale * 0.9f);
        actor.SquashTo(t + 0.6f, t + 0.8f, actor.Scale, actor.Scale);
        return 0.8f;
    }

    /// <summary>A splash of water lands on the head; the character cries.</summary>
    private float Wet(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("wet", required: true));
        if (actor is null)
        {
            return 0.9f;
        }

        var (hx, hy) = actor.Head;
        // The start time in hundredths is part of the name, which keeps splashes at different
        // moments apart.
        var splash = NewThing("kit_splash", "Splash" + Describe(MathF.Round(t * 100f)), hx, hy + 0.9f, false);
        splash.SetActive(t, true);
        // The water falls for 0.35 seconds; the crying face and the squash start at that same
        // moment, so they read as its impact. Change these times together.
        splash.MoveTo(t, t + 0.35f, hx, hy + 0.2f, Ease.Linear);
        splash.FadeTo(t + 0.35f, t + 0.7f, 0f);
        splash.SetActive(t + 0.75f, false);
        FaceIf(actor, t + 0.35f, Faces.Crying);
        actor.SquashTo(t + 0.35f, t + 0.5f, actor.Scale * 1.08f, actor.Scale * 0.9f);
        actor.SquashTo(t + 0.5f, t + 0.7f, actor.Scale, actor.Scale);
        return 0.9f;
    }

    /// <summary>Lifted off the ground and carried away spinning.</summary>
    private float FliesOff(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("flies_off", required: true));
        var to = beat.Str("to") ?? "up";
        var time = beat.Number("time", 1.4f, 0.2f, 10f);
        if (actor is null)
        {
            return time;
        }

        // Anything but left or right means up, where the actor's height is added so that the whole
        // picture clears the edge.
        var (x, y) = to switch
        {
            "left" => (-OffScreenX, actor.Y + 3f),
            "right" => (OffScreenX, actor.Y + 3f),
            _ => (actor.X + 0.5f, OffScreenY + actor.Size.H),
        };
        FaceIf(actor, t, Faces.Scared);
        actor.MoveTo(t, t + time, x, y);
        // One and a half turns on top of the present angle, spread over the flight.
        actor.RotateTo(t, t + time, actor.Rotation + 540f);
        actor.SetActive(t + time, false);
        return time;
    }

    /// <summary>Runs off scared with a chaser behind; the chaser comes from the other side if it is not on stage.</summary>
    private float Chased(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("chased", required: true));
        var chaser = Need(beat, beat.Str("by", required: true));
        var to = beat.Str("to") ?? "right";
        var time = beat.Number("time", 1.6f, 0.3f, 10f);
        if (actor is null || chaser is null)
        {
            return time;
        }

        // The way out for both; its negative is the opposite edge, where a chaser that is not on
        // stage comes in.
        var x = to == "left" ? -OffScreenX : OffScreenX;
        FaceIf(actor, t, Faces.Scared);
        actor.Turn(t, to == "left");
        Walk(actor, t, time, x, actor.Y);
        actor.SetActive(t + time, false);
        if (!chaser.IsActive)
        {
            // A jump of 0.02 seconds, over well before the chaser's walk begins at t + 0.25.
            chaser.MoveTo(t, t + 0.02f, -x, chaser.Y);
            chaser.SetActive(t, true);
        }

        chaser.Turn(t, to == "left");
        Walk(chaser, t + 0.25f, time, x, chaser.Y);
        chaser.SetActive(t + time + 0.25f, false);
        // Counts the chaser's later start, so the beat lasts until both are gone.
        return time + 0.25f;
    }

    /// <summary>Happy, with two hops and a wiggle.</summary>
    private float Cheers(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("cheers", required: true));
        if (actor is null)
        {
            return 1f;
        }

        FaceIf(actor, t, Faces.Happy);
        // Two hops of 0.5 seconds fill the same second as the four quarter-second tilts below,
        // whose last one brings the actor upright.
        Hops(actor, t, 2, 0.5f, 0.5f);
        actor.RotateTo(t, t + 0.25f, 8f);
        actor.RotateTo(t + 0.25f, t + 0.5f, -8f);
        actor.RotateTo(t + 0.5f, t + 0.75f, 8f);
        actor.RotateTo(t + 0.75f, t + 1f, 0f);
        return 1f;
    }

    /// <summary>Sways from side to side with little bounces, happy.</summary>
    private float Dances(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("dances", required: true));
        var time = beat.Number("time", 1.6f, 0.4f, 10f);
        if (actor is null)
        {
            return time;
        }

        FaceIf(actor, t, Faces.Happy);
        // Steps of about 0.4 seconds, two at least. The default 1.6 gives four steps, tilting to
        // 14, -14, 14 and then 0, so the dance ends upright.
        var steps = Math.Max(2, (int)MathF.Round(time / 0.4f));
        var each = time / steps;
        for (var i = 0; i < steps; i++)
        {
            var s = t + (i * each);
            actor.RotateTo(s, s + each, i == steps - 1 ? 0f : (i % 2 == 0 ? 14f : -14f));
            actor.Turn(s, i % 2 == 1);
        }

        // One hop per sway, with the same length, keeps the bounce in time with the tilt.
        Hops(actor, t, steps, 0.25f, each);
        // The dance ends unturned, whichever way the actor faced before it.
        actor.Turn(t + time, false);
        return time;
    }

    /// <summary>
    /// Adds to the present angle, so whole turns end where they began; a negative number spins the
    /// other way.
    /// </summary>
    private float Spins(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("spins", required: true));
        var time = beat.Number("time", 0.8f, 0.1f, 10f);
        var turns = beat.Number("turns", 1f, -20f, 20f);
        actor?.RotateTo(t, t + time, actor.Rotation + (360f * turns));
        return time;
    }

    /// <summary>A picture pops into the scene (a prop in a hand, an effect); later beats call it by its name.</summary>
    private float Show(SourceNode beat, float t)
    {
        var sprite = beat.Str("show", required: true);
        var name = beat.Str("name") ?? sprite;
        var at = Place(beat, "at", required: true);
        var scale = beat.Number("scale", 1f, 0.05f, 10f);
        var rotation = beat.Number("rotation", 0f, -720f, 720f);
        var behind = beat.Bool("behind", false);
        var pop = beat.Bool("pop", true);
        var ride = beat.Bool("ride", false);
        var flip = beat.Bool("flip", false);
        // Naming someone under on: does not attach the picture; that takes ride as well.
        var carrier = ride && beat.Str("on") is { } on ? Find(on) : null;
        if (ride && !beat.Has("on"))
        {
            beat.Fail("ride", "a ride needs on: the one who carries it");
        }

        if (!Level.CheckSprite(beat.Get("show") ?? beat, sprite) || at is null || name is null)
        {
            return 0f;
        }

        // A name is free for another show once its picture has been hidden.
        if (Has(name) && Find(name)!.IsActive)
        {
            beat.Fail("name", "'" + name + "' is on stage already: give this one its own name");
            return 0f;
        }

        // RideOn is called just when the thing is made, and a rider's place and scale are in its
        // carrier's units, so a thing shown again must keep the carrier it had.
        if (Find(name) is { } before && before.Carrier != carrier)
        {
            beat.Fail("name", "'" + name + "' was shown " + (before.Carrier is null ? "on its own" : "riding on another") + " before: give this one its own name");
            return 0f;
        }

        // On the carrier, in the carrier's own units: it looks the size it is told and is mirrored with the carrier.
        var (x, y) = carrier?.Inside(at.Value) ?? at.Value;
        if (carrier is not null)
        {
            // Cancels the carrier's own scale: a picture told to be 1 on a carrier of 0.5 gets 2,
            // and looks like 1 on stage.
            scale /= carrier.Scale;
        }

        var thing = Find(name);
        // A name used before gets its old actor back, keeping the picture and the layer it was
        // made with.
        if (thing is null)
        {
            thing = NewThing(sprite!, name, x, y, false, behind);
            if (carrier is not null)
            {
                thing.RideOn(carrier);
            }
        }

        thing.StartRotation = rotation;
        thing.StartScale = scale;
        thing.MoveTo(t, t + 0.01f, x, y);
        thing.SetActive(t, true);
        if (pop)
        {
            // Without flip a picture keeps the way it faced (a turn before a hide stays turned).
            thing.ScaleTo(t, t + 0.02f, scale * 0.3f, flip ? true : null);
            // Grows from 0.3 of its size to full by t + 0.25, which is the length returned below.
            thing.ScaleTo(t + 0.02f, t + 0.25f, scale, flip ? true : null);
        }
        else if (flip && !thing.Flip)
        {
            thing.Turn(t, true);
        }

        return pop ? 0.25f : 0f;
    }

    /// <summary>
    /// Takes no time, so it does not hold back what follows; the actor stays known by its name and
    /// can be shown again.
    /// </summary>
    private float Hide(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("hide", required: true));
        actor?.SetActive(t, false);
        return 0f;
    }

    /// <summary>Moves anything on stage to a point, optionally turning on the way and leaving at the end.</summary>
    private float Fly(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("fly", required: true));
        var to = Place(beat, "to", required: true);
        var time = beat.Number("time", 0.8f, 0.05f, 10f);
        var spin = beat.Number("spin", 0f, -20f, 20f);
        var arc = beat.Number("arc", 0f, -10f, 10f);
        var vanish = beat.Bool("vanish", false);
        if (actor is null || to is null)
        {
            return time;
        }

        // With an arc, x runs evenly while y climbs for half the time and comes down for the other
        // half. The peak is measured from the higher end: from 1 to 3 with an arc of 2 it is 5.
        if (arc != 0f)
        {
            var midX = (actor.X + to.Value.X) * 0.5f;
            var midY = MathF.Max(actor.Y, to.Value.Y) + arc;
            actor.Track(Actor.PositionX, actor.StartX).To(t, t + time, to.Value.X, Ease.Linear);
            var y = actor.Track(Actor.PositionY, actor.StartY);
            y.To(t, t + (time * 0.5f), midY);
            y.To(t + (time * 0.5f), t + time, to.Value.Y);
            _ = midX;
        }
        else
        {
            actor.MoveTo(t, t + time, to.Value.X, to.Value.Y);
        }

        if (spin != 0f)
        {
            actor.RotateTo(t, t + time, actor.Rotation + (360f * spin));
        }

        if (vanish)
        {
            actor.SetActive(t + time, false);
        }

        return time;
    }

    /// <summary>Fades anything on stage to an opacity (0 is gone, 1 is solid).</summary>
    private float Fade(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("fade", required: true));
        var to = beat.Number("to", 0f, 0f, 1f);
        var time = beat.Number("time", 0.5f, 0.02f, 10f);
        // Effects with an emitter are refused here and write no keys; an actor that was not found
        // passes this test and falls through to the null check below.
        if (actor?.Emitter is not null)
        {
            beat.Fail("fade", "'" + beat.Get("fade")?.Scalar + "' is a particle effect: stop it with hide:, or give the burst loop: true and time:");
            return 0f;
        }

        actor?.FadeTo(t, t + time, to);
        return time;
    }

    /// <summary>Stretches anything on stage (a door swinging open is squashed to a sliver).</summary>
    private float Squash(SourceNode beat, float t)
    {
        var actor = Need(beat, beat.Str("squash", required: true));
        var x = beat.Number("x", 1f, 0f, 10f);
        var y = beat.Number("y", 1f, 0f, 10f);
        var time = beat.Number("time", 0.4f, 0.02f, 10f);
        if (actor is not null)
        {
            // The factors apply to the actor's normal scale, not to its present stretch, so a
            // later squash with x and y at 1 restores the shape.
            actor.SquashTo(t, t + time, actor.Scale * x, actor.Scale * y);
        }

        return time;
    }

    /// <summary>Freezes the part's stream on its picture, lets it run again, or fades it out for good.</summary>
    private float StreamBeat(SourceNode beat, float t)
    {
        var what = beat.Str("stream", required: true);
        var operation = what switch
        {
            "freeze" => "Pause",
            "run" => "Continue",
            "fade" => "FadeEnd",
            _ => null,
        };
        // Fails just for a word that is present but unknown; operation stays null then, and no
        // action is written.
        if (what is not null && operation is null)
        {
            beat.Fail("stream", "freeze, run or fade");
        }

        if (StreamId is null)
        {
            beat.Fail("stream", "this part has no stream:");
        }
        else if (operation is not null)
        {
            // A stream has no track to key, so this goes to the timeline as an action. Actions
            // that round to the same hundredth of a second share one state and run in the order
            // they were added.
            Timeline.Action(ActionTime(t), new System.Text.Json.Nodes.JsonObject
            {
                ["$type"] = "KQieItemCall",
                ["qieCtrl"] = new System.Text.Json.Nodes.JsonObject { ["id"] = StreamId },
                ["operation"] = operation,
            });
        }

        return 0f;
    }

    /// <summary>A new thing on this stage, hidden until a beat shows it.</summary>
    public Actor NewThing(string sprite, string name, float x, float y, bool active, bool behind = false)
    {
        // The actor carries a Pascal form of the name, made unique, but is registered under the
        // name as given, which is how Find gets it back. A picture set behind sorts 2 below
        // BaseOrder, others 4 above it.
        var actor = new Actor(Timeline, UniqueName(Naming.Pascal(name)), sprite, Level.Content.SizeOf(sprite), null)
        {
            StartX = x,
            StartY = y,
            StartActive = active,
            SortingOrder = BaseOrder + (behind ? -2 : 4),
        };

        // What an opening brings on is put away with its cast when an outcome starts (the outcome has its own copy).
        if (!IsOutcome)
        {
            // The part number keeps things of the same name in different parts from sharing an id.
            actor.SceneId = "p" + Describe(Part) + "_" + actor.Name;
        }

        actor.Begin();
        return Add(name, actor);
    }

    /// <summary>
    /// Tries the plain name first, then counts up from 2 until one is free. Names are compared by
    /// exact case, and the loop ends because the actors on stage are finite in number.
    /// </summary>
    private string UniqueName(string name)
    {
        var taken = new HashSet<string>(_order.Select(a => a.Name), StringComparer.Ordinal);
        if (!taken.Contains(name))
        {
            return name;
        }

        for (var i = 2; ; i++)
        {
            var candidate = name + Describe(i);
            if (!taken.Contains(candidate))
            {
                return candidate;
            }
        }
    }
}
