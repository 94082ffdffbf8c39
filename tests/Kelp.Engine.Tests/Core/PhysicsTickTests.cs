/*
 * Checks how frame time is turned into physics ticks of a fixed 0.02 s. TickCounter counts the
 * ticks that reach a component, and the tests compare this with the world's own per-frame figure.
 * Time left over from a frame is kept for the next one, and a long frame is capped. Each counting
 * test first runs a frame of zero length, so the counter is started without adding any time.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Engine.Tests.Core;

public sealed class PhysicsTickTests
{
    private sealed class TickCounter : Component
    {
        public int Ticks;
        public float LastStep;

        protected internal override void OnPhysicsTick(float fixedDeltaTime)
        {
            Ticks++;
            LastStep = fixedDeltaTime;
        }
    }

    [Theory]
    [InlineData(new[] { 0.05f }, new[] { 2 })]
    [InlineData(new[] { 0.05f, 0.01f }, new[] { 2, 1 })] // the 0.01 s left over carries into the next frame
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 1f }, new[] { 12 })] // a stall is capped at a quarter second
    public void TicksFollowTheAccumulatedFrameTime(float[] frames, int[] expectedTicks)
    {
        // For the frames 0.05 and 0.05, the first gives 2 ticks and leaves 0.01; the second then
        // has 0.06 and gives 3. A frame of 1 s is cut to 0.25, which holds 12 whole steps.
        using var host = new HeadlessHost();
        var counter = new SceneObject("c").AddComponent<TickCounter>();
        host.RunFrame(0f); // the counter starts; ticks reach started components only

        for (var i = 0; i < frames.Length; i++)
        {
            // Ticks runs on across frames, so each frame is judged by the difference.
            var before = counter.Ticks;
            host.RunFrame(frames[i]);
            Assert.Equal(expectedTicks[i], host.World.Time.PhysicsTicksThisFrame);
            Assert.Equal(expectedTicks[i], counter.Ticks - before);
        }

        Assert.Equal(0.02f, counter.LastStep);
    }

    [Fact]
    public void SixtyFramesASecondGiveFiftyTicksOfZeroOrOneEach()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var counter = new SceneObject("c").AddComponent<TickCounter>();
        host.RunFrame(0f);

        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            // A frame of about 0.0167 s is shorter than a step, so it can complete one tick at
            // most; 60 of them make 1 s, or 50 steps.
            Assert.InRange(host.World.Time.PhysicsTicksThisFrame, 0, 1);
        }

        Assert.Equal(50, counter.Ticks);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void ATickOfNoLengthIsRefusedRatherThanHangingTheFrame(float step)
    {
        using var host = new HeadlessHost();

        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Time.FixedDelta = step);
        // The refused value must leave the old step in place: 0.05 s still gives 2 ticks of 0.02.
        host.RunFrame(0.05f);
        Assert.Equal(2, host.World.Time.PhysicsTicksThisFrame);
    }

    [Fact]
    public void A_world_that_draws_no_frames_still_ticks_and_draws_again_when_switched_back()
    {
        using var host = new HeadlessHost();
        var counter = new SceneObject("c").AddComponent<TickCounter>();
        host.RunFrame(0f);
        var drawn = host.Renderer.FramesRendered;

        host.World.DrawsFrames = false;
        // Two whole steps of time pass, so ticks must arrive although the renderer's count stands
        // still.
        host.RunFrame(0.04f);
        Assert.Equal(drawn, host.Renderer.FramesRendered);
        Assert.Equal(2, counter.Ticks);

        host.World.DrawsFrames = true;
        host.RunFrame(0.02f);
        Assert.Equal(drawn + 1, host.Renderer.FramesRendered);
    }
}
