/*
 * Checks the effects that move, turn or scale an object: position and rotation shakes, the float,
 * the curve flight, the scale animation and the spiral. PositionShake and CurveFlight build the
 * objects that several tests share, and each test then runs frames on Host and reads the transform
 * and the component's own fields. Where exact random values would matter to repeatability, a
 * seeded Random is put into mRandom. Some effects advance by a fixed step per frame and others by
 * time, so the length and the number of frames both matter here.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.StateMachines;
using Kelp.Game.Effects;

namespace Kelp.Game.Tests.Effects;

[Collection(Framework.GameSingletonCollection.Name)]
public sealed class MotionTests : EffectsFixture
{
    /// <summary>
    /// Builds a shake that rests until RunFunc is called; the fixed seed makes its offsets the same
    /// in every run.
    /// </summary>
    private static KShakeCom_Pos PositionShake(Vector3 at, bool horizontal = true, bool vertical = true)
    {
        var obj = new SceneObject("Shaken");
        obj.Transform.LocalPosition = at;
        var shake = obj.AddComponent<KShakeCom_Pos>();
        shake.isHorizontal = horizontal;
        shake.isVertical = vertical;
        shake.mRandom = new Random(7);
        return shake;
    }

    [Fact]
    public void A_sideways_shake_moves_only_x_keeps_z_and_puts_the_object_back_after_its_time()
    {
        var start = new Vector3(1f, 2f, 3f);
        var shake = PositionShake(start, vertical: false);
        Host.RunFrame();
        shake.RunFunc();

        var xs = new HashSet<float>();
        for (var i = 0; i < 10; i++)
        {
            Host.RunFrame();
            var p = shake.Transform.LocalPosition;
            Assert.Equal(2f, p.Y);
            Assert.Equal(3f, p.Z);
            // The amplitude is 0.7 around the start x of 1, so x stays between 0.3 and 1.7.
            Assert.InRange(p.X, 1f - 0.7f, 1f + 0.7f);
            xs.Add(p.X);
        }

        // More than five different values in ten frames show that the offset keeps being drawn
        // anew.
        Assert.True(xs.Count > 5);
        Host.AdvanceSeconds(0.2);
        Assert.False(shake.mIsRun);
        Assert.Equal(start, shake.Transform.LocalPosition);
        Assert.Equal(0f, shake.mRunTime);
    }

    [Fact]
    public void A_falling_amplitude_loses_0_046667_per_frame_whatever_the_frame_time()
    {
        var shake = PositionShake(Vector3.Zero);
        shake.isAmountLess = true;
        Host.RunFrame();
        shake.RunFunc();

        Host.RunFrame(1f / 60f);
        Assert.Equal(0.7f - 0.046667f, shake.mShakeAmount, 5);
        // This frame is twice as long as the one before but takes off the same amount: 0.7, then
        // 0.653333, then 0.606666.
        Host.RunFrame(1f / 30f);
        Assert.Equal(0.7f - (2 * 0.046667f), shake.mShakeAmount, 5);
    }

    [Fact]
    public void A_restart_begins_again_from_the_rest_pose_with_full_amplitude()
    {
        var shake = PositionShake(new Vector3(4f, 0f, 0f));
        shake.isAmountLess = true;
        Host.RunFrame();
        shake.RunFunc();
        Host.RunFrames(5);

        // The checks below run without a frame in between, so the restart itself must reset the
        // time, the amplitude and the position.
        shake.ReRunFunc();

        Assert.True(shake.mIsRun);
        Assert.Equal(0f, shake.mRunTime);
        Assert.Equal(0.7f, shake.mShakeAmount);
        Assert.Equal(new Vector3(4f, 0f, 0f), shake.Transform.LocalPosition);

        // After InitFunc the shake no longer moves the object, and it stays at its rest position
        // through further frames.
        shake.InitFunc();
        Host.RunFrames(3);
        Assert.Equal(new Vector3(4f, 0f, 0f), shake.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(RotateAxis.Axis_X, 0)]
    [InlineData(RotateAxis.Axis_Y, 1)]
    [InlineData(RotateAxis.Axis_Z, 2)]
    public void A_rotation_shake_starts_on_enable_and_turns_about_its_one_axis(RotateAxis axis, int changed)
    {
        var obj = new SceneObject("Bell");
        // Kept inactive until the axis, the amount and the random source are set, because enabling
        // is what starts this shake.
        obj.SetActive(false);
        var shake = obj.AddComponent<KShakeCom_Rotate>();
        shake.rotateAxis = axis;
        shake.shakeAmount = 20f;
        shake.mRandom = new Random(3);
        obj.SetActive(true);

        // Gathered over eight frames, since a single random angle could lie too near 0 to count as
        // a turn.
        var moved = new bool[3];
        for (var i = 0; i < 8; i++)
        {
            Host.RunFrame();
            var e = obj.Transform.LocalEulerAngles;
            float[] parts = [e.X, e.Y, e.Z];
            for (var k = 0; k < 3; k++)
            {
                // Folds angles above 180 to negative ones, so 359.995 counts as -0.005, which is
                // under the limit, and not as a large turn.
                var angle = parts[k] > 180f ? parts[k] - 360f : parts[k];
                if (MathF.Abs(angle) > 0.01f)
                {
                    moved[k] = true;
                }
            }
        }

        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(k == changed, moved[k]);
        }
    }

    [Fact]
    public void A_looping_rotation_shake_keeps_going_past_its_time()
    {
        var obj = new SceneObject("Fan");
        var shake = obj.AddComponent<KShakeCom_Rotate>();
        shake.isLoop = true;

        Host.AdvanceSeconds(2);

        // Two seconds go by with the run time still 0, so a looping shake does not count towards
        // its end.
        Assert.True(shake.mIsRun);
        Assert.Equal(0f, shake.mRunTime);
    }

    [Fact]
    public void The_float_waits_its_delay_then_steps_its_phase_per_frame()
    {
        var obj = new SceneObject("Cloud");
        obj.SetActive(false);
        obj.Transform.LocalPosition = new Vector3(2f, 1f, 5f);
        var drift = obj.AddComponent<KObjectFloat>();
        drift.mDelayTime = 0.5f;
        drift.mRange = 0.4f;
        drift.mBeginProcess = 1f;
        obj.SetActive(true);

        // 0.45 s is short of the 0.5 s delay, so even z is still 5; the next 0.1 s crosses it.
        Host.AdvanceSeconds(0.45);
        Assert.False(drift.mIsRuning);
        Assert.Equal(new Vector3(2f, 1f, 5f), obj.Transform.LocalPosition);

        Host.AdvanceSeconds(0.1);
        Assert.True(drift.mIsRuning);
        // The phase began at 1, so the distance from it divided by 0.03 must be a whole number of
        // steps.
        var steps = (drift.mRadianX - 1f) / 0.03f;
        Assert.Equal(MathF.Round(steps), steps, 3);
        Host.RunFrame(0.5f);
        // A frame of half a second adds one step of 0.03, like a short one.
        Assert.Equal(1f + ((MathF.Round(steps) + 1) * 0.03f), drift.mRadianX, 4);
        // Only y floats, as the start height 1 plus the sine of the phase times the range 0.4.
        // Once running, z is set to 0 although the object began at 5.
        Assert.Equal(new Vector3(2f, 1f + (MathF.Sin(drift.mRadianX) * 0.4f), 0f), obj.Transform.LocalPosition);
    }

    /// <summary>
    /// Builds a flight from the origin to (4, 0) with its control point at (2, 3). Everything is
    /// set while the object is inactive, because enabling works out the points and starts the
    /// flight.
    /// </summary>
    private (KMoveToTargetByCurve Move, StateMachine Fsm) CurveFlight(float targetScale, bool rotate = true)
    {
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        var control = new SceneObject("Control");
        control.Transform.LocalPosition = new Vector3(2f, 3f, 0f);

        var obj = new SceneObject("Bird");
        obj.SetActive(false);
        var fsm = obj.AddComponent<StateMachine>();
        fsm.Graph.AddState("Fly");
        fsm.Graph.AddState("S_End");
        var move = obj.AddComponent<KMoveToTargetByCurve>();
        move.mTargetTrans = target.Transform;
        move.controlTrans = control.Transform;
        move.mTargetScale = targetScale;
        move.mIsRotate = rotate;
        move.speed = 20f;
        obj.SetActive(true);
        return (move, fsm);
    }

    [Fact]
    public void A_curve_flight_to_half_scale_shrinks_by_a_21st_of_the_half_at_each_of_20_points_and_ends_in_S_End()
    {
        var (move, fsm) = CurveFlight(0.5f);
        // The start and 20 further points; the first and last are exactly the start and the
        // target.
        Assert.Equal(21, move.pointsList.Count);
        Assert.Equal(Vector3.Zero, move.pointsList[0]);
        Assert.Equal(new Vector3(4f, 0f, 0f), move.pointsList[^1]);

        Host.RunUntil(() => !move.isRun, 10);

        // Each of the 20 points reached takes off 0.5 / 21, about 0.0238, so the flight ends at
        // about 0.5238 and not at 0.5.
        Assert.Equal(1f - (20f * 0.5f / 21f), move.Transform.LocalScale.X, 4);
        Assert.Equal(1f - (20f * 0.5f / 21f), move.Transform.LocalScale.Y, 4);
        Assert.Equal(new Vector3(4f, 0f, 0f), move.Transform.LocalPosition);
        // The state machine gets one more frame after the flight stops before its state is read.
        Host.RunFrame();
        Assert.Equal("S_End", fsm.ActiveStateName);
    }

    [Fact]
    public void The_flight_faces_along_each_next_segment_and_the_last_point_does_not_turn_it_again()
    {
        var (move, _) = CurveFlight(1f);
        var frames = 0;
        while (move.isRun && frames++ < 100)
        {
            var before = move.index;
            Host.RunFrame();
            // A changed index means a point was just reached, and the object must now face from
            // that point to the next. The final arrival is left out because no segment follows it.
            if (move.index != before && move.isRun)
            {
                var d = move.pointsList[move.index] - move.pointsList[move.index - 1];
                Assert.Equal(MathF.Atan2(d.Y, d.X) * 57.29578f, Signed(move.Transform.LocalEulerAngles.Z), 2);
            }
        }

        Assert.False(move.isRun);

        // Heading set on reaching point 19 (towards point 20) is what it keeps at the end.
        var lastSegment = move.pointsList[20] - move.pointsList[19];
        Assert.Equal(MathF.Atan2(lastSegment.Y, lastSegment.X) * 57.29578f, Signed(move.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(Vector3.One, move.Transform.LocalScale);
    }

    [Fact]
    public void A_curve_flight_without_a_state_machine_simply_stops_and_a_second_enable_starts_from_where_it_stands()
    {
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var obj = new SceneObject("Leaf");
        obj.SetActive(false);
        var move = obj.AddComponent<KMoveToTargetByCurve>();
        // Target and control are the same point and the start is the origin, so the whole flight
        // runs along x.
        move.mTargetTrans = target.Transform;
        move.controlTrans = target.Transform;
        move.mTargetScale = 1f;
        move.speed = 10f;
        obj.SetActive(true);
        Host.RunUntil(() => !move.isRun, 5);
        Assert.Equal(new Vector3(1f, 0f, 0f), obj.Transform.LocalPosition);

        // Enabling again does not put the object back at its start: it sets off from x 1, and one
        // frame already takes it below that.
        move.Enabled = false;
        move.Enabled = true;
        Host.RunFrame();

        // Back towards the origin point first.
        Assert.True(move.isRun);
        Assert.True(obj.Transform.LocalPosition.X < 1f);
    }

    [Fact]
    public void A_random_offset_moves_end_and_control_diagonally_by_the_same_sign_within_range()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var (move, _) = CurveFlight(1f);
            move.mOffsetRange = 1f;
            move.mRandom = new Random(seed);
            // CurveFlight has already worked out the points without an offset; switching off and
            // on makes them anew with the new range and seed. No frame has run, so the start is
            // still the origin.
            move.Enabled = false;
            move.Enabled = true;

            var end = move.pointsList[^1] - new Vector3(4f, 0f, 0f);
            // Equal x and y mean a diagonal offset, and its size lies between half the range and
            // the full range.
            Assert.Equal(end.X, end.Y, 4);
            Assert.InRange(MathF.Abs(end.X), 0.5f, 1f);

            // The control point shows in the curve's middle point: 0.25·O + 0.5·C + 0.25·E.
            var mid = move.pointsList[10];
            var control = (mid - (0.25f * move.pointsList[^1])) / 0.5f;
            var offset = control - new Vector3(2f, 3f, 0f);
            Assert.Equal(offset.X, offset.Y, 3);
            Assert.Equal(MathF.Sign(end.X), MathF.Sign(offset.X));
            Assert.InRange(MathF.Abs(offset.X), 0.5f - 1e-3f, 1f + 1e-3f);
            // Removes this seed's flying object, so that flights do not pile up in the world.
            SceneObject.Destroy(move.SceneObject);
        }
    }

    [Fact]
    public void The_scale_animation_pauses_when_disabled_and_goes_on_when_played()
    {
        var obj = new SceneObject("Pop");
        var anim = obj.AddComponent<KScaleAnim>();
        anim.time = 1f;
        anim.scale = 2f;
        anim.StartAnim();
        Host.AdvanceSeconds(0.5);
        var halfway = obj.Transform.LocalScale;
        // A wide range, so that the check does not depend on the exact easing curve.
        Assert.InRange(halfway.X, 1.1f, 1.95f);

        anim.Enabled = false;
        // Longer than the half second that was left, so an animation still running would have
        // reached its end.
        Host.AdvanceSeconds(1);
        Assert.Equal(halfway, obj.Transform.LocalScale);
        Assert.True(anim.mTweener.IsPaused);

        // Plays the tween itself while the component stays disabled; it goes on from the paused
        // scale and finishes at 2.
        anim.mTweener.Play();
        Host.AdvanceSeconds(1);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void The_spiral_turns_5_degrees_a_frame_about_its_centre_and_climbs_along_its_own_up()
    {
        var centre = new SceneObject("Centre");
        centre.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var obj = new SceneObject("Spark");
        obj.Transform.LocalPosition = new Vector3(3f, 1f, 0f);
        var spiral = obj.AddComponent<KSpiralMove>();
        spiral.targetGo = centre;
        spiral.speed = 0f;

        // 18 frames of 5 degrees make 90. With speed 0 the distance stays 2, so the object goes
        // from (3, 1) to (1, -1).
        Host.RunFrames(18);

        // 90 degrees clockwise about the centre: from its right to below it, facing right.
        Assert.True(spiral.mIsRun);
        Assert.Equal(1f, obj.Transform.Position.X, 3);
        Assert.Equal(-1f, obj.Transform.Position.Y, 3);
        Assert.Equal(-90f, Signed(obj.Transform.EulerAngles.Z), 2);

        // One unit along its up (now pointing right), then the turn: √5 from the centre.
        spiral.speed = 60f;
        Host.RunFrame();
        var fromCentre = obj.Transform.Position - centre.Transform.Position;
        Assert.Equal(MathF.Sqrt(5f), fromCentre.Length(), 3);
    }

    /// <summary>
    /// Brings an angle read as 0 to 360 into the range that Atan2 and the expected values use: 270
    /// becomes -90, while 180 stays as it is.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
