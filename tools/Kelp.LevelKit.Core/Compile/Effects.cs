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
        var effect = new Actor(Timeline, sceneName, kind.Sprite, (0f, 0f), null)
        {
            StartX = at.Value.X,
            StartY = at.Value.Y,
            StartActive = false,
            SortingOrder = order,
            Emitter = Particles.Emitter(kind, count, size, spread, direction, color, loop, time, order),
        };
        if (!IsOutcome)
        {
            effect.SceneId = "p" + Describe(Part) + "_" + sceneName;
        }

        effect.Begin();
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

    [GeneratedRegex("^#[0-9a-fA-F]{6}([0-9a-fA-F]{2})?$")]
    private static partial Regex ColorPattern();
}
