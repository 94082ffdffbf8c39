/*
 * Checks the timing, colours and callback of the fade manager without a running game, by calling
 * Breath with a fixed step. A fade starts with StartFunc, advances only through Breath and reports
 * its end through the optional callback. Plain fades last 1 s; flipped ones go to the end colour,
 * hold it and return, 2.2 s altogether.
 */
using Kelp.Engine.Core;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

public class FadeTests
{
    // A binary fraction, so the accumulated time is exact and only the step granularity matters.
    private const float Step = 1f / 64f;

    /// <summary>
    /// The result includes the step that fired the callback. The limit ends the loop if the
    /// callback does not come.
    /// </summary>
    private static float RunUntilCallback(KGameFadeManager fade, Func<bool> called, float limit = 10f)
    {
        var elapsed = 0f;
        while (!called() && elapsed < limit)
        {
            fade.Breath(Step);
            elapsed += Step;
        }

        return elapsed;
    }

    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 2.2f)]
    public void Fade_ends_after_its_length_and_calls_back_once(bool flip, float seconds)
    {
        var fade = new KGameFadeManager(null!);
        var calls = 0;
        fade.StartFunc(() => calls++, flip, Color.Clear, Color.White);

        var elapsed = RunUntilCallback(fade, () => calls > 0);

        // One step of slack is needed because 2.2 s is no multiple of 1/64: the flip ends on step
        // 141, at 2.203 s.
        Assert.InRange(elapsed, seconds, seconds + Step);
        Assert.False(fade.IsFadeScene());
        for (var i = 0; i < 200; i++)
        {
            fade.Breath(Step);
        }

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Flip_holds_the_first_half_end_colour_then_returns()
    {
        var fade = new KGameFadeManager(null!);
        fade.StartFunc(null, true, Color.Clear, Color.White);

        // Takes 71 steps, about 1.11 s, which is past the first half but still within the hold;
        // the next loop brings it to about 1.72 s, near the middle of the return.
        for (var t = 0f; t < 1.1f; t += Step)
        {
            fade.Breath(Step);
        }

        Assert.Equal(Color.White, fade.ColorLerp);
        Assert.True(fade.IsFadeScene());

        for (var t = 0f; t < 0.6f; t += Step)
        {
            fade.Breath(Step);
        }

        Assert.InRange(fade.ColorLerp.A, 0.4f, 0.6f);
    }

    [Fact]
    public void Restart_mid_way_continues_from_progress_and_drops_the_old_callback()
    {
        var fade = new KGameFadeManager(null!);
        var first = 0;
        var second = 0;
        fade.StartFunc(() => first++, false, Color.Clear, Color.Black);
        for (var i = 0; i < 32; i++)
        {
            fade.Breath(Step);
        }

        // Half the time has passed. Progress is kept, so after one more step alpha is 1 − 33/64 =
        // 0.484; a fresh start would give 0.984. That leaves 31 steps to the end.
        fade.StartFunc(() => second++, false, Color.White, Color.Clear);
        fade.Breath(Step);
        Assert.InRange(fade.ColorLerp.A, 0.45f, 0.5f);

        var elapsed = RunUntilCallback(fade, () => second > 0);

        Assert.InRange(elapsed, 0.5f - Step, 0.5f);
        Assert.Equal(0, first);
    }

    [Fact]
    public void Fade_without_callback_ends_silently()
    {
        var fade = new KGameFadeManager(null!);
        fade.StartFunc(null, false, Color.Clear, Color.White);
        // 70 steps make 1.09 s, just beyond the 1 s length, after which the run time is back at 0.
        for (var i = 0; i < 70; i++)
        {
            fade.Breath(Step);
        }

        Assert.False(fade.IsFadeScene());
        Assert.Equal(0f, fade.RunTime);
    }
}
