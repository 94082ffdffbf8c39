/*
 * Tests pad input at three levels: the stick direction from bare vectors, InputState and
 * PadNavigation stepped by hand, and a whole headless host. With a bare InputState the test plays
 * the part of the frame loop: it sets buttons or the stick, reads the result, then calls EndFrame,
 * which clears press edges but leaves held buttons and the stick as they were. The host test runs
 * real frames and observes them through a frame system.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;

namespace Kelp.Engine.Tests.Input.Pad;

/// <summary>The game pad in the frame's input: edges seen once, captured with the keys, and the stick turned into focus steps.</summary>
public sealed class PadInputTests
{
    /// <summary>
    /// The cases put the limit between 0.34 and 0.36 on each axis by itself: (0.34, 0.34) is about
    /// 0.48 long and still counts as rest. Positive y points down, and a NaN on x gives None even
    /// with y at full.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, PadDirection.None)]
    [InlineData(0.3f, -0.3f, PadDirection.None)] // a resting stick a little off the centre
    [InlineData(0.34f, 0.34f, PadDirection.None)]
    [InlineData(0.36f, 0f, PadDirection.Right)]
    [InlineData(-0.5f, 0.2f, PadDirection.Left)]
    [InlineData(0.2f, 0.9f, PadDirection.Down)]
    [InlineData(0f, -1f, PadDirection.Up)]
    [InlineData(float.NaN, 1f, PadDirection.None)]
    public void The_stick_points_by_its_stronger_axis_outside_the_dead_zone(float x, float y, PadDirection expected) =>
        Assert.Equal(expected, PadNavigation.StickDirection(new Vector2(x, y)));

    [Fact]
    public void A_press_is_seen_once_and_a_layer_that_captures_the_keys_has_the_pad_too()
    {
        var state = new InputState();
        state.SetPadButton(PadButton.A, true);
        state.SetLeftStick(new Vector2(0.8f, 0f));
        Assert.True(state.IsPadButtonDown(PadButton.A));

        // Capture hides the press edge, the held state and the stick from the normal reads, while
        // the raw read still shows the button.
        state.KeysCaptured = true;
        Assert.False(state.IsPadButtonDown(PadButton.A));
        Assert.False(state.IsPadButtonHeld(PadButton.A));
        Assert.Equal(Vector2.Zero, state.LeftStick);
        Assert.True(state.IsRawPadButtonHeld(PadButton.A));

        // EndFrame lifts the capture as well. Setting A again while it is already held makes no
        // new press edge, so only the held state returns.
        state.EndFrame();
        state.SetPadButton(PadButton.A, true);
        Assert.False(state.IsPadButtonDown(PadButton.A));
        Assert.True(state.IsPadButtonHeld(PadButton.A));
        Assert.Equal(new Vector2(0.8f, 0f), state.LeftStick);
    }

    [Fact]
    public void B_is_back_as_escape_is()
    {
        var state = new InputState();
        Assert.False(state.BackDown);
        state.PressAndReleasePadButton(PadButton.B);
        Assert.True(state.BackDown);
        state.EndFrame();
        Assert.False(state.BackDown);
        state.SetKey(Key.Escape, true);
        Assert.True(state.BackDown);
    }

    [Fact]
    public void A_pad_that_goes_away_lets_go_of_its_buttons_and_centres_the_stick()
    {
        var state = new InputState { PadConnected = true };
        state.SetPadButton(PadButton.DPadLeft, true);
        state.SetLeftStick(new Vector2(0f, 1f));
        // Ends the frame of the press first, so the button is simply held when the pad goes away
        // and the up edge comes from ReleasePad.
        state.EndFrame();

        state.ReleasePad();

        Assert.True(state.IsPadButtonUp(PadButton.DPadLeft));
        Assert.False(state.IsPadButtonHeld(PadButton.DPadLeft));
        Assert.Equal(Vector2.Zero, state.LeftStick);
        Assert.False(state.PadConnected);
    }

    [Fact]
    public void A_D_pad_tap_inside_one_frame_steps_once_and_a_long_frame_repeats_once()
    {
        var state = new InputState();
        var navigation = new PadNavigation();
        state.PressAndReleasePadButton(PadButton.DPadDown);
        Assert.Equal(PadDirection.Down, navigation.Step(state, 1f / 60f));
        state.EndFrame();
        Assert.Equal(PadDirection.None, navigation.Step(state, 1f / 60f));

        state.SetLeftStick(new Vector2(-1f, 0f));
        Assert.Equal(PadDirection.Left, navigation.Step(state, 1f / 60f));

        // A stall of two seconds gives one repeat, not a run of them.
        Assert.Equal(PadDirection.Left, navigation.Step(state, 2f));
        // The long step left no backlog: the wait for the next repeat starts again, and a sixtieth
        // of a second is too short for it.
        Assert.Equal(PadDirection.None, navigation.Step(state, 1f / 60f));
    }

    [Fact]
    public void The_headless_host_feeds_the_pad_to_the_world()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        host.World.AddSystem(new Watch(seen));

        // PressPad and MoveStick run frames themselves, so Watch sees their effect without a
        // RunFrame here.
        host.PressPad(PadButton.Start);
        host.MoveStick(0.5f, -0.25f);

        Assert.Equal(["down Start", "up Start", "stick <0.5, -0.25>"], seen);
        Assert.True(host.World.Input.PadConnected);
    }

    private sealed class Watch(List<string> _seen) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Input;

        public int Order => 0;

        public void Run(World world)
        {
            var input = world.Input;
            if (input.IsPadButtonDown(PadButton.Start))
            {
                _seen.Add("down Start");
            }

            if (input.IsPadButtonUp(PadButton.Start))
            {
                _seen.Add("up Start");
            }

            // The stick keeps its value from frame to frame, so the Contains check logs each
            // position once.
            if (input.LeftStick != Vector2.Zero && !_seen.Contains($"stick {input.LeftStick}"))
            {
                _seen.Add($"stick {input.LeftStick}");
            }
        }
    }
}
