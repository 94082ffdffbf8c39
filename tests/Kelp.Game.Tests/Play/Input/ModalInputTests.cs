/*
 * Opens a rewarded video or the native exit dialog over a panel and sends keys that would act on
 * that panel if they got through. Coins and game events are recorded before the keys and compared
 * after them. The two video tests then watch the video to its end and check that its own result
 * arrives once. That order matters: the checks made under the video separate a leaked key from the
 * effect of the reward.
 */
using Kelp.Engine.Input;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Input;

/// <summary>A full-screen video or a native dialog owns every input while it shows: pointer and keys.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class ModalInputTests
{
    [Fact]
    public void Enter_on_the_focused_home_button_under_the_win_video_does_nothing_and_the_video_pays_once()
    {
        using var run = InputPlay.Boot();
        var closes = 0;
        run.Game.AddEvent(KEventName.E_CloseInGameUI, _ => closes++);
        var mains = 0;
        // Added after Boot has shown the start panel, so the count covers just the return from the
        // level.
        run.Game.AddEvent(KEventName.E_UIShow, p => mains += p[0] as string == KConst.U_StartUI ? 1 : 0);
        InputPlay.PlayCurrentLevel(run);
        var win = InputPlay.WinLevel(run);
        InputPlay.CloseInterstitial(run);
        InputPlay.WaitForVideo(run);
        // Reward and factor are read while the win panel is up; the expected gain is their
        // product, so a reward of 20 with a factor of 3 would add 60.
        var reward = ((PanelCtrl_GameWin)run.Game.KUIManager.GetCtrl(KConst.U_GameWinUI)!).mRewordCoins;
        var times = KGameInit.Instance.KGameConfig!.AdsRewordTimes;
        var coins = run.Coins;

        // The focus goes to the home button before the video opens, so that a leaked Enter would
        // have something to press.
        Assert.True(InputPlay.TabTo(run, win.homeBtn!));
        run.Tap(win.getTimeCoinsBtn!);
        run.RunFrames(2);
        Assert.True(run.NativeViewCovers);
        run.Press(Key.Enter);
        run.Press(Key.Space);
        run.RunSeconds(1);
        Assert.Equal(coins, run.Coins);
        Assert.Equal(0, closes);

        InputPlay.WatchVideoToItsEnd(run);
        Assert.True(run.RunUntil(() => run.ActiveScene == KConst.S_SceneMain && run.Shown<Panel_Start>(KConst.U_StartUI) is not null, 20));
        // Extra time in which a second payout or a second close would show up in the counts.
        run.RunSeconds(2);

        Assert.Equal(coins + (reward * times), run.Coins);
        Assert.Equal(1, closes);
        Assert.Equal(1, mains);
    }

    [Fact]
    public void Relive_for_coins_under_the_relive_video_takes_no_coins_and_the_watched_video_replays_the_part()
    {
        using var run = InputPlay.Boot();
        InputPlay.PlayCurrentLevel(run);
        var relevels = 0;
        run.Game.AddEvent(KEventName.E_ReLevel, _ => relevels++);
        var resets = new List<int>();
        run.Game.AddEvent(KEventName.E_PartReset, p => resets.Add((int)p[0]));
        var lose = InputPlay.LoseSecondPart(run);
        var price = KGameInit.Instance.KGameConfig!.ReliveCoins;
        // Makes the relive affordable; with too few coins a leaked Enter would be refused and the
        // test would prove nothing.
        run.Game.KGameDataManager.AddCoins(price * 2);
        var coins = run.Coins;
        InputPlay.WaitForVideo(run);

        Assert.True(InputPlay.TabTo(run, lose.useCoinBtn!));
        run.Tap(lose.audioBtn!);
        run.RunFrames(2);
        Assert.True(run.NativeViewCovers);
        run.Press(Key.Enter);
        run.RunSeconds(1);
        Assert.Equal(coins, run.Coins);
        Assert.Empty(resets);

        InputPlay.WatchVideoToItsEnd(run);

        Assert.Equal(coins, run.Coins);
        // Part indices start at 0, so 1 is the second part, the one lost. It is reset once, and
        // the level as a whole is not restarted.
        Assert.Equal([1], resets);
        Assert.Equal(0, relevels);
        Assert.Null(run.Shown<Panel_GameLose>(KConst.U_GameLoseUI));
    }

    [Fact]
    public void Keys_do_not_reach_the_start_panel_under_a_native_dialog()
    {
        using var run = InputPlay.Boot();
        run.Press(Key.Escape);
        run.RunFrames(2);
        Assert.NotNull(run.Run.Simulator!.ExitDialog);
        var coins = run.Coins;

        // Space is the start panel's coin key, Tab and Enter would press its buttons.
        run.Press(Key.Space);
        run.Press(Key.Tab);
        run.Press(Key.Enter);
        run.RunSeconds(1);

        Assert.Equal(coins, run.Coins);
        // No focus at all shows that Tab was held back too, not only the keys that press.
        Assert.Null(KUIKeyFocus.Current!.Focused);
        Assert.Equal(KConst.U_StartUI, run.TopPanel);
        Assert.NotNull(run.Run.Simulator.ExitDialog);
    }
}
