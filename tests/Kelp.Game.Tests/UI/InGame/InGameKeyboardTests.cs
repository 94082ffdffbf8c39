/*
 * Opens the win and lose panels from the content assets and drives them with key presses, checking
 * focus, payment and restarts. The constructor puts simulated ads on the run's host and counts the
 * restart events in _reLevels, which the tests read to tell a restart from a mere close. Time
 * moves only as the tests run frames or advance seconds, so the steps between a key press and its
 * effect can be checked one by one.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.UI.InGame;

/// <summary>The in-game panels from their assets, worked with the keyboard only.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class InGameKeyboardTests : IDisposable
{
    private readonly UiRun _run = new(Repository.Content);
    private readonly SimLikeAds _ads;
    private int _reLevels;

    public InGameKeyboardTests()
    {
        _ads = new SimLikeAds(_run.Host);

        // The lose panel's routines run on the root's helper, as start-up adds it.
        KGameInit.AddComToKelpGameGo<TarnHelper>(false);
        _run.Game.AddEvent(KEventName.E_ReLevel, _ => _reLevels++);
    }

    public void Dispose()
    {
        _ads.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Collects where the focus lands after each Tab. The set drops repeats, so more presses than
    /// buttons are fine: eight presses go twice round four buttons. A press that leaves nothing
    /// focused adds a null, which makes a comparison with the buttons alone fail.
    /// </summary>
    private HashSet<Component?> TabRound(int _presses)
    {
        var seen = new HashSet<Component?>();
        for (var i = 0; i < _presses; i++)
        {
            _run.Host.PressKey(Key.Tab);
            seen.Add(_run.Focus.Focused);
        }

        return seen;
    }

    [Fact]
    public void Tab_reaches_every_button_of_the_win_panel_and_enter_on_restart_restarts_the_level()
    {
        var panel = _run.Open<Panel_GameWin>(KConst.U_GameWinUI);
        Assert.True(_ads.Covers);
        _ads.TapClose();

        Assert.Equal([panel.homeBtn, panel.restartBtn, panel.getTimeCoinsBtn, panel.nextBtn], TabRound(8));

        _run.TabTo(panel.restartBtn!);
        // The key is held by hand instead of through PressKey, so that the state after each of the
        // two frames can be checked on its own.
        _run.Host.Input.KeyDown(Key.Enter);
        _run.Host.RunFrame();
        Assert.Equal(0, _reLevels);
        _run.Host.RunFrame();
        _run.Host.Input.KeyUp(Key.Enter);

        // The reward flies to the counter first; the level restarts when it has landed.
        Assert.True(panel.coinFly!.IsFlying);
        Assert.Equal(0, _reLevels);
        _run.Host.AdvanceSeconds(panel.coinFly.Duration + 0.1);
        Assert.Equal(1, _reLevels);
        Assert.False(panel.IsShow());
    }

    [Fact]
    public void The_relive_offer_takes_the_keys_once_it_shows_and_enter_pays_the_relive()
    {
        // The price comes from the running game's configuration if there is one, and from a
        // default configuration otherwise.
        var price = KGameInit.Exists && KGameInit.Instance.KGameConfig is { } config ? config.ReliveCoins : new KGameConfig().ReliveCoins;
        // Adding the difference brings the balance to exactly the price, whatever it was: 50 coins
        // and a price of 200 add 150. The payment must then leave 0.
        _run.Data.AddCoins(price - _run.Data.GetCoins());
        var panel = _run.Open<Panel_GameLose>(KConst.U_GameLoseUI, GameLoseType.GameLoseRelive);

        // First the lose message alone: nothing to press.
        _run.Host.PressKey(Key.Tab);
        Assert.Null(_run.Focus.Focused);

        // One delay brings the two relive buttons; the home button joins the Tab round only after
        // a second delay.
        _run.Host.AdvanceSeconds(panel.delayTime);
        Assert.Equal([panel.useCoinBtn, panel.audioBtn], TabRound(4));
        _run.Host.AdvanceSeconds(panel.delayTime);
        Assert.Contains(panel.homeBtn, TabRound(3));

        _run.TabTo(panel.useCoinBtn!);
        _run.Host.PressKey(Key.Enter);
        Assert.Equal(0, _run.Data.GetCoins());
        Assert.False(panel.IsShow());
        // A paid relive closes the panel without restarting the level.
        Assert.Equal(0, _reLevels);
    }

    [Fact]
    public void Keys_under_a_playing_video_reach_nothing_of_the_win_panel()
    {
        var panel = _run.Open<Panel_GameWin>(KConst.U_GameWinUI);
        _ads.TapClose();
        _run.TabTo(panel.getTimeCoinsBtn!);
        _run.Host.PressKey(Key.Enter);
        Assert.True(_ads.VideoShowing);

        // Under the video: Tab moves no focus, Enter asks for no second video, nothing restarts.
        _run.Host.PressKey(Key.Tab);
        Assert.Same(panel.getTimeCoinsBtn, _run.Focus.Focused);
        _run.Host.PressKey(Key.Enter);
        // The filter drops the banner, rectangle and interstitial calls. One remaining entry means
        // that the second Enter asked for nothing.
        Assert.Equal(["video"], _ads.Calls.FindAll(c => c.EndsWith("video", StringComparison.Ordinal)));
        _run.Host.PressKey(Key.Escape);
        Assert.Equal(0, _reLevels);
        Assert.True(panel.IsShow());

        _ads.Play(VideoEnd.Watched);
        // The panel closes once the coins have landed; the extra 0.1 seconds carries the clock
        // past the end of the flight.
        _run.Host.AdvanceSeconds(panel.coinFly!.Duration + 0.1);
        Assert.False(panel.IsShow());
    }
}
