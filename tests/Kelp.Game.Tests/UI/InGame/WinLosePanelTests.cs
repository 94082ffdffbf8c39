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

/// <summary>Ads that record what was asked and answer the rewarded video as told.</summary>
public sealed class FakeAds : IKLevelAds
{
    public List<string> Calls { get; } = [];

    public bool VideoReady { get; set; } = true;

    public bool? WatchToEnd { get; set; } = true;

    public void ShowBanner(KAdUnit _unit) => Calls.Add("show " + Name(_unit));

    public void ShowBanner(KAdUnit _unit, System.Numerics.Vector3 _position, Camera? _camera) => Calls.Add("show " + Name(_unit));

    public void HideBanner(KAdUnit _unit) => Calls.Add("hide " + Name(_unit));

    public void ShowInterstitial() => Calls.Add("interstitial");

    public bool AdsIsPermission(KAdUnit _unit) => VideoReady;

    public bool AdsIsReady(KAdUnit _unit) => VideoReady;

    private static string Name(KAdUnit _unit) => _unit.ToString().ToLowerInvariant();

    public void ShowRewardedVideo(Action<bool> _handler)
    {
        Calls.Add("video");
        if (WatchToEnd is { } watched)
        {
            _handler(watched);
        }
    }
}

[Collection(GameSingletonCollection.Name)]
public sealed class WinLosePanelTests : IDisposable
{
    private const string Table = """
        [
          {"ID": "s1", "Path": "Lv1", "NextID": "s2", "PartAllNum": 2, "DelayTime": [0, 0], "RewordCoin": 50},
          {"ID": "s2", "Path": "Lv2", "NextID": "", "PartAllNum": 2, "DelayTime": [0, 0], "RewordCoin": 60}
        ]
        """;

    private readonly LevelWorld _world = new(Table);
    private readonly FakeAds _ads = new();
    private readonly IKLevelAds _previousAds = KLevelAds.Current;

    public WinLosePanelTests()
    {
        KLevelAds.Current = _ads;
        _world.StartSave();
        _world.AddLevel("Lv1", 2);
        _world.AddLevel("Lv2", 2);
        _world.AddLevel(KConst.S_SceneMain, 0);
        _world.Enter("Lv1");
    }

    public void Dispose()
    {
        KLevelAds.Current = _previousAds;
        _world.Dispose();
    }

    private int Coins => _world.Game.KGameDataManager.GetCoins();

    private static Text NewText(string name) => new SceneObject(name).AddComponent<Text>();

    private static KClickScale_Texture NewButton(string name) => new SceneObject(name).AddComponent<KClickScale_Texture>();

    private (PanelCtrl_GameWin Ctrl, Panel_GameWin View) WinPanel()
    {
        var view = new SceneObject("UIPanel_GameWin").AddComponent<Panel_GameWin>();
        view.homeBtn = NewButton("Home");
        view.restartBtn = NewButton("Restart");
        view.getTimeCoinsBtn = NewButton("Video");
        view.nextBtn = NewButton("Next");
        view.normalText = NewText("Normal");
        view.timeText = NewText("Times");
        view.allCoinsText = NewText("All");
        var ctrl = (PanelCtrl_GameWin)_world.Game.KUIManager.GetCtrl(KConst.U_GameWinUI)!;
        ctrl.mPanel = view;
        ctrl.OnCreate();
        return (ctrl, view);
    }

    private (PanelCtrl_GameLose Ctrl, Panel_GameLose View) LosePanel()
    {
        var view = new SceneObject("UIPanel_GameLose").AddComponent<Panel_GameLose>();
        view.gameLoseRoot = new SceneObject("LoseRoot");
        view.reliveRoot = new SceneObject("ReliveRoot");
        view.useCoinBtn = NewButton("UseCoin");
        view.audioBtn = NewButton("Video");
        view.homeBtn = NewButton("Home");
        var countdown = new SceneObject("Countdown").AddComponent<KDownTimeCom_Num_Img>();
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
        var (ctrl, view) = WinPanel();
        _world.Game.SendEvent(KEventName.E_UIShow, KConst.U_GameWinUI);
        Assert.Equal("50", view.normalText!.Value);
        Assert.Equal("200", view.timeText!.Value);
        Assert.Equal(["show banner", "hide banner", "show rect", "interstitial"], _ads.Calls);
        Assert.Equal(1, _world.Game.KGameDataManager.MaxUnlockLv);

        ctrl.OnHomeBtnClick();
        Assert.Equal(50, Coins);
        Assert.Equal("50", view.allCoinsText!.Value);
        Assert.IsType<KSceneState_Main>(_world.Game.KSceneStateManager.CurrentState);
    }

