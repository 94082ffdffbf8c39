/*
 * Runs what follows a lost part, from the message to one of several ways out. OnShow picks the
 * kind of loss from its payload and starts one of two timed routines: the plain one ends in a
 * level restart, the other swaps the message for the relive offer and starts its countdown. Coins
 * or a fully watched video reset only the part; a countdown that runs out, or a video broken off,
 * sends E_ReLevel. The two routine handles are shared state: showing replaces them and HideFunc
 * stops them.
 */
using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Routines;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Level;

namespace Kelp.Game.UI;

/// <summary>
/// After a lost part: the lose message, then a restart, or (after a later part) the relive offer for
/// coins or a video under a countdown. Its routines run on the persistent helper, so hiding stops them by hand.
/// </summary>
public sealed class PanelCtrl_GameLose : KUIViewCtrlTemplate<Panel_GameLose>
{
    private static readonly Color GreyTint = new(0.55f, 0.55f, 0.58f, 1f);

    public RoutineHandle mGameLoseIE;
    public RoutineHandle mGameLoseReliveIE;

    /// <summary>
    /// Read once in OnCreate, before any greying, so each tint starts from the untouched colours
    /// and does not darken further with every update.
    /// </summary>
    private Color mPriceColor = Color.White;
    private Color mButtonColor = Color.White;

    public override void OnCreate()
    {
        var panel = mPanel!;
        panel.useCoinBtn?.onClick.AddListener(OnUseCoinClick);
        panel.audioBtn?.onClick.AddListener(OnAudioClick);
        panel.homeBtn?.onClick.AddListener(OnHomeClick);
        mPriceColor = panel.reliveCoins?.Color ?? Color.White;
        mButtonColor = panel.useCoinBtn?.GetComponent<Image>()?.Color ?? Color.White;
        KelpGame.Instance.AddEvent(KEventName.E_ChangeCoins, ChangeCoinsFunc);
    }

    public override void OnShow(object[] _payload)
    {
        base.OnShow(_payload);
        // An empty payload does the base show only: no sound, no banner, no routine.
        if (_payload.Length == 0)
        {
            return;
        }

        var panel = mPanel!;
        var game = KelpGame.Instance;
        if (!string.IsNullOrEmpty(panel.audioName))
        {
            game.SendEvent(KEventName.E_AudioPlay, panel.audioName);
        }

        PanelAds.ShowRect(panel.adsBox);
        // The kind of loss is read from index 1. A boxed enum does not match int, so a type sent
        // as a plain number needs the second branch.
        if (_payload.Length > 1 && _payload[1] is GameLoseType type)
        {
            ShowGameLose(type);
        }
        else if (_payload.Length > 1 && _payload[1] is int raw)
        {
            ShowGameLose((GameLoseType)raw);
        }

        ChangeCoinsTxt(game.KGameDataManager.GetCoins());
        UpdateReliveTxt();
    }

    public void ShowGameLose(GameLoseType _type)
    {
        var panel = mPanel!;
        // Both kinds open on the message; for a relive, IE_GameLoseRelive swaps the roots later.
        panel.gameLoseRoot?.SetActive(true);
        panel.reliveRoot?.SetActive(false);
        switch (_type)
        {
            case GameLoseType.GameLoseRelive:
                ShowLoseRelive();
                break;
            case GameLoseType.GameLose:
                ShowLose();
                break;
        }
    }

    public void ShowLose()
    {
        // A wait left from an earlier call is stopped first, or both would end in a restart.
        StopRoutine(mGameLoseIE);
        mGameLoseIE = StartRoutine(IE_GameLose());
    }

    public void ShowLoseRelive()
    {
        StopRoutine(mGameLoseReliveIE);
        // Stays hidden until the second wait of IE_GameLoseRelive is over.
        mPanel!.homeBtn?.SceneObject.SetActive(false);
        mGameLoseReliveIE = StartRoutine(IE_GameLoseRelive());
    }

    public void HideAndReLevelFunc()
    {
        // Shared ending of the plain loss and of a countdown that has run out.
        KLevelAds.Current.ShowInterstitial();
        HidePanelFunc();
        KelpGame.Instance.SendEvent(KEventName.E_ReLevel);
    }

    public void HidePanelFunc()
    {
        mPanel?.gameLoseRoot?.SetActive(false);
        mPanel?.reliveRoot?.SetActive(false);
        HideFunc();
    }

    public override void HideFunc()
    {
        StopRoutine(mGameLoseIE);
        StopRoutine(mGameLoseReliveIE);

        // The countdown must not run on while the panel is away; the next offer starts it afresh.
        mPanel?.downTimeCom?.StopDwonTime();
        base.HideFunc();
        KLevelAds.Current.HideBanner(KAdUnit.Rect);
    }

