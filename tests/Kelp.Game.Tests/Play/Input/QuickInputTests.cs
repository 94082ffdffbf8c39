using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Input;

/// <summary>A press and release inside one frame (a quick touchpad tap, an instant key) is a tap and a key press all the same.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class QuickInputTests
{
    [Fact]
    public void A_click_inside_one_frame_opens_the_settings_and_an_instant_escape_closes_them()
    {
        using var run = InputPlay.Boot();
        var start = InputPlay.Start(run);
        Assert.True(run.RunUntil(() => start.setupBtn!.CanTakeFocus, 10));

        run.Host.Input.QuickClick(UIScreen.ScreenCenterOf((RectTransform)start.setupBtn!.Transform));
        run.RunFrames(3);
        Assert.Equal(KConst.U_SetupUI, run.TopPanel);
        InputPlay.Settle(run);

        run.Host.Input.QuickKey(Key.Escape);
        run.RunFrames(3);
        Assert.Equal(KConst.U_StartUI, run.TopPanel);
        Assert.Null(run.Run.Simulator!.ExitDialog);
    }

    [Fact]
    public void Reports_between_two_frames_reach_the_frames_once_each_and_in_order()
    {
        using var host = new HeadlessHost();
        var queue = new InputEdgeQueue();
        var recorder = new Recorder();
        host.World.AddSystem(recorder);
        var seen = recorder.Seen;

        void Frame()
        {
            host.Input.Enqueue(s => queue.Apply(s));
            host.RunFrame();
        }

        // Two quick clicks and two quick presses in one gap: one of each per frame.
        queue.Primary(true);
        queue.Primary(false);
        queue.Primary(true);
        queue.Primary(false);
        queue.KeyEvent(Key.Space, true);
        queue.KeyEvent(Key.Space, false);
        queue.KeyEvent(Key.Space, true);
        queue.KeyEvent(Key.Space, false);
        Frame();
        Frame();
        Frame();

        // A press held over frames, then released.
        queue.Primary(true);
        Frame();
        Frame();
        queue.Primary(false);
        Frame();

        // The second click waits behind the first; the keys wait behind the clicks they came after.
        Assert.Equal(["PR|", "PR|DU", "|DU", "Ph|", "h|", "R|"], seen);
    }

    private sealed class Recorder : Kelp.Engine.Core.IFrameSystem
    {
        public List<string> Seen { get; } = [];

        public Kelp.Engine.Core.FramePhase Phase => Kelp.Engine.Core.FramePhase.Input;

        public int Order => 0;

        public void Run(Kelp.Engine.Core.World world)
        {
            var state = world.Input;
            Seen.Add($"{(state.PrimaryPressed ? "P" : "")}{(state.PrimaryReleased ? "R" : "")}{(state.PrimaryHeld ? "h" : "")}"
                + $"|{(state.IsKeyDown(Key.Space) ? "D" : "")}{(state.IsKeyUp(Key.Space) ? "U" : "")}{(state.IsKeyHeld(Key.Space) ? "h" : "")}");
        }
    }
}
