/*
 * Checks the room camera's sideways movement: the bounds, the drift, dragging with a finger,
 * travel to a chosen place and the return to the middle. Camera builds a world with one
 * controller, runs a frame so that its context exists, and then sets fixed bounds. The context
 * holds one current mover, and the controller's methods exchange it. Some tests call a mover's
 * Update by hand for exact steps, while others let the host run frames and tweens.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Decoration;

/// <summary>
/// The controller's random source is static and the world is started anew by each test, so these
/// tests must not run beside others that use them.
/// </summary>
[Collection(GameSingletonCollection.Name)]
public sealed class CameraTests
{
    /// <summary>
    /// The rows fit a background 14.4 units wide and 100 pixels to a unit. At 1536x2048 the view is
    /// 12.8 high and 12.8 * 0.75 = 9.6 wide, leaving (14.4 - 9.6) / 2 = 2.4. A view wider than the
    /// background gives 0, not a negative bound.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 720, 1280, 3.6f)]
    [InlineData(1536, 2048, 720, 1280, 2.4f)]
    [InlineData(1280, 720, 1280, 720, 0.8f)]
    [InlineData(1280, 1024, 1280, 720, 0.8f)]
    [InlineData(2560, 1080, 1280, 720, 0f)]
    public void Bounds_are_half_the_hidden_background_to_either_side(int width, int height, int refX, int refY, float maxX)
    {
        var rect = KCameraMoveContext.CalculateFunc(width, height, refX, refY);

        Assert.Equal(maxX, rect.maxX, 4);
        Assert.Equal(-maxX, rect.sinX, 4);
    }

    private static (HeadlessHost Host, KCameraCtrl Ctrl) Camera(float bound = 3.6f)
    {
        var host = TestRun.StartWorld();
        // A constant draw makes the drift start the same way in each run.
        KCameraCtrl.RandomDraw = static () => 0;
        var go = SceneObject.CreateIn(host.World.Scenes.ActiveScene, "Main Camera");
        go.Tag = "MainCamera";
        go.AddComponent<Camera>();
        var ctrl = go.AddComponent<KCameraCtrl>();
        host.RunFrame();
        // Set after the frame, so the tests' bounds don't depend on the size of the host's window.
        ctrl.mContext!.mCameraRect = new CameraRect(-bound, bound);
        return (host, ctrl);
    }

    [Fact]
    public void Drift_reverses_exactly_at_a_bound()
    {
        var (_, ctrl) = Camera();
        var drift = new KCameraMove_Self(ctrl.Transform, ctrl.mContext!) { mDir = 1 };
        ctrl.Transform.LocalPosition = new Vector3(3.59f, 0f, -10f);

        // At 0.2 units a second the step is 0.02. From 3.59 it would reach 3.61, past the bound of
        // 3.6, so the direction turns first and the camera goes to 3.57.
        drift.Update(0.1f);

        Assert.Equal(3.57f, ctrl.Transform.LocalPosition.X, 4);
        Assert.Equal(-1, drift.mDir);
        Assert.Equal(-10f, ctrl.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Drift_stays_in_the_middle_when_the_view_is_as_wide_as_the_background()
    {
        // Both bounds are 0, so a step to either side would leave the range. The position must be
        // exactly 0 after each frame, without trembling.
        var (host, ctrl) = Camera(bound: 0f);
        ctrl.mContext!.SetKCameraMove(new KCameraMove_Self(ctrl.Transform, ctrl.mContext));
        ctrl.Transform.LocalPosition = new Vector3(0f, 0f, -10f);

        for (var frame = 0; frame < 5; frame++)
        {
            host.RunFrame();
            Assert.Equal(0f, ctrl.Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void A_drag_step_past_a_bound_is_dropped_whole_and_dragging_right_moves_the_camera_left()
    {
        var (host, ctrl) = Camera();
        ctrl.Transform.LocalPosition = new Vector3(3.55f, 0f, -10f);
        // Set before the drag begins, because the first step is measured from here.
        host.World.Input.PointerPosition = new Vector2(600f, 300f);
        ctrl.CameraMove_Self2Finger();
        var finger = (KCameraMove_Finger)ctrl.mContext!.mKCameraMove!;

        host.World.Input.PointerPosition = new Vector2(590f, 300f);
        // Ten pixels to the left ask for 0.1 units to the right. That would be 3.65, so the camera
        // stays at 3.55 and is not moved up to the bound.
        finger.Update(0.016f);
        Assert.Equal(3.55f, ctrl.Transform.LocalPosition.X, 4);

        host.World.Input.PointerPosition = new Vector2(640f, 300f);
        // Measured from 590, so the dropped step still counted as the last pointer position: 50
        // pixels are 0.5 units, and 3.55 - 0.5 = 3.05.
        finger.Update(0.016f);
        Assert.Equal(3.05f, ctrl.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// 0 is the left bound, 0.5 the middle and 1 the right bound; proportions outside that range
    /// stop at the nearer bound.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 3.6f)]
    [InlineData(1.7f, 3.6f)]
    [InlineData(-2f, -3.6f)]
    public void Travel_goes_to_the_proportion_of_the_way_at_ten_units_a_second(float proportion, float target)
    {
        var (host, ctrl) = Camera();
        ctrl.Transform.LocalPosition = new Vector3(1f, 0f, -10f);
        // Makes the travel mover current, which the next call needs. It also starts a tween of its
        // own, so the position is set again and that tween is killed.
        ctrl.CamerMove_Self2Process_Fixed([]);
        ctrl.Transform.LocalPosition = new Vector3(1f, 0f, -10f);
        var travel = (KCameraMove_Process)ctrl.mContext!.mKCameraMove!;
        travel.mTweener.Kill();

        ctrl.CamerMove_Self2Process(proportion);

        // From 1 to 0 takes 0.1 s. The longest case, from 1 to -3.6, takes 0.46 s, so the half
        // second below is enough.
        Assert.Equal(MathF.Abs(target - 1f) * 0.1f, travel.mTweener.Duration, 4);
        host.AdvanceSeconds(0.5);
        Assert.Equal(target, ctrl.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_target_within_a_hundredth_starts_no_tween_and_travel_only_answers_while_it_is_current()
    {
        var (_, ctrl) = Camera();
        // The drift is current here, so the request must be ignored and must not change the mover.
        ctrl.CamerMove_Self2Process(1f);
        Assert.IsType<KCameraMove_Self>(ctrl.mContext!.mKCameraMove);

        ctrl.CamerMove_Self2Process_Fixed([]);
        var travel = (KCameraMove_Process)ctrl.mContext.mKCameraMove!;
        travel.mTweener.Kill();
        ctrl.Transform.LocalPosition = new Vector3(0.005f, 0f, -10f);

        // The target is 0 and the camera is 0.005 away, less than 0.01, so it stays where it is
        // and is not snapped to the target.
        ctrl.CamerMove_Self2Process(0.5f);

        Assert.False(travel.mTweener.IsActive);
        Assert.Equal(0.005f, ctrl.Transform.LocalPosition.X);
    }

    [Fact]
    public void Returning_tweens_to_the_middle_then_drifts_and_a_drag_stops_the_return()
    {
        var (host, ctrl) = Camera();
        ctrl.CamerMove_Self2Process_Fixed([]);
        host.AdvanceSeconds(1);
        Assert.Equal(-3.6f, ctrl.Transform.LocalPosition.X, 3);

        ctrl.CamerMove_Process2Self();
        // No mover is current during the return, so the drift can't pull against the tween.
        Assert.Null(ctrl.mContext!.mKCameraMove);
        Assert.Equal(3.6f * 0.15f, ctrl.mTweener.Duration, 3);
        // The return lasts 3.6 * 0.15 = 0.54 s, so the drag breaks in while it is still running.
        // The half second after that would carry an unstopped tween to its end.
        host.AdvanceSeconds(0.3);
        ctrl.CameraMove_Self2Finger();
        var stoppedAt = ctrl.Transform.LocalPosition.X;
        host.AdvanceSeconds(0.5);
        Assert.IsType<KCameraMove_Finger>(ctrl.mContext.mKCameraMove);
        Assert.Equal(stoppedAt, ctrl.Transform.LocalPosition.X, 4);

        ctrl.CamerMove_Finger2Self();
        host.AdvanceSeconds(1);
        Assert.IsType<KCameraMove_Self>(ctrl.mContext.mKCameraMove);

        // Back in the middle, then at most a second of drift at 0.2 units a second.
        Assert.InRange(ctrl.Transform.LocalPosition.X, 0.1f, 0.2f);
    }
}
