using System.Text.Json.Nodes;
using Kelp.LevelKit.Compile;

namespace Kelp.LevelKit.Library;

/// <summary>
/// A kind of particle effect: its picture and how its particles fly, tuned like the hand-made
/// effects of the first levels. A beat names the kind and may change how many, how big and how wide.
/// </summary>
public sealed record ParticleKind(
    string Sprite,
    (float Min, float Max) Lifetime,
    (float Min, float Max) Speed,
    (float Min, float Max) Size,
    string Color,
    float Spread,
    float Gravity,
    float Radius,
    int Count,
    float Turning = 0f)
{
    /// <summary>The longest a particle lives: a finished effect is put away after that.</summary>
    public float LongestLife => Lifetime.Max;
}

/// <summary>The particle kinds a burst can name.</summary>
public static class Particles
{
    public static readonly IReadOnlyDictionary<string, ParticleKind> Kinds = new Dictionary<string, ParticleKind>(StringComparer.Ordinal)
    {
        ["sparkles"] = new("lv10_sparkle", (0.6f, 1.0f), (1.5f, 3f), (0.12f, 0.28f), "#ffd166ff", 180f, -1.5f, 0f, 18),
        ["sparks"] = new("lv3_spark", (0.7f, 1.2f), (1.5f, 3.2f), (0.15f, 0.32f), "#ffe08aff", 70f, -1.5f, 0f, 22),
        ["drops"] = new("lv1_drop", (0.5f, 0.9f), (2.5f, 4.5f), (0.14f, 0.26f), "#e0f7ffff", 50f, -10f, 0.2f, 18),
        ["puffs"] = new("lv4_puff", (1.0f, 1.6f), (1f, 2.4f), (0.4f, 0.9f), "#d9d3c7f0", 80f, 0.3f, 0.3f, 24),
        ["snowflakes"] = new("lv7_snowflake", (0.6f, 1.0f), (2f, 4f), (0.15f, 0.3f), "#ffffffff", 120f, -4f, 0.2f, 20, 120f),
        ["smoke"] = new("lv12_smoke", (1.2f, 2.0f), (0.6f, 1.4f), (0.3f, 0.6f), "#dee2e6cc", 60f, 0.4f, 0.2f, 14),
        ["dust"] = new("lv9_dust", (0.7f, 1.1f), (1f, 2.2f), (0.3f, 0.6f), "#ddb892cc", 160f, 0.4f, 0.3f, 16),
        ["bubbles"] = new("lv11_bubble", (1.0f, 1.6f), (0.8f, 1.6f), (0.12f, 0.28f), "#ffffffff", 60f, 0.5f, 0.3f, 14),
        ["leaves"] = new("lv2_leaf", (0.9f, 1.4f), (2f, 4f), (0.2f, 0.35f), "#ffffffff", 360f, -3f, 0f, 22, 200f),
    };

    /// <summary>
    /// The emitter of one effect: a burst of <paramref name="count"/> at once, or with <paramref name="loop"/>
    /// that many a second, forever or for <paramref name="time"/> seconds; it plays as its object is switched on.
    /// </summary>
    public static JsonObject Emitter(ParticleKind kind, int count, float size, float spread, float direction, string color, bool loop, float time, int order)
    {
        var emitter = new JsonObject
        {
            ["type"] = "ParticleEmitter",
            ["Sprite"] = new JsonObject { ["asset"] = "Sprites/" + kind.Sprite },
            ["PlayOnEnable"] = true,
            ["Looping"] = loop && time <= 0f,
            ["Duration"] = Num.Round(loop && time > 0f ? time : 1f),
            ["RateOverTime"] = loop ? count : 0,
            ["Bursts"] = loop ? new JsonArray() : new JsonArray(new JsonObject { ["Time"] = 0, ["Count"] = count }),
            ["StartLifetime"] = Range(kind.Lifetime.Min, kind.Lifetime.Max),
            ["StartSpeed"] = Range(kind.Speed.Min, kind.Speed.Max),
            ["StartSize"] = Range(kind.Size.Min * size, kind.Size.Max * size),
            ["StartColor"] = color,
            ["Direction"] = Num.Round(direction),
            ["Spread"] = Num.Round(spread),
            ["Gravity"] = Num.Vec(0f, kind.Gravity),
            ["ShapeRadius"] = Num.Round(kind.Radius * size),
            ["SortingOrder"] = order,
        };
        if (kind.Turning > 0f)
        {
            emitter["AngularVelocity"] = Range(-kind.Turning, kind.Turning);
        }

        return emitter;
    }

    private static JsonObject Range(float min, float max) => new() { ["Min"] = Num.Round(min), ["Max"] = Num.Round(max) };
}
