using System.Text.Json.Nodes;

namespace Kelp.LevelKit.Compile;

/// <summary>How a value travels between two keys.</summary>
public enum Ease
{
    /// <summary>Starts and ends flat (the default of the game's curves).</summary>
    Smooth,

    /// <summary>A steady speed, for walking and falling.</summary>
    Linear,
}

/// <summary>One animated property of one object of a clip: keys only ever appended in time order.</summary>
public sealed class Track
{
    private readonly List<(float Time, float Value, float In, float Out)> _keys = [];
    private readonly List<(float Time, string Sprite)> _sprites = [];

    public Track(string path, string property, float initial)
    {
        Path = path;
        Property = property;
        Value = initial;
        _keys.Add((0f, initial, 0f, 0f));
    }

    public Track(string path, string initialSprite)
    {
        Path = path;
        Property = "Sprite";
        Sprite = initialSprite;
        _sprites.Add((0f, initialSprite));
    }

    public string Path { get; }

    public string Property { get; }

    /// <summary>The value after the last key.</summary>
    public float Value { get; private set; }

    public string? Sprite { get; private set; }

    public float LastTime => Property == "Sprite" ? _sprites[^1].Time : _keys[^1].Time;

    /// <summary>True when some key changes the value (a track that only holds its start is left out).</summary>
    public bool Changes => Property == "Sprite"
        ? _sprites.Exists(s => s.Sprite != _sprites[0].Sprite)
        : _keys.Exists(k => k.Value != _keys[0].Value);

    /// <summary>Replaces the value the clip starts with (an entrance starts off screen).</summary>
    public void SetStart(float value)
    {
        _keys[0] = (0f, value, 0f, 0f);
        if (_keys.Count == 1)
        {
            Value = value;
        }
    }

    /// <summary>Travels from the value at <paramref name="from"/> to <paramref name="value"/> at <paramref name="to"/>.</summary>
    public void To(float from, float to, float value, Ease ease = Ease.Smooth)
    {
        from = MathF.Max(from, LastTime);
        to = MathF.Max(to, from + 0.01f);
        if (from > LastTime + 0.0001f)
        {
            _keys.Add((from, Value, 0f, 0f));
        }

        var slope = ease == Ease.Linear ? (value - Value) / (to - from) : 0f;
        if (slope != 0f)
        {
            var last = _keys[^1];
            _keys[^1] = (last.Time, last.Value, last.In, slope);
        }

        _keys.Add((to, value, slope, 0f));
        Value = value;
    }

    /// <summary>Jumps to a value at a moment (a switch, a face).</summary>
    public void Step(float at, float value) => To(at, at + 0.02f, value);

    public void StepSprite(float at, string sprite)
    {
        at = MathF.Max(at, LastTime);
        if (sprite == Sprite)
        {
            return;
        }

        if (_sprites[^1].Time == at)
        {
            _sprites[^1] = (at, sprite);
        }
        else
        {
            _sprites.Add((at, sprite));
        }

        Sprite = sprite;
    }

    public JsonObject ToJson(string path)
    {
        var track = new JsonObject { ["Path"] = path, ["Property"] = Property };
        if (Property == "Sprite")
        {
            var keys = new JsonArray();
            foreach (var (time, sprite) in _sprites)
            {
                keys.Add(new JsonObject { ["Time"] = Num.Round(time), ["Sprite"] = new JsonObject { ["asset"] = "Sprites/" + sprite } });
            }

            track["SpriteKeys"] = keys;
            return track;
        }

        var curve = new JsonArray();
        foreach (var (time, value, inSlope, outSlope) in _keys)
        {
            var key = new JsonObject { ["Time"] = Num.Round(time), ["Value"] = Num.Round(value) };
            if (inSlope != 0f)
            {
                key["InTangent"] = Num.Round(inSlope);
            }

            if (outSlope != 0f)
            {
                key["OutTangent"] = Num.Round(outSlope);
            }

            curve.Add(key);
        }

        track["Curve"] = new JsonObject { ["Keys"] = curve };
        return track;
    }
}

/// <summary>
/// One clip being written: its tracks, and the game actions (sounds, bubbles, dialogs) that run at
/// moments of it through the clip's events and the owner's state machine.
/// </summary>
public sealed class Timeline
{
    private readonly Dictionary<(string Path, string Property), Track> _tracks = [];
    private readonly List<(string Path, string Property)> _order = [];
    private readonly SortedDictionary<int, JsonArray> _actions = [];

    public Timeline(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// Turns a track's path as the beats name it (an object, or an object and its child) into the path in the
    /// scene, once the clip is written and it is known who rides on whom and which pictures lie on a child.
    /// </summary>
    public Func<string, string, string[]>? Resolver { get; set; }

    /// <summary>The last moment anything happens.</summary>
    public float End { get; private set; }

    public Track Get(string path, string property, float initial)
    {
        if (!_tracks.TryGetValue((path, property), out var track))
        {
            track = new Track(path, property, initial);
            _tracks[(path, property)] = track;
            _order.Add((path, property));
        }

        return track;
    }

    public Track GetSprite(string path, string initial)
    {
        if (!_tracks.TryGetValue((path, "Sprite"), out var track))
        {
            track = new Track(path, initial);
            _tracks[(path, "Sprite")] = track;
            _order.Add((path, "Sprite"));
        }

        return track;
    }

    public void Reach(float time) => End = MathF.Max(End, time);

    /// <summary>An action of the owner's state machine at a moment of the clip (hundredths of a second).</summary>
    public void Action(float at, JsonObject action)
    {
        var key = (int)MathF.Round(at * 100f);
        if (!_actions.TryGetValue(key, out var list))
        {
            list = [];
            _actions[key] = list;
        }

        list.Add(action);
        Reach(at);
    }

    /// <summary>Actions at the very start run as the clip starts, with the state the game enters.</summary>
    public JsonArray TakeStartActions()
    {
        if (_actions.Remove(0, out var list))
        {
            return list;
        }

        return [];
    }

    public JsonObject ClipJson(float duration)
    {
        var tracks = new JsonArray();
        foreach (var key in _order)
        {
            var track = _tracks[key];
            if (track.Changes)
            {
                foreach (var path in Resolver?.Invoke(track.Path, track.Property) ?? [track.Path])
                {
                    tracks.Add(track.ToJson(path));
                }
            }
        }

        var clip = new JsonObject { ["Name"] = Name, ["Duration"] = Num.Round(duration), ["Tracks"] = tracks };
        if (_actions.Count > 0)
        {
            var events = new JsonArray();
            foreach (var time in _actions.Keys)
            {
                events.Add(new JsonObject
                {
                    ["Time"] = Num.Round(time / 100f),
                    ["FunctionName"] = "SetState",
                    ["Argument"] = "String",
                    ["StringParameter"] = StateName(time),
                });
            }

            clip["Events"] = events;
        }

        return clip;
    }

    /// <summary>The timed states: each runs its actions when the clip's event enters it.</summary>
    public IEnumerable<JsonObject> TimedStates()
    {
        foreach (var (time, actions) in _actions)
        {
            yield return new JsonObject { ["Name"] = StateName(time), ["Actions"] = actions };
        }
    }

    private static string StateName(int hundredths) => "T" + hundredths.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Numbers as the scenes hold them: three decimals, no noise from float arithmetic.</summary>
public static class Num
{
    public static double Round(float value) => Math.Round((double)value, 3, MidpointRounding.AwayFromZero);

    public static JsonArray Vec(float x, float y) => [Round(x), Round(y)];
}
