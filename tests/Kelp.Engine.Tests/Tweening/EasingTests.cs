/*
 * Spot-checks easing equations, the size of the back overshoot and the default ease of tweens. Its
 * xUnit collection keeps it from running in parallel with other classes of that collection.
 */
using Kelp.Engine.Tweening;

namespace Kelp.Engine.Tests.Tweening;

[Collection(Kelp.Testing.NoProcessState.Name)]
public sealed class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    public void EasesMatchTheirEquations(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// For overshoot s the peak is 1 + 4s³ / (27(s + 1)²). With s = 3 that is 1 + 108 / 432 = 1.25,
    /// reached at t = 0.5; with s = 0 there is no overshoot and the peak is the end value 1.
    /// </summary>
    [Theory]
    [InlineData(Easing.DefaultOvershoot, 1.1f)]
    [InlineData(3f, 1.25f)]
    [InlineData(0f, 1f)]
    public void BackOutOvershootsByTheOvershootAndSettles(float overshoot, float peak)
    {
        var max = 0f;
        var min = 1f;
        for (var i = 0; i <= 1000; i++)
        {
            var t = i / 1000f;
            max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, t, overshoot));
            min = MathF.Min(min, Easing.Evaluate(Ease.InBack, t, overshoot));
        }

        Assert.Equal(peak, max, 3);
        // InBack is OutBack mirrored, so it dips below 0 by as much as OutBack rises above 1.
        Assert.Equal(1f - peak, min, 3);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad() => Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
}
