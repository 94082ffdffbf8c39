/*
 * Wins a level, taps Home on the win panel and follows one coin flight until the main scene is
 * back. The checks run in time order on a single run: the balance right after take-off, a coin and
 * the counter part-way through, then the final figure on the win panel and again on the start
 * panel. The waits move the game's clock on, so a check moved up or down would see a different
 * moment of the flight.
 */
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Play.Input;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>A won level's reward, taken with a tap: the coins fly to the counter and it counts up with the coin sound before the game goes on.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class CoinFlyPlayTests
{
    [Fact]
    public void Home_on_the_win_panel_flies_the_reward_to_the_counter_counting_up_then_goes_home()
    {
        using var run = InputPlay.Boot();
        InputPlay.PlayCurrentLevel(run);
        var win = InputPlay.WinLevel(run);
        InputPlay.CloseInterstitial(run);
        var ctrl = (PanelCtrl_GameWin)run.Game.KUIManager.GetCtrl(KConst.U_GameWinUI)!;
        // The balance and both counters are later compared with this amount alone, which holds
        // because the run starts with no coins.
        var reward = ctrl.mRewordCoins;
        Assert.True(reward > 0);
        Assert.True(run.RunUntil(() => win.homeBtn!.CanTakeFocus && !run.InputBanned, 10), "home cannot be tapped");

        run.Tap(win.homeBtn!);
        var fly = win.coinFly!;
        Assert.True(run.RunUntil(() => fly.IsFlying, 1), "no coins flew");

        // Paid at once, shown as they land.
        Assert.Equal(reward, run.Coins);
        Assert.True(run.RunUntil(() => run.Game.KAudioManager.Pool.Any(s => s.source is { IsPlaying: true, Clip.Name: "coins" }), 0.2), "the coin sound did not play");
        var counter = UIScreen.ScreenRectOf((RectTransform)win.allCoinsText!.Transform).Center;
        var from = UIScreen.ScreenRectOf((RectTransform)win.normalText!.Transform).Center;
        run.RunSeconds(fly.flightSeconds * 0.3);
        var coin = (RectTransform)fly.Transform.GetChild(0);
        Assert.True(coin.SceneObject.ActiveInHierarchy);
        var at = UIScreen.ScreenRectOf(coin).Center;
        // The smaller X goes first because the counter may lie on either side of the reward text.
        Assert.InRange(at.X, MathF.Min(from.X, counter.X), MathF.Max(from.X, counter.X));
        var shown = int.Parse(win.allCoinsText.Value, System.Globalization.CultureInfo.InvariantCulture);
        // With a reward of 50 the range is 0 to 49, so a counter that jumps to the total before
        // the coins land fails here.
        Assert.InRange(shown, 0, reward - 1);
        Assert.NotNull(run.Shown<Panel_GameWin>(KConst.U_GameWinUI));

        Assert.True(run.RunUntil(() => !fly.IsFlying, fly.Duration + 0.5), "the coins never landed");
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), win.allCoinsText.Value);
        Assert.True(run.RunUntil(() => run.ActiveScene == KConst.S_SceneMain && run.Shown<Panel_Start>(KConst.U_StartUI) is not null, 30), "home did not come");
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), InputPlay.Start(run).coinsTxt!.Value);
    }
}
