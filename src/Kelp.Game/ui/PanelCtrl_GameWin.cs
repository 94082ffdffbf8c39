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

    // Set while paid coins fly to the counter: the counter is theirs, and the buttons wait.
    private bool mPaying;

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
        mPaying = false;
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

    public void OnReStartBtnClick() => Pay(mRewordCoins, mPanel?.normalText, () =>
    {
        HideFunc();
        KelpGame.Instance.SendEvent(KEventName.E_ReLevel);
    });

    public void OnHomeBtnClick() => Pay(mRewordCoins, mPanel?.normalText, static () =>
    {
        KelpGame.Instance.SendEvent(KEventName.E_CloseInGameUI);
        KelpGame.Instance.LoadScene(new KSceneState_Main());
    });

    public void OnNextBtnClick() => Pay(mRewordCoins, mPanel?.normalText, GotoNextLv);

    /// <summary>
    /// Pays the coins at once (the save has them whatever happens next), lets them fly from the reward
    /// to the counter, and goes on when they have landed.
    /// </summary>
    private void Pay(int _coins, Engine.UI.Text? _from, Action _then)
    {
        if (mPaying)
        {
            return;
        }

        var data = KelpGame.Instance.KGameDataManager;
        var before = data.GetCoins();
        if (mPanel is not { coinFly: { } fly, allCoinsText: { } counter } || _from?.Transform is not Engine.UI.RectTransform from
            || counter.Transform is not Engine.UI.RectTransform to)
        {
            data.AddCoins(_coins);
            _then();
            return;
        }

        mPaying = true;
        data.AddCoins(_coins);
        fly.Play(from, to, counter, before, data.GetCoins(), () =>
        {
            mPaying = false;
            _then();
        });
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

        Pay(mRewordCoins * AdsRewordTimes, mPanel?.timeText, static () =>
        {
            var game = KelpGame.Instance;
            var data = game.KGameDataManager;
            var levels = LevelVoCfgMgr.Instance.LevelVoLists;
            var i = data.MaxUnlockLv;
            if (levels is not null && i >= 0 && i < levels.Count && levels[i].Path is { } path)
            {
                data.SetCurLv(path);
            }

            game.SendEvent(KEventName.E_CloseInGameUI);
            game.LoadScene(new KSceneState_Main());
        });
    }

    private void ChangeCoinsFunc(object[] _payload)
    {
        if (!mPaying && _payload.Length > 0 && _payload[0] is int coins)
        {
            ChangeCoinsTxt(coins);
        }
    }
}
