/*
 * Presses Escape on the start panel, in a level's dialog and in the settings, and checks that the
 * game asks before it ends. InputPlay.Boot takes a quit callback, which the tests use as a probe:
 * it counts quits or looks for the save file at the moment of quitting. The question itself is the
 * simulator's ExitDialog, null while nothing is asked, and its buttons are tapped where the
 * overlay draws them.
 */
using Kelp.Engine.Input;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Input;

/// <summary>The Back key (Escape) asks before the game ends, in the player's language, and quitting keeps the save.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class BackKeyTests
{
    [Theory]
    [InlineData("en", "Quit the game?", "Quit", "Keep playing")]
    [InlineData("zh-CN", "退出游戏？", "退出", "继续玩")]
    [InlineData("zh-HK", "退出遊戲？", "退出", "繼續玩")]
    [InlineData("ja", "ゲームを終了しますか？", "終了", "続ける")]
    [InlineData("ko", "게임을 종료할까요?", "종료", "계속하기")]
    public void Escape_on_the_start_panel_asks_first_and_keep_playing_stays(string language, string title, string quit, string stay)
    {
        var quits = 0;
        using var run = InputPlay.Boot(_language: language, _quit: () => quits++);
        var sim = run.Run.Simulator!;

        run.Press(Key.Escape);
        run.RunFrames(2);

        var ask = sim.ExitDialog;
        Assert.NotNull(ask);
        Assert.Equal((title, quit, stay), (ask.Title, ask.OkLabel, ask.CloseLabel));
        Assert.True(run.NativeViewCovers);
        Assert.Contains(run.Host.Renderer.LastFrame, r => r.Text == title);
        Assert.Equal(0, quits);

        run.TapAt(sim.Overlay.DialogButtonRect(ask, submit: false).Center);
        // A full second passes so that a quit arriving late would still be counted.
        run.RunSeconds(1);

        Assert.Null(sim.ExitDialog);
        Assert.Equal(0, quits);
        Assert.Equal(KConst.S_SceneMain, run.ActiveScene);
    }

    [Fact]
    public void Escape_in_a_level_dialog_asks_and_quit_writes_the_save_before_the_window_closes()
    {
        var data = Directory.CreateTempSubdirectory("kelp-input-quit-").FullName;
        try
        {
            // The game runs in a method of its own so that its using disposes the run before the
            // finally block deletes the folder.
            QuitWritesTheSave(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void QuitWritesTheSave(string data)
    {
        var saved = false;
        // The callback samples the file when it is called, so saved becomes true only if the save
        // was already on disk by then.
        using var run = InputPlay.Boot(_dataDirectory: data, _quit: () => saved = File.Exists(Path.Combine(data, KConst.O_DataFilePath)));
        InputPlay.PlayCurrentLevel(run);
        Assert.True(run.RunUntil(() => run.Shown<Panel_Dialog>(KConst.U_DialogUI) is not null, 10));
        var level = run.ActiveScene;
        // Removes any save written so far. If the file exists when the callback runs, it was
        // written after this point.
        File.Delete(Path.Combine(data, KConst.O_DataFilePath));

        run.Press(Key.Escape);
        run.RunFrames(2);
        var sim = run.Run.Simulator!;
        Assert.NotNull(sim.ExitDialog);
        Assert.Equal(level, run.ActiveScene);
        // Asking alone must not quit: the callback has not found a save so far.
        Assert.False(saved);

        run.TapAt(sim.Overlay.DialogButtonRect(sim.ExitDialog, submit: true).Center);

        Assert.True(saved, "the save was not written before quitting");
    }

    [Fact]
    public void Escape_closes_the_settings_and_a_second_escape_asks_to_quit()
    {
        using var run = InputPlay.Boot();
        var start = InputPlay.Start(run);
        // The button must be ready for input before the tap, as the start panel may still be
        // coming in.
        Assert.True(run.RunUntil(() => start.setupBtn!.CanTakeFocus, 10));
        run.Tap(start.setupBtn!);
        Assert.True(run.RunUntil(() => run.TopPanel == KConst.U_SetupUI, 5));
        InputPlay.Settle(run);
        var sim = run.Run.Simulator!;

        run.Press(Key.Escape);
        run.RunFrames(3);
        // The first Escape is used up by the settings panel: the start panel is on top again and
        // no question is open.
        Assert.Equal(KConst.U_StartUI, run.TopPanel);
        Assert.Null(sim.ExitDialog);

        run.Press(Key.Escape);
        run.RunFrames(2);
        Assert.NotNull(sim.ExitDialog);
    }
}