    [Theory]
    [InlineData(true, 200)]
    [InlineData(false, 0)]
    public void The_win_panel_pays_two_hundred_for_a_watched_video_and_nothing_otherwise(bool watched, int coins)
    {
        var (ctrl, view) = WinPanel();
        _world.Game.SendEvent(KEventName.E_UIShow, KConst.U_GameWinUI);
        _ads.WatchToEnd = watched;
        ctrl.OnTimeCoinsBtnClick();
        Assert.Equal(coins, Coins);
        Assert.Equal(watched, _world.Sent(KEventName.E_CloseInGameUI).Any());
        if (watched)
        {
            Assert.Equal("Lv2", _world.Game.KGameDataManager.GetCurLv());
        }
        else
        {
            Assert.True(view.IsShow());
        }
    }

    [Fact]
    public void Restart_from_the_win_panel_pays_the_reward_too()
    {
        var (ctrl, view) = WinPanel();
        _world.Game.SendEvent(KEventName.E_UIShow, KConst.U_GameWinUI);
        ctrl.OnReStartBtnClick();
        Assert.Equal(50, Coins);
        Assert.False(view.IsShow());
        Assert.Single(_world.Sent(KEventName.E_ReLevel));
    }

    [Fact]
    public void Losing_the_first_part_restarts_after_two_seconds_with_an_interstitial()
    {
        var (_, view) = LosePanel();
        _world.Game.SendEvent(KEventName.E_PartLose);
        Assert.True(view.gameLoseRoot!.ActiveSelf);
        Assert.False(view.reliveRoot!.ActiveSelf);
        _world.Host.AdvanceSeconds(1.95);
        Assert.Empty(_world.Sent(KEventName.E_ReLevel));
        _world.Host.AdvanceSeconds(0.1);
        Assert.Single(_world.Sent(KEventName.E_ReLevel));
        Assert.Contains("interstitial", _ads.Calls);
        Assert.False(view.IsShow());
    }

    [Fact]
    public void A_later_part_offers_the_relive_after_two_seconds_and_the_home_button_two_seconds_later()
    {
        var (_, view) = LosePanel();
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartLose);
        Assert.False(view.homeBtn!.SceneObject.ActiveSelf);
        _world.Host.AdvanceSeconds(1.95);
        Assert.False(view.reliveRoot!.ActiveSelf);
        _world.Host.AdvanceSeconds(0.1);
        Assert.True(view.reliveRoot.ActiveSelf);
        Assert.False(view.gameLoseRoot!.ActiveSelf);
        Assert.False(view.homeBtn.SceneObject.ActiveSelf);
        _world.Host.AdvanceSeconds(2);
        Assert.True(view.homeBtn.SceneObject.ActiveSelf);
        Assert.Empty(_world.Sent(KEventName.E_ReLevel));
    }

    [Theory]
    [InlineData(2000, true, 0)]
    [InlineData(1999, false, 1999)]
    public void A_relive_for_coins_needs_the_whole_price(int coins, bool relived, int left)
    {
        var (ctrl, view) = LosePanel();
        _world.Game.KGameDataManager.AddCoins(coins);
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartLose);
        Assert.Equal("2000", view.reliveCoins!.Value);
        _world.Host.AdvanceSeconds(2.1);
        ctrl.OnUseCoinClick();
        Assert.Equal(left, Coins);
        Assert.Equal(relived, _world.Sent(KEventName.E_PartReset).Any());
        Assert.Equal(!relived, view.IsShow());
        if (relived)
        {
            Assert.Equal([1], _world.Sent(KEventName.E_PartReset).Single());
        }
    }

    [Fact]
    public void Home_during_the_relive_offer_stops_it_and_the_next_offer_starts_afresh()
    {
        var (ctrl, view) = LosePanel();
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartLose);
        _world.Host.AdvanceSeconds(2.1);
        ctrl.OnHomeClick();
        Assert.False(view.IsShow());
        Assert.Equal("hide rect", _ads.Calls[^1]);

        // Nothing of the stopped offer runs on: no home button, no restart from the countdown.
        _world.Host.AdvanceSeconds(8);
        Assert.False(view.homeBtn!.SceneObject.ActiveSelf);
        Assert.Empty(_world.Sent(KEventName.E_ReLevel));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_relive_video_replays_the_part_when_watched_and_restarts_otherwise(bool watched, bool replays)
    {
        var (ctrl, _) = LosePanel();
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartLose);
        _world.Host.AdvanceSeconds(2.1);
        _ads.WatchToEnd = watched;
        ctrl.OnAudioClick();
        Assert.Equal(replays, _world.Sent(KEventName.E_PartReset).Any());
        Assert.Equal(!replays, _world.Sent(KEventName.E_ReLevel).Any());
    }
}
