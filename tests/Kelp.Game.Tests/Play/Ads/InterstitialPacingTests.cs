using Kelp.Composition;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Play.Input;
using Kelp.Game.UI;
using Kelp.NativeSim;

namespace Kelp.Game.Tests.Play.Ads;

/// <summary>When a level ends with an interstitial: not in the first levels, not twice within the interval, not after a relive.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class InterstitialPacingTests
{
    private static bool InterstitialShows(AdsPlay _play) => _play.Sim.Overlay.FullScreenAd is { Kind: SimAdKind.Interstitial };

    /// <summary>Whether an interstitial comes up within a second of <paramref name="_after"/>.</summary>
    private static bool Comes(AdsPlay _play, Action _after)
    {
        _after();
        return _play.Run.RunUntil(() => InterstitialShows(_play), 1);
    }

    private static void WinLevel(AdsPlay _play, int _number)
    {
        InputPlay.SelectLevel(_play.Run, _number);
        InputPlay.PlayCurrentLevel(_play.Run);
        InputPlay.WinLevel(_play.Run);
    }

    /// <summary>Closes the interstitial if one came, and goes home by the win panel's button.</summary>
    private static void Home(AdsPlay _play)
    {
        InputPlay.CloseInterstitial(_play.Run);
        var win = _play.Run.Shown<Panel_GameWin>(KConst.U_GameWinUI)!;
        _play.TapWhenSettled(win.homeBtn!);
        Assert.True(_play.Run.RunUntil(() => _play.Run.Shown<Panel_Start>(KConst.U_StartUI) is not null, 30), "home did not come");
    }

    [Fact]
    public void The_first_levels_end_without_one_and_the_next_waits_out_the_interval_from_the_ad_configuration()
    {
        using var play = AdsPlay.ToMain();
        var rules = KAdsPlacement.Current;
        Assert.Equal(60f, rules.InterstitialInterval);
        Assert.Equal(4, rules.InterstitialFirstLevel);
        play.Run.RunSeconds(rules.InterstitialInterval + 1);

        Assert.False(Comes(play, () => WinLevel(play, 3)), "level 3 ended with an interstitial");
        Home(play);
        Assert.True(Comes(play, () => WinLevel(play, 4)), "level 4, past the interval, ended without one");
        Home(play);

        // Level 5 follows at once: within the interval nothing comes.
        Assert.False(Comes(play, () => WinLevel(play, 5)), "a second interstitial came within the interval");
        Home(play);
        play.Run.RunSeconds(rules.InterstitialInterval);
        Assert.True(Comes(play, () => WinLevel(play, 6)), "after the interval the next level end showed none");
    }

    [Fact]
    public void A_level_won_after_a_relive_ends_without_one()
    {
        using var play = AdsPlay.ToMain();
        play.Run.RunSeconds(KAdsPlacement.Current.InterstitialInterval + 1);
        InputPlay.SelectLevel(play.Run, 4);
        InputPlay.PlayCurrentLevel(play.Run);
        var lose = InputPlay.LoseSecondPart(play.Run);
        KelpGame.Instance.KGameDataManager.AddCoins(KGameConfig.Current.ReliveCoins);
        play.TapWhenSettled(lose.useCoinBtn!);
        Assert.True(play.Run.RunUntil(() => play.Run.Shown<Panel_GameLose>(KConst.U_GameLoseUI) is null, 5), "the relive was not bought");

        Assert.False(Comes(play, () => InputPlay.WinLevel(play.Run)), "the level bought back with a relive ended with an interstitial");
        Home(play);

        // The next level is a fresh start.
        Assert.True(Comes(play, () => WinLevel(play, 5)), "the level after showed none");
    }
}
