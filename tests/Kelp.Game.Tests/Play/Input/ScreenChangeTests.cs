using System.Numerics;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Input;

/// <summary>Input aimed at a screen never acts on the next one: taps that follow the one that changed the screen wait until it has been seen.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class ScreenChangeTests
{
    [Fact]
    public void Continue_tapped_the_frame_the_loading_panel_shows_enters_the_main_scene()
    {
        // Nothing took a tap before the loading panel, so it waits for nothing: the first screen of the run.
        using var run = Kelp.Composition.HeadlessGameRun.Start(new Kelp.Composition.GameRunOptions { ContentDirectory = Kelp.Testing.Repository.Content, SimulatorSeed = 1 });
        Panel_Loading? loading = null;
        Assert.True(run.RunUntil(() => (loading = run.Shown<Panel_Loading>(KConst.U_LoadingUI)) is { continueBtn.SceneObject.ActiveInHierarchy: true }, 30), "no loading panel");

        run.Tap(loading!.continueBtn!.SceneObject);

        Assert.True(run.RunUntil(() => run.ActiveScene == KConst.S_SceneMain && run.Shown<Panel_Start>(KConst.U_StartUI) is not null, 10), "the tap on Continue was held back");
    }

    [Fact]
    public void Six_quick_taps_on_play_start_level_4_and_leave_its_first_line_on_screen()
    {
        using var run = InputPlay.Boot();
        InputPlay.SelectLevel(run, 4);
        var lines = new List<string>();
        run.Game.AddEvent(KEventName.E_UIShow, p =>
        {
            if (p[0] as string == KConst.U_DialogUI && run.Game.GetCurrentContent() is { } line)
            {
                lines.Add(line.content);
            }
        });
        var start = InputPlay.Start(run);
        Assert.True(run.RunUntil(() => start.startBtn!.CanTakeFocus, 10));
        var play = UIScreen.ScreenCenterOf((RectTransform)start.startBtn!.Transform);

        for (var i = 0; i < 6; i++)
        {
            run.TapAt(play);
            run.RunSeconds(0.1 - (2 / 60.0));
        }

        // The first line types out in full (0.05 s a character) and stays: no tap skipped it.
        Assert.True(run.RunUntil(() => lines.Count > 0 && run.Shown<Panel_Dialog>(KConst.U_DialogUI)?.contentTxt?.Value == lines[0], 10));
        run.RunSeconds(1);
        var dialog = run.Shown<Panel_Dialog>(KConst.U_DialogUI);
        Assert.NotNull(dialog);
        Assert.Single(lines);
        Assert.Equal(lines[0], dialog.contentTxt!.Value);
    }

    [Fact]
    public void Taps_on_a_prop_while_a_dialog_plays_over_it_only_move_the_dialog_on()
    {
        using var run = InputPlay.Boot();
        InputPlay.SelectLevel(run, 12);
        InputPlay.PlayCurrentLevel(run);
        var group = InputPlay.WaitForProps(run);
        var prop = InputPlay.Props(group)[0];
        var point = run.Host.ScreenPointOf(prop.SceneObject);
        var dialogs = 0;
        run.Game.AddEvent(KEventName.E_DialogOver, _ => dialogs++);

        // A level's graph opens a dialog while the cards are up (the level's own first dialog row).
        run.Game.SendEvent(KEventName.E_DialogShow, 1201);
        Assert.True(run.RunUntil(() => run.Shown<Panel_Dialog>(KConst.U_DialogUI) is not null, 5));

        // A player taps where the prop is, fast, through the dialog and a moment past its end.
        var end = run.World.Time.Seconds + 8;
        while (run.World.Time.Seconds < end && !prop.mKResultNode!.SceneObject.ActiveSelf)
        {
            var wasOpen = run.Shown<Panel_Dialog>(KConst.U_DialogUI) is not null;
            run.TapAt(point);
            run.RunSeconds(0.1);
            if (dialogs > 0 && !wasOpen)
            {
                break;
            }
        }

        Assert.Equal(1, dialogs);
        Assert.False(prop.mKResultNode!.SceneObject.ActiveSelf, "a tap meant for the dialog chose the prop");
    }
}