    public void OnUseCoinClick()
    {
        // The payment decides: only on true does the panel hide and the part reset.
        if (KelpGame.Instance.KGameDataManager.ReduceCoins(ReliveCoins))
        {
            HidePanelFunc();
            KelpGame.Instance.ResetLevelPart();
        }
        else if (mPanel?.useCoinBtn is { } button)
        {
            // Short of coins: the offer says so; the countdown runs on.
            KUIDeny.Play(button, mPanel.reliveCoins);
        }
    }

    /// <summary>True while the coin total does not reach a relive: the offer shows greyed, its price red.</summary>
    public bool ReliveGreyed { get; private set; }

    private void UpdateAffordable(int _coins)
    {
        if (mPanel?.useCoinBtn is not { } button)
        {
            return;
        }

        // Having exactly the price is enough: at a price of 100, 99 coins grey the offer and 100
        // do not. Only colours change here, so a click on the greyed button still reaches
        // OnUseCoinClick and its refusal.
        var greyed = _coins < ReliveCoins;
        ReliveGreyed = greyed;
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = greyed ? mButtonColor * GreyTint : mButtonColor;
        }

        if (mPanel.reliveCoins is { } price)
        {
            price.Color = greyed ? KUIDeny.ShortRed : mPriceColor;
        }
    }

    public void OnAudioClick()
    {
        var ads = KLevelAds.Current;
        // Without permission or a ready video the click does nothing, and the countdown goes on.
        if (!ads.AdsIsPermission(KAdUnit.RewardedVideo) || !ads.AdsIsReady(KAdUnit.RewardedVideo))
        {
            return;
        }

        if (mPanel is not { } panel)
        {
            return;
        }

        // Stopped before the video starts; otherwise it could run out meanwhile and restart the
        // level through HideAndReLevelFunc.
        panel.downTimeCom?.StopDwonTime();
        ads.ShowRewardedVideo(panel.WhileShown(watched =>
        {
            HidePanelFunc();
            if (watched)
            {
                KelpGame.Instance.ResetLevelPart();
            }
            else
            {
                // Sent directly, not through HideAndReLevelFunc, so no interstitial follows a
                // video broken off.
                KelpGame.Instance.SendEvent(KEventName.E_ReLevel);
            }
        }));
    }

    public void OnHomeClick()
    {
        KelpGame.Instance.SendEvent(KEventName.E_CloseInGameUI);
        KelpGame.Instance.LoadScene(new KSceneState_Main());
    }

    public void ChangeCoinsTxt(int _coins)
    {
        if (mPanel?.allCoinsText is { } text)
        {
            text.Value = _coins.ToString(CultureInfo.InvariantCulture);
        }

        UpdateAffordable(_coins);
    }

    public void UpdateReliveTxt()
    {
        if (mPanel?.reliveCoins is { } text)
        {
            text.Value = ReliveCoins.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Looked up at each use, so the price shown, the greying and the charge share one source; with
    /// no game config at hand, the defaults of a new KGameConfig apply.
    /// </summary>
    private static int ReliveCoins => ((KGameInit.Exists ? KGameInit.Instance.KGameConfig : null) ?? new KGameConfig()).ReliveCoins;

    /// <summary>
    /// Without a helper nothing runs and the handle is None, which StopRoutine skips.
    /// </summary>
    private static RoutineHandle StartRoutine(IEnumerator<RoutineWait?> _routine) =>
        TarnHelper.Instance?.StartRoutine(_routine) ?? RoutineHandle.None;

    private static void StopRoutine(RoutineHandle _handle)
    {
        if (!_handle.IsNone)
        {
            TarnHelper.Instance?.StopRoutine(_handle);
        }
    }

    private IEnumerator<RoutineWait?> IE_GameLose()
    {
        yield return new WaitSeconds(mPanel!.delayTime);
        HideAndReLevelFunc();
    }

    private IEnumerator<RoutineWait?> IE_GameLoseRelive()
    {
        var panel = mPanel!;
        yield return new WaitSeconds(panel.delayTime);
        panel.gameLoseRoot?.SetActive(false);
        panel.reliveRoot?.SetActive(true);
        // The countdown starts with the offer and runs on through the wait below. With a delayTime
        // of 2, the offer comes after 2 seconds and the home button after 4.
        panel.downTimeCom?.StartDwonTime(HideAndReLevelFunc);
        yield return new WaitSeconds(panel.delayTime);
        panel.homeBtn?.SceneObject.SetActive(true);
    }

    private void ChangeCoinsFunc(object[] _payload)
    {
        if (_payload.Length > 0 && _payload[0] is int coins)
        {
            ChangeCoinsTxt(coins);
        }
    }
}
