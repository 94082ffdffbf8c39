using System.Globalization;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Level;

namespace Kelp.Game.UI;

/// <summary>Pays the level's reward: plain on restart, home or next level, multiplied for a watched video.</summary>
public sealed class PanelCtrl_GameWin : KUIViewCtrlTemplate<Panel_GameWin>
{
    public int mRewordCoins;

    public override void OnCreate()
    {
        var panel = mPanel!;
        panel.restartBtn?.onClick.AddListener(OnReStartBtnClick);
        panel.getTimeCoinsBtn?.onClick.AddListener(OnTimeCoinsBtnClick);
        panel.homeBtn?.onClick.AddListener(OnHomeBtnClick);
        panel.nextBtn?.onClick.AddListener(OnNextBtnClick);
        KelpGame.Instance.AddEvent(KEventName.E_ChangeCoins, ChangeCoinsFunc);
    }

    public override void OnShow(object[] _payload)
    {
        base.OnShow(_payload);
        var panel = mPanel!;
        var game = KelpGame.Instance;
        if (!string.IsNullOrEmpty(panel.audioName))
        {
            game.SendEvent(KEventName.E_AudioPlay, panel.audioName);
        }

        PanelAds.ShowRect(panel.adsBox);
        KLevelAds.Current.ShowInterstitial();
        UpdateRewordCoins();
        ChangeCoinsTxt(game.KGameDataManager.GetCoins());
        game.UpdateMaxLevel();
        game.PrefetchNextLevel();
    }

    public void UpdateRewordCoins()
    {
        mRewordCoins = Utils.MathfAbs(KelpGame.Instance.GetCurLevelRewordCoins());
        var panel = mPanel!;
        if (panel.normalText is { } normal)
        {
            normal.Value = mRewordCoins.ToString(CultureInfo.InvariantCulture);
        }

        if (panel.timeText is { } time)
        {
            time.Value = (mRewordCoins * AdsRewordTimes).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnReStartBtnClick()
    {
        HideFunc();
        KelpGame.Instance.SendEvent(KEventName.E_ReLevel);
        KelpGame.Instance.KGameDataManager.AddCoins(mRewordCoins);
    }

    public void OnHomeBtnClick()
    {
        KelpGame.Instance.SendEvent(KEventName.E_CloseInGameUI);
        KelpGame.Instance.LoadScene(new KSceneState_Main());
        KelpGame.Instance.KGameDataManager.AddCoins(mRewordCoins);
    }

    public void OnNextBtnClick()
    {
        KelpGame.Instance.KGameDataManager.AddCoins(mRewordCoins);
        GotoNextLv();
    }

    // The reward belongs to this showing of the panel: once it has gone (home, restart) the video pays nothing more.
    public void OnTimeCoinsBtnClick()
    {
        if (mPanel is { } panel)
        {
            KLevelAds.Current.ShowRewardedVideo(panel.WhileShown(OnRewardedVideoOver));
        }
    }

    public override void HideFunc()
    {
        base.HideFunc();
        KLevelAds.Current.HideBanner(KAdUnit.Rect);
    }

    public void ChangeCoinsTxt(int _coins)
    {
        if (mPanel?.allCoinsText is { } text)
        {
            text.Value = _coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static int AdsRewordTimes => ((KGameInit.Exists ? KGameInit.Instance.KGameConfig : null) ?? new KGameConfig()).AdsRewordTimes;

    private void GotoNextLv()
    {
        HideFunc();
        KelpGame.Instance.NextLevel();
    }

    // The player goes back to the main scene with the furthest unlocked level selected.
    private void OnRewardedVideoOver(bool _watched)
    {
        if (!_watched)
        {
            return;
        }

        var game = KelpGame.Instance;
        var data = game.KGameDataManager;
        data.AddCoins(mRewordCoins * AdsRewordTimes);
        var levels = LevelVoCfgMgr.Instance.LevelVoLists;
        var i = data.MaxUnlockLv;
        if (levels is not null && i >= 0 && i < levels.Count && levels[i].Path is { } path)
        {
            data.SetCurLv(path);
        }

        game.SendEvent(KEventName.E_CloseInGameUI);
        game.LoadScene(new KSceneState_Main());
    }

    private void ChangeCoinsFunc(object[] _payload)
    {
        if (_payload.Length > 0 && _payload[0] is int coins)
        {
            ChangeCoinsTxt(coins);
        }
    }
}
