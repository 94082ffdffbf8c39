/*
 * Turns the elapsed fraction of a tween cycle into the factor by which `TweenCore.Apply` scales
 * `To - From`; for text the factor picks the frame to show. `Evaluate` settles both ends first,
 * then chooses one formula by the `Ease` value, and the bounce cases share `OutBounce`. Nothing is
 * kept between calls, so positions may come in any order, as when a yoyo cycle runs backwards.
 */
namespace Kelp.Engine.Tweening;

/// <summary>The easing equations: progress 0…1 in, eased progress out (back and elastic leave 0…1 on the way).</summary>
public static class Easing
{
    /// <summary>How far back easings overshoot, about 10 %.</summary>
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        // Pins the end so a tween lands exactly on its target: `OutElastic` alone would give about
        // 1.0005 at t = 1.
        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = t - 1f;
                    return (u * u * u) + 1f;
                }

            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4f * t * t * t;
                    }

                    var u = (2f * t) - 2f;
                    return (0.5f * u * u * u) + 1f;
                }

            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InBack:
                return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return (u * u * (((overshoot + 1f) * u) + overshoot)) + 1f;
                }

            case Ease.InOutBack:
                {
                    // Each half is drawn at half height, which would halve the overshoot too;
                    // raising the default to about 2.59 keeps it near 10 %.
                    var s = overshoot * 1.525f;
                    if (t < 0.5f)
                    {
                        var u = 2f * t;
                        return 0.5f * (u * u * (((s + 1f) * u) - s));
                    }

                    var v = (2f * t) - 2f;
                    return 0.5f * ((v * v * (((s + 1f) * v) + s)) + 2f);
                }

            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                // Both halves meet at 0.5; t = 0.25 gives 0.5 * (1 - OutBounce(0.5)), about 0.117.
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : 0.5f + (0.5f * OutBounce((2f * t) - 1f));
            case Ease.OutElastic:
                {
                    const float period = 0.3f;
                    // The quarter-period shift starts the sine at -1, so the curve leaves from 0.
                    return (MathF.Pow(2f, -10f * t) * MathF.Sin((t - (period / 4f)) * (2f * MathF.PI) / period)) + 1f;
                }

            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Four parabolas that meet at 1: since n = d * d, the first reaches 1 at t = 1 / d, and
        // later ones dip to 0.75, 0.9375 and 0.984375.
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
