/*
 * Plays the game headlessly with pad input only and checks the focus, the panel on top, the exit
 * dialog and the chosen prop. The helpers at the end carry the navigation: PadTo walks the focus
 * to a control, Opens and BackToStart open and close a panel over the start panel,
 * PadThroughDialog reaches the props, and Steps times focus moves under a held stick. Tests wait
 * until a button can take focus before they navigate, because PadTo only has a limited number of
 * presses.
 */
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Play.Input;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Pad;

/// <summary>A player with only a game pad: the D-pad or the stick moves the focus, A presses, B goes back, Start opens the settings.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class PadPlayTests
{
    [Fact]
    public void The_pad_alone_gets_from_the_loading_screen_into_a_level_and_chooses_a_prop()
    {
        using var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = Kelp.Testing.Repository.Content, SimulatorSeed = 1 });
        Assert.True(run.RunToLoadingPanel());
        InputPlay.Settle(run);

        // The loading panel's one control needs no focus first.
        run.PressPad(PadButton.A);
        Assert.True(run.RunUntil(() => run.ActiveScene == KConst.S_SceneMain && run.Shown<Panel_Start>(KConst.U_StartUI) is not null, 30), "A did not continue");
        InputPlay.Settle(run);
        var start = InputPlay.Start(run);
        Assert.True(run.RunUntil(() => start.startBtn!.CanTakeFocus, 10));

        Assert.True(PadTo(run, start.startBtn!), "the D-pad never reached Play");
        run.PressPad(PadButton.A);
        Assert.True(run.RunUntil(() => run.ActiveScene != KConst.S_SceneMain && run.Shown<Panel_GameUI>(KConst.U_GameUI) is not null, 30), "A on Play started no level");

        var group = PadThroughDialog(run);
        var props = InputPlay.Props(group);
        // Matching goes by scene object, since the focused component need not be the prop
        // component itself. The same match then finds the prop that A is about to choose.
        Assert.True(PadTo(run, c => props.Any(p => p.SceneObject == c.SceneObject)), "the D-pad never reached a prop");
        var chosen = props.Single(p => p.SceneObject == KUIKeyFocus.Current!.Focused!.SceneObject);

        run.PressPad(PadButton.A);
        run.RunFrames(3);

        Assert.True(run.InputBanned, "no choice is playing out");
        Assert.True(chosen.mKResultNode!.SceneObject.ActiveSelf, $"{chosen.Name} was not chosen");
        // The result node is the sign of a choice: active on the focused prop, inactive on the
        // rest, so one press must not choose two.
        Assert.All(props.Where(p => p != chosen), p => Assert.False(p.mKResultNode!.SceneObject.ActiveSelf, $"{p.Name} was chosen too"));
    }

    [Fact]
    public void Start_opens_the_settings_B_closes_them_and_a_second_B_asks_to_quit_which_B_answers()
    {
        // Counts calls to the quit callback, which must stay at zero to the end: B answers the
        // question by staying in the game.
        var quits = 0;
        using var run = InputPlay.Boot(_quit: () => quits++);
        var start = InputPlay.Start(run);
        Assert.True(run.RunUntil(() => start.setupBtn!.CanTakeFocus, 10));
        var sim = run.Run.Simulator!;

        Opens(run, PadButton.Start, KConst.U_SetupUI);

        // Start over the settings opens nothing more; B closes them.
        run.PressPad(PadButton.Start);
        run.RunFrames(3);
        Assert.Equal(KConst.U_SetupUI, run.TopPanel);
        BackToStart(run);

        InputPlay.Settle(run);
        run.PressPad(PadButton.B);
        run.RunFrames(2);
        Assert.NotNull(sim.ExitDialog);
        Assert.True(run.NativeViewCovers);

        // Under the dialog the pad reaches nothing of the game.
        run.PressPad(PadButton.Start);
        run.RunFrames(3);
        // The start panel still on top means Start opened no settings behind the dialog.
        Assert.Equal(KConst.U_StartUI, run.TopPanel);

        run.PressPad(PadButton.B);
        run.RunSeconds(1);
        Assert.Null(sim.ExitDialog);
        // A closed dialog alone would not tell staying from quitting, so the count and the scene
        // are checked as well.
        Assert.Equal(0, quits);
        Assert.Equal(KConst.S_SceneMain, run.ActiveScene);
    }

    [Fact]
    public void A_on_the_level_button_opens_the_level_select_and_B_closes_it()
    {
        using var run = InputPlay.Boot();
        var start = InputPlay.Start(run);
        Assert.True(run.RunUntil(() => start.levelBtn!.CanTakeFocus, 10));

        Assert.True(PadTo(run, start.levelBtn!), "the D-pad never reached the level button");
        Opens(run, PadButton.A, KConst.U_SelectLvUI);

        BackToStart(run);
    }

    [Theory]
    [InlineData("jp", "ゲームを終了しますか？")]
    [InlineData("zh-hk", "退出遊戲？")]
    [InlineData("zh-cn", "退出游戏？")]
    public void B_asks_in_the_language_given_by_the_tables_own_key(string language, string title)
    {
        using var run = InputPlay.Boot(_language: language);

        run.PressPad(PadButton.B);
        run.RunFrames(2);

        Assert.Equal(title, run.Run.Simulator!.ExitDialog?.Title);
        // The first check reads the dialog's own title. This one wants the same text in the last
        // drawn frame, so a title that is set but not shown fails.
        Assert.Contains(run.Host.Renderer.LastFrame, r => r.Text == title);
    }

    [Fact]
    public void A_resting_stick_moves_nothing_and_a_held_one_steps_once_then_repeats()
    {
        using var run = InputPlay.Boot();
        var start = InputPlay.Start(run);
        Assert.True(run.RunUntil(() => start.startBtn!.CanTakeFocus, 10));
        var focus = KUIKeyFocus.Current!;

        // A worn stick that rests a little off the centre, wandering inside the dead zone.
        run.MoveStick(0.2f, -0.1f);
        run.RunSeconds(1);
        run.MoveStick(-0.25f, 0.3f);
        run.RunSeconds(1);
        // The second position lies about 0.39 from the centre (the root of 0.25² + 0.3²) and must
        // still give no focus at all.
        Assert.Null(focus.Focused);

        // One second has to hold at least five steps for the loop below to have several intervals
        // to measure.
        var steps = Steps(run, focus, 0.9f, 0.1f, 1.0);

        // One step at once, the next after the repeat delay, then one every interval.
        Assert.True(steps.Count >= 5, $"{steps.Count} steps in a second");
        Assert.Equal(0, steps[0], 3);
        // Focus moves are seen only at frame ends, so the measured gaps may differ from the
        // constants by up to 0.03 s.
        Assert.Equal(PadNavigation.RepeatDelay, steps[1] - steps[0], 0.03);
        for (var i = 2; i < steps.Count; i++)
        {
            Assert.Equal(PadNavigation.RepeatInterval, steps[i] - steps[i - 1], 0.03);
        }

        // Let go (back into the dead zone): the focus stays where it is.
        var held = focus.Focused;
        // Steps notes the focus before it moves the stick, so a step caused by letting go would
        // show up here too.
        Assert.Empty(Steps(run, focus, 0.1f, 0f, 1.0));
        Assert.Same(held, focus.Focused);
    }

    [Fact]
    public void A_D_pad_press_is_one_step_and_down_goes_on_as_right_does()
    {
        using var run = InputPlay.Boot();
        var start = InputPlay.Start(run);
        Assert.True(run.RunUntil(() => start.startBtn!.CanTakeFocus, 10));
        var focus = KUIKeyFocus.Current!;

        // Nothing has the focus yet, so this press gives it to a first control. Down must then
        // move to another control and Up return to the first, which makes the two a step forward
        // and a step back.
        run.PressPad(PadButton.DPadRight);
        var first = focus.Focused;
        run.PressPad(PadButton.DPadDown);
        var second = focus.Focused;
        run.PressPad(PadButton.DPadUp);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(first, focus.Focused);
    }

    /// <summary>Moves the stick to (x, y) and holds it there: the seconds after the move at which the focus moved.</summary>
    private static List<double> Steps(HeadlessGameRun _run, KUIKeyFocus _focus, float _x, float _y, double _seconds)
    {
        var steps = new List<double>();
        // Read before the stick moves, while the clock is read after. A step taken inside
        // MoveStick is thus found on the first pass, before any frame runs, and recorded as 0.
        var last = _focus.Focused;
        _run.MoveStick(_x, _y);
        var began = _run.World.Time.Seconds;
        while (true)
        {
            if (_focus.Focused != last)
            {
                steps.Add(_run.World.Time.Seconds - began);
                last = _focus.Focused;
            }

            // Checked after the focus, so a step in the last frame still counts. The list is
            // returned at the first frame at or past the limit.
            if (_run.World.Time.Seconds - began >= _seconds)
            {
                return steps;
            }

            _run.RunFrames(1);
        }
    }

    private static void Opens(HeadlessGameRun _run, PadButton _button, string _panel)
    {
        _run.PressPad(_button);
        // The failure text names the panel that is on top instead, which tells a press that did
        // nothing from one that opened another panel.
        Assert.True(_run.RunUntil(() => _run.TopPanel == _panel, 5), $"{_button} did not open {_panel}: {_run.TopPanel} is on top");
        InputPlay.Settle(_run);
    }

    /// <summary>B closes the panel over the start panel, and asks nothing.</summary>
    private static void BackToStart(HeadlessGameRun _run)
    {
        _run.PressPad(PadButton.B);
        _run.RunFrames(3);
        Assert.Equal(KConst.U_StartUI, _run.TopPanel);
        // One press of B must do one thing: if it closed the panel and also reached the start
        // panel beneath, the exit dialog would be open here.
        Assert.Null(_run.Run.Simulator!.ExitDialog);
    }

    /// <summary>
    /// Wants this exact component focused; the overload below takes a looser test.
    /// </summary>
    private static bool PadTo(HeadlessGameRun _run, Component _target) => PadTo(_run, c => c == _target);

    /// <summary>Presses the D-pad's right until a control that fits has the focus; false when a whole round passes without it.</summary>
    private static bool PadTo(HeadlessGameRun _run, Func<Component, bool> _fits)
    {
        var focus = KUIKeyFocus.Current!;
        // The round is bounded by twenty presses, not by noticing a control come back. Each pass
        // presses before it looks, so a control that already has the focus is accepted only once
        // the focus returns to it. A panel with more than twenty controls would need a higher
        // bound.
        for (var i = 0; i < 20; i++)
        {
            _run.PressPad(PadButton.DPadRight);
            if (focus.Focused is { } focused && _fits(focused))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Presses A on the dialog until the part's props have grown in with no dialog over them.</summary>
    private static KLevelProcess_Prop PadThroughDialog(HeadlessGameRun _run)
    {
        // The limit is sixty seconds of game time, which advances only as frames are run below.
        var end = _run.World.Time.Seconds + 60;
        while (_run.World.Time.Seconds < end)
        {
            var dialog = _run.Shown<Panel_Dialog>(KConst.U_DialogUI);
            if (dialog is null && InputPlay.GrownGroup(_run) is { } group)
            {
                return group;
            }

            // A is pressed only while a dialog is up and input is allowed. In the other states,
            // such as props still growing, a single frame passes and everything is looked at
            // again, so no stray press can choose a prop.
            if (dialog is not null && !_run.InputBanned)
            {
                _run.PressPad(PadButton.A);
                _run.RunSeconds(0.3);
                continue;
            }

            _run.RunFrames(1);
        }

        throw new InvalidOperationException("the props did not grow in under A presses");
    }
}
