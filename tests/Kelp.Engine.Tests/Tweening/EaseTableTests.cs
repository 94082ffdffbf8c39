/*
 * Compares Easing.Evaluate with a table of known values for each member of Ease. Cases turns the
 * private Known table into theory rows, so each ease is reported as its own test case. A separate
 * test checks that the table covers the whole enum, which means that adding an ease without a row
 * fails here. The last theory checks that progress outside 0 to 1 is held at the ends.
 */
using Kelp.Engine.Tweening;

namespace Kelp.Engine.Tests.Tweening;

public sealed class EaseTableTests
{
    // Each ease at 0.3, 0.5 and 0.8, worked out from the textbook equations (back with the default overshoot, elastic with period 0.3).
    private static readonly (Ease Ease, float At03, float At05, float At08)[] Known =
    [
        (Ease.Linear, 0.30000f, 0.50000f, 0.80000f),
        (Ease.InQuad, 0.09000f, 0.25000f, 0.64000f),
        (Ease.OutQuad, 0.51000f, 0.75000f, 0.96000f),
        (Ease.InOutQuad, 0.18000f, 0.50000f, 0.92000f),
        (Ease.InCubic, 0.02700f, 0.12500f, 0.51200f),
        (Ease.OutCubic, 0.65700f, 0.87500f, 0.99200f),
        (Ease.InOutCubic, 0.10800f, 0.50000f, 0.96800f),
        (Ease.InSine, 0.10899f, 0.29289f, 0.69098f),
        (Ease.OutSine, 0.45399f, 0.70711f, 0.95106f),
        (Ease.InOutSine, 0.20611f, 0.50000f, 0.90451f),
        (Ease.InBack, -0.08020f, -0.08770f, 0.29420f),
        (Ease.OutBack, 0.90713f, 1.08770f, 1.04645f),
        (Ease.InOutBack, -0.07883f, 0.50000f, 1.09256f),
        (Ease.InBounce, 0.06937f, 0.23438f, 0.69750f),
        (Ease.OutBounce, 0.68062f, 0.76562f, 0.94000f),
        (Ease.InOutBounce, 0.04500f, 0.50000f, 0.88625f),
        (Ease.OutElastic, 0.87500f, 1.01562f, 1.00195f),
    ];

    /// <summary>
    /// MemberData looks this up by name and needs it to be public and static.
    /// </summary>
    public static TheoryData<Ease, float, float, float> Cases()
    {
        var data = new TheoryData<Ease, float, float, float>();
        foreach (var (ease, a, b, c) in Known)
        {
            data.Add(ease, a, b, c);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndPassesItsKnownValues(Ease ease, float at03, float at05, float at08)
    {
        // The ends are compared exactly, because a tween must land on its goal with no rounding
        // left. The inner points are compared to four decimals; for example OutQuad at 0.3 is 1 -
        // 0.7 * 0.7 = 0.51.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(at03, Easing.Evaluate(ease, 0.3f), 4);
        Assert.Equal(at05, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(at08, Easing.Evaluate(ease, 0.8f), 4);
    }

    [Fact]
    public void TheTableHasEveryEase()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Contains(Known, k => k.Ease == ease);
        }
    }

    /// <summary>
    /// Back and elastic eases leave the 0 to 1 range between the ends, so the progress has to be
    /// clamped and not the result.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    public void ProgressOutsideZeroToOneIsHeldAtTheEnds(float t, float expected)
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(expected, Easing.Evaluate(ease, t));
        }
    }
}
