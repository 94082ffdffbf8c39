/*
 * Checks how an AnimationCurve turns a time into a value: between keys, beyond the first and last
 * key, and with given slopes. The curves are short enough to work out by hand, and each test
 * builds its own. The last test covers the key order, on which the lookup between neighbouring
 * keys depends.
 */
using Kelp.Engine.Animation;

namespace Kelp.Engine.Tests.Animation;

[Collection(Kelp.Testing.NoProcessState.Name)]
public sealed class CurveTests
{
    private static AnimationCurve Flash() =>
        new(new Keyframe(0f, 0.5f), new Keyframe(0.3f, 0.7f), new Keyframe(0.8f, 0f));

    /// <summary>
    /// Halfway between two flat keys the smooth step gives their mean: 0.15 lies between 0.5 and
    /// 0.7 and yields 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0.55f, 0.35f)]
    [InlineData(0.8f, 0f)]
    [InlineData(0.15f, 0.6f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(5f, 0f)]
    public void ZeroSlopeKeysFollowTheSmoothStepAndClampOutside(float time, float expected) =>
        Assert.Equal(expected, Flash().Evaluate(time), 4);

    /// <summary>
    /// Loop keeps the fraction, so -0.25 becomes 0.75. PingPong runs back on odd rounds: 1.25
    /// becomes 1 - 0.25 = 0.75, and 2.25 is forwards again at 0.25.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrapMode.Clamp, -0.25f, 0f)]
    public void WrapModesRepeatTheKeyedStretch(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Both sides are set, because the rows hold times before the first key as well as after
        // the last.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void SlopesShapeTheSegment()
    {
        // Leaving 0 with slope 2 and arriving flat: h10 × slope × span at the midpoint is 0.25.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f));
        Assert.Equal(0.25f, curve.Evaluate(0.5f), 4);

        // A step key holds its value up to the next key.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));
    }

    [Fact]
    public void KeysAddedOutOfOrderAreSorted()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        curve.AddKey(0.5f, 20f);
        // Evaluate and Duration below rely on this order, whichever way the keys came in.
        Assert.Equal([0f, 0.5f, 1f], [curve[0].Time, curve[1].Time, curve[2].Time]);
        Assert.Equal(20f, curve.Evaluate(0.5f));
        Assert.Equal(1f, curve.Duration);
    }
}
