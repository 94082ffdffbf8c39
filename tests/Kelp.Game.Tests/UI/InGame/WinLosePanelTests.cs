/*
 * Tests the win and lose panels with hand-built views, real controllers and simulated ads. The
 * constructor starts a save, registers two levels and the main scene, and enters Lv1, whose reward
 * is 50. A test builds one panel with WinPanel or LosePanel, makes it show through game events,
 * then taps buttons or advances the clock. Results are read from the coin balance, the events the
 * world recorded and the list of ad calls. Taps go through the pointer path, so an ad that covers
 * the panel really blocks them.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.UI.InGame;

[Collection(GameSingletonCollection.Name)]
public sealed class WinLosePanelTests : IDisposable
{
    /// <summary>
    /// Two parts are the least that allow both kinds of loss: one on the first part, and one on a
    /// later part after a win.
    /// </summary>
    private const string Table = """
        [
          {"ID": "s1", "Path": "Lv1", "NextID": "s2", "PartAllNum": 2, "DelayTime": [0, 0], "RewordCoin": 50},
          {"ID": "s2", "Path": "Lv2", "NextID": "", "PartAllNum": 2, "DelayTime": [0, 0], "RewordCoin": 60}
        ]
        """;

    private readonly LevelWorld _world = new(Table);
    private readonly SimLikeAds _ads;

    public WinLosePanelTests()
    {
        _ads = new SimLikeAds(_world.Host);
        _world.StartSave();
        _world.AddLevel("Lv1", 2);
        _world.AddLevel("Lv2", 2);
        // Home leads to the main scene, so that scene is registered too, with no parts to play.
        _world.AddLevel(KConst.S_SceneMain, 0);
        _world.Enter("Lv1");
    }

    /// <summary>
    /// The ads were built on the world's host, so they go first.
    /// </summary>
    public void Dispose()
    {
        _ads.Dispose();
        _world.Dispose();
    }

    private int Coins => _world.Game.KGameDataManager.GetCoins();

    private static Text NewText(string name) => new SceneObject(name).AddComponent<Text>();

    /// <summary>A panel's root stretched over a 1280 × 720 canvas of its own, so its buttons are where a tap finds them.</summary>
    private static SceneObject NewPanelRoot(string name)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new System.Numerics.Vector2(1280f, 720f);
        canvas.AddComponent<GraphicRaycaster>();
        var root = new SceneObject(name);
        var rect = root.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        // Anchors in opposite corners with no size of its own make the root exactly as large as
        // the canvas.
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        return root;
    }

    /// <summary>An image button on the panel, each in a column of its own.</summary>
    private static KClickScale_Texture NewButton(SceneObject panel, string name)
    {
        var button = new SceneObject(name);
        var rect = button.AddComponent<RectTransform>();
        rect.SetParent(panel.Transform, worldPositionStays: false);
        var half = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.AnchorMin = half;
        rect.AnchorMax = half;
        rect.Pivot = half;
        // The button is already a child when ChildCount is read, so it counts itself: the first
        // sits at -450 + 150 = -300, the next at -150, then 0 and 150. With a width of 120,
        // neighbours stay 30 apart and a tap hits one button only.
        rect.AnchoredPosition = new System.Numerics.Vector2(-450f + (150f * panel.Transform.ChildCount), 0f);
        rect.SizeDelta = new System.Numerics.Vector2(120f, 80f);
        button.AddComponent<Image>();
        return button.AddComponent<KClickScale_Texture>();
    }

    /// <summary>Where the panel wants its rectangle ad: off centre, so a position lost on the way shows.</summary>
    private static SceneObject NewAdsBox(SceneObject panel)
    {
        var box = new SceneObject("AdsBox");
        var rect = box.AddComponent<RectTransform>();
        rect.SetParent(panel.Transform, worldPositionStays: false);
        rect.AnchoredPosition = new System.Numerics.Vector2(200f, -150f);
        rect.SizeDelta = new System.Numerics.Vector2(300f, 250f);
        return box;
    }

    /// <summary>Taps the button through the pointer path and runs the frame its listeners are called in.</summary>
    private void Tap(KClickScale_Texture button) => TapTarget.Tap(_world.Host, button.SceneObject);

    /// <summary>
    /// Builds the win view and attaches it to the registered controller. The fields are filled
    /// before OnCreate, and the ad box is added after the buttons, since as a child of the root it
    /// would otherwise shift their columns.
    /// </summary>
    private (PanelCtrl_GameWin Ctrl, Panel_GameWin View) WinPanel()
    {
        var root = NewPanelRoot("UIPanel_GameWin");
        var view = root.AddComponent<Panel_GameWin>();
        view.homeBtn = NewButton(root, "Home");
        view.restartBtn = NewButton(root, "Restart");
        view.getTimeCoinsBtn = NewButton(root, "Video");
        view.nextBtn = NewButton(root, "Next");
        view.adsBox = NewAdsBox(root);
        view.normalText = NewText("Normal");
        view.timeText = NewText("Times");
        view.allCoinsText = NewText("All");
        var ctrl = (PanelCtrl_GameWin)_world.Game.KUIManager.GetCtrl(KConst.U_GameWinUI)!;
        ctrl.mPanel = view;
        ctrl.OnCreate();
        return (ctrl, view);
    }

    /// <summary>
    /// Builds the lose view and attaches it to the registered controller. The two message roots
    /// stand apart from the panel root, so they take no button column, and switching them leaves
    /// the buttons' own active state alone.
    /// </summary>
    private (PanelCtrl_GameLose Ctrl, Panel_GameLose View) LosePanel()
    {
        var root = NewPanelRoot("UIPanel_GameLose");
        var view = root.AddComponent<Panel_GameLose>();
        view.gameLoseRoot = new SceneObject("LoseRoot");
        view.reliveRoot = new SceneObject("ReliveRoot");
        view.useCoinBtn = NewButton(root, "UseCoin");
        view.audioBtn = NewButton(root, "Video");
        view.homeBtn = NewButton(root, "Home");
        var countdown = new SceneObject("Countdown").AddComponent<KDownTimeCom_Num_Img>();
        // Five seconds is short enough for a test to run past the end of the countdown.
        countdown.downTime = 5;
        countdown.Transform.SetParent(view.reliveRoot.Transform);
        view.downTimeCom = countdown;
        view.allCoinsText = NewText("All");
        view.reliveCoins = NewText("Price");
        var ctrl = (PanelCtrl_GameLose)_world.Game.KUIManager.GetCtrl(KConst.U_GameLoseUI)!;
        ctrl.mPanel = view;
        ctrl.OnCreate();
        return (ctrl, view);
    }

    [Fact]
    public void The_win_panel_offers_fifty_or_two_hundred_and_home_pays_fifty()
    {
        var (_, view) = WinPanel();
        _world.Game.SendEvent(KEventName.E_UIShow, KConst.U_GameWinUI);
        Assert.Equal("50", view.normalText!.Value);
        Assert.Equal("200", view.timeText!.Value);
        // The whole list is compared, so the order counts: the banner is hidden before the
        // rectangle appears, and the interstitial comes last.
        Assert.Equal(["show banner", "hide banner", "show rect", "interstitial"], _ads.Calls);
        Assert.Equal((view.adsBox!.Transform.Position, (Camera?)null), _ads.Positions[KAdUnit.Rect]);
        // The unlock is already there when the panel shows, before a button is chosen.
        Assert.Equal(1, _world.Game.KGameDataManager.MaxUnlockLv);

        // The interstitial covers the panel: a tap on Home does not reach it until the ad is closed.
        Tap(view.homeBtn!);
        Assert.Equal(0, Coins);
        Assert.True(view.IsShow());
        _ads.TapClose();

        // The same tap as before now gets through, which shows that the ad alone held it back.
        Tap(view.homeBtn!);
        Assert.Equal(50, Coins);
        Assert.Equal("50", view.allCoinsText!.Value);
        Assert.IsType<KSceneState_Main>(_world.Game.KSceneStateManager.CurrentState);
    }

    /// <summary>
    /// The video raises the level's 50 coins to 200. A skipped video and a missing one both pay
    /// nothing, but only the missing one gives the player a notice.
    /// </summary>
    [Theory]
    [InlineData(VideoEnd.Watched, 200)]
    [InlineData(VideoEnd.Skipped, 0)]
    [InlineData(VideoEnd.NoFill, 0)]
    public void The_win_panel_pays_two_hundred_for_a_watched_video_and_nothing_otherwise(VideoEnd end, int coins)
    {
        var (_, view) = WinPanel();
        _world.Game.SendEvent(KEventName.E_UIShow, KConst.U_GameWinUI);
        _ads.TapClose();
        // Set before the tap, because the tap is what asks for the video.
        _ads.Fill = end != VideoEnd.NoFill;
        Tap(view.getTimeCoinsBtn!);

        // Nothing is paid before the video has played, and the panel under it takes no taps.
        Assert.Equal(0, Coins);
        Assert.Equal(end != VideoEnd.NoFill, _ads.Covers);
        if (_ads.Covers)
        {
            Tap(view.homeBtn!);
            Assert.Equal(0, Coins);
            Assert.True(view.IsShow());
        }

        _ads.Play(end);
        Assert.Equal(coins, Coins);
        var watched = end == VideoEnd.Watched;
        // Only the paid outcome closes the in-game panels and moves the save on to Lv2; otherwise
        // the panel stays for another choice.
        Assert.Equal(watched, _world.Sent(KEventName.E_CloseInGameUI).Any());
        Assert.Equal(end == VideoEnd.NoFill ? 1 : 0, _ads.NoVideoNotices);
        if (watched)
        {
            Assert.Equal("Lv2", _world.Game.KGameDataManager.GetCurLv());
        }
        else
        {
            Assert.True(view.IsShow());
        }

        // The result came from the SDK's thread and was handled on the game's.
        Assert.Equal(end == VideoEnd.NoFill ? 0 : 1, _ads.Results.Count);
        Assert.All(_ads.Results, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.ReportedOn));
        Assert.All(_ads.Results, r => Assert.Equal(Environment.CurrentManagedThreadId, r.HandledOn));
    }

    [Fact]
    public void Restart_from_the_win_panel_pays_the_reward_too()
    {
        var (_, view) = WinPanel();
        _world.Game.SendEvent(KEventName.E_UIShow, KConst.U_GameWinUI);
        _ads.TapClose();
        Tap(view.restartBtn!);
        Assert.Equal(50, Coins);
        Assert.False(view.IsShow());
        // Single also rules out a second restart from the same tap.
        Assert.Single(_world.Sent(KEventName.E_ReLevel));
    }

    [Fact]
    public void Losing_the_first_part_restarts_after_two_seconds_with_an_interstitial()
    {
        var (_, view) = LosePanel();
        // No part has been won yet, so the loss falls on the first part and only the lose message
        // shows, without a relive offer.
        _world.Game.SendEvent(KEventName.E_PartLose);
        Assert.True(view.gameLoseRoot!.ActiveSelf);
        Assert.False(view.reliveRoot!.ActiveSelf);
        // 1.95 and then 0.1 seconds stand on either side of the two-second mark: nothing at 1.95,
        // the restart by 2.05.
        _world.Host.AdvanceSeconds(1.95);
        Assert.Empty(_world.Sent(KEventName.E_ReLevel));
        _world.Host.AdvanceSeconds(0.1);
        Assert.Single(_world.Sent(KEventName.E_ReLevel));
        Assert.Contains("interstitial", _ads.Calls);
        Assert.True(_ads.Covers);
        Assert.False(view.IsShow());
    }

    [Fact]
    public void A_later_part_offers_the_relive_after_two_seconds_and_the_home_button_two_seconds_later()
    {
        var (_, view) = LosePanel();
        // The win moves play to the second part, which is what makes the following loss open a
        // relive offer.
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartLose);
        Assert.False(view.homeBtn!.SceneObject.ActiveSelf);
        _world.Host.AdvanceSeconds(1.95);
        Assert.False(view.reliveRoot!.ActiveSelf);
        _world.Host.AdvanceSeconds(0.1);
        Assert.True(view.reliveRoot.ActiveSelf);
        Assert.False(view.gameLoseRoot!.ActiveSelf);
        Assert.False(view.homeBtn.SceneObject.ActiveSelf);
        // The clock now stands at about 4.05 seconds, past the second delay, while the countdown
        // that began at about two seconds is still running.
        _world.Host.AdvanceSeconds(2);
        Assert.True(view.homeBtn.SceneObject.ActiveSelf);
        Assert.Empty(_world.Sent(KEventName.E_ReLevel));
    }

    /// <summary>
    /// The price is 200. Exactly 200 coins pay it and leave 0; with 199 the tap changes nothing,
    /// and both the balance and the panel stay.
    /// </summary>
    [Theory]
    [InlineData(200, true, 0)]
    [InlineData(199, false, 199)]
    public void A_relive_for_coins_needs_the_whole_price(int coins, bool relived, int left)
    {
        var (_, view) = LosePanel();
        _world.Game.KGameDataManager.AddCoins(coins);
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartLose);
        Assert.Equal("200", view.reliveCoins!.Value);
        // Far enough for the offer to be up, and well before the countdown ends.
        _world.Host.AdvanceSeconds(2.1);
        Tap(view.useCoinBtn!);
        Assert.Equal(left, Coins);
        Assert.Equal(relived, _world.Sent(KEventName.E_PartReset).Any());
        Assert.Equal(!relived, view.IsShow());
        if (relived)
        {
            // The event carries the index of the part to replay, counted from 0: after one win
            // that is 1, the second part.
            Assert.Equal([1], _world.Sent(KEventName.E_PartReset).Single());
        }
    }

    [Fact]
    public void Home_during_the_relive_offer_stops_it_and_the_countdown_restarts_nothing()
    {
        var (_, view) = LosePanel();
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartLose);
        _world.Host.AdvanceSeconds(2.1);

        // The home button is not there yet: a tap where it will be does nothing.
        _world.Host.Tap(UIScreen.ScreenCenterOf((RectTransform)view.homeBtn!.Transform));
        _world.Host.RunFrame();
        Assert.True(view.IsShow());
        Assert.True(view.reliveRoot!.ActiveSelf);

        _world.Host.AdvanceSeconds(2);
        Assert.True(view.homeBtn.SceneObject.ActiveSelf);
        Tap(view.homeBtn);
        Assert.False(view.IsShow());
        Assert.Equal("hide rect", _ads.Calls[^1]);

        // Nothing of the stopped offer runs on: no restart from the countdown, no panel again.
        _world.Host.AdvanceSeconds(8);
        Assert.Empty(_world.Sent(KEventName.E_ReLevel));
        Assert.False(view.IsShow());
    }

    /// <summary>
    /// A watched video replays the lost part, a skipped one restarts the level, and a missing one
    /// does neither.
    /// </summary>
    [Theory]
    [InlineData(VideoEnd.Watched, true, false)]
    [InlineData(VideoEnd.Skipped, false, true)]
    [InlineData(VideoEnd.NoFill, false, false)]
    public void A_relive_video_replays_the_part_when_watched_and_restarts_otherwise(VideoEnd end, bool replays, bool restarts)
    {
        var (_, view) = LosePanel();
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartLose);
        _world.Host.AdvanceSeconds(2.1);
        // Must be set before the tap, which requests the video.
        _ads.Fill = end != VideoEnd.NoFill;
        Tap(view.audioBtn!);

        // The countdown stops for the video: longer than it, the video ends before anything restarts.
        _ads.Play(end);
        Assert.Equal(replays, _world.Sent(KEventName.E_PartReset).Any());
        Assert.Equal(restarts, _world.Sent(KEventName.E_ReLevel).Any());

        // Without a video the button does nothing: the offer stays.
        Assert.Equal(end == VideoEnd.NoFill, view.IsShow());
        Assert.Equal(end != VideoEnd.NoFill, _ads.Calls.Contains("video"));
    }
}
