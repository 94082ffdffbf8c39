/*
 * Maps linear progress to eased progress with no state, so equal inputs give equal results.
 * Evaluate clamps t first, then picks one formula by curve. In curves start slowly, Out curves end
 * slowly, and InOut curves join two halves at t = 0.5.
 */
namespace Kelp.Engine.StateMachines;

/// <summary>Penner's easing equations on 0…1, for the state actions' own interpolation.</summary>
public static class FsmEasing
{
    /// <summary>
    /// Sets how far back curves leave the range: InBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float Overshoot = 1.70158f;
    private const float OvershootInOut = Overshoot * 1.525f;

    /// <summary>The eased progress for <paramref name="t"/>, clamped to 0…1; back curves leave 0…1 in between.</summary>
    public static float Evaluate(FsmEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case FsmEase.InQuad:
                return t * t;
            case FsmEase.OutQuad:
                return t * (2f - t);
            case FsmEase.InOutQuad:
                // The second half mirrors the first: t = 0.25 gives 0.125 and t = 0.75 gives
                // 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case FsmEase.InCubic:
                return t * t * t;
            case FsmEase.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case FsmEase.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case FsmEase.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case FsmEase.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case FsmEase.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case FsmEase.InBack:
                return ((Overshoot + 1f) * t * t * t) - (Overshoot * t * t);
            case FsmEase.OutBack:
                {
                    // Shifting t to -1…0 makes this InBack mirrored: t = 0.5 gives about 1.088,
                    // where InBack gives -0.088.
                    var u = t - 1f;
                    return 1f + ((Overshoot + 1f) * u * u * u) + (Overshoot * u * u);
                }

            case FsmEase.InOutBack:
                // Both branches reach 0.5 at the middle, so the curve has no jump there.
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * (((OvershootInOut + 1f) * 2f * t) - OvershootInOut) / 2f
                    : ((MathF.Pow((2f * t) - 2f, 2f) * (((OvershootInOut + 1f) * ((t * 2f) - 2f)) + OvershootInOut)) + 2f) / 2f;
            // Linear lands here, as does any undefined enum value.
            default:
                return t;
        }
    }
}
