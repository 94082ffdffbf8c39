/*
 * Plays levels by taps through AdsPlay and checks which ads and SDK dialogs come up, where they
 * sit and what they do to the game. Each test starts a new game with its own temporary save
 * folder, plays to a panel or choice, then compares the simulator's state (units, overlay, open
 * dialogs) with the game's panels and the last rendered frame. Order matters: a full-screen ad has
 * to be closed before the panel beneath it is used. The tests share one xUnit collection, so they
 * don't run in parallel over the static KelpGame.Instance.
 */
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;
using Kelp.NativeSim;

namespace Kelp.Game.Tests.Play.Ads;

/// <summary>The ads a player meets in a level, on the simulated SDK: the banner, the panels' rectangle ad, the relive video.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class LevelAdsTests
{
    [Theory]
    [InlineData("en", "banner")]
    [InlineData("zh-CN", "banner-zh")]
    public void The_level_banner_shows_under_the_level_in_every_language(string language, string unit)
    {
        using var play = AdsPlay.ToMain(language);
        // Returns once the first choice is offered, so the banner is looked up inside the level
        // and not on the start panel.
        play.PlayCurrentLevel();

        var banner = play.Ad(unit);
        Assert.NotNull(banner);
        Assert.True(banner!.Visible, $"the level banner '{unit}' is not on screen");
        // Visible is the simulator's own record; the text in the last frame shows that the banner
        // was drawn as well.
        Assert.Contains(play.Run.Host.Renderer.LastFrame, r => r.Text == "AD · banner");
    }

    [Theory]
    [InlineData("en", true, 1280, 720)]
    [InlineData("en", false, 1280, 720)]
    [InlineData("zh-CN", true, 1280, 720)]
    [InlineData("zh-CN", false, 1280, 720)]
    [InlineData("en", true, 720, 1280)]
    [InlineData("ko", false, 1024, 768)]
    public void The_rectangle_ad_of_the_win_and_lose_panels_sits_on_screen_at_the_panel_s_ad_box(string language, bool won, int width, int height)
    {
        using var play = AdsPlay.ToMain(language, width, height);
        play.PlayCurrentLevel();
        // The first win leads on to the second part, whose result picks the panel. Choose waits
        // for the next offered choice itself, so the two calls need no wait between them.
        play.Choose(win: true);
        play.Choose(win: won);
        SceneObject? adsBox = null;
        // The null-conditional keeps adsBox null while the panel is not shown, so the loop runs on
        // until the right panel and its box exist.
        Assert.True(play.Run.RunUntil(() => (adsBox = won
            ? play.Run.Shown<Panel_GameWin>(KConst.U_GameWinUI)?.adsBox
            : play.Run.Shown<Panel_GameLose>(KConst.U_GameLoseUI)?.adsBox) is not null, 30), "the panel did not show");
        // An interstitial may come up just after the panel, so a second passes before the check
        // for one.
        play.Run.RunSeconds(1);
        if (play.Sim.Overlay.FullScreenAd is not null)
        {
            // The win panel's interstitial covers the screen first; the player closes it.
            play.CloseFullScreenAd();
            play.Run.RunSeconds(0.5);
        }

        var rect = play.Ad(BRADSManager.RectAdsID);
        Assert.NotNull(rect);
        Assert.True(rect!.Visible, "the rectangle ad is not shown");
        var onScreen = play.Sim.Overlay.BannerRect(rect);
        var box = UIScreen.ScreenCenterOf((RectTransform)adsBox!.Transform);
        // Centred on the box, or moved just enough to stay whole on the screen.
        Assert.InRange(onScreen.Center.X, box.X - 1f, box.X + 1f);
        // Only X has to match within a pixel. Vertically the ad may be shifted to stay whole: a
        // 250 high ad centred 100 above the bottom edge has to move up 25, and still contains the
        // box's centre.
        Assert.True(onScreen.Contains(box), $"the rectangle ad at {onScreen} is not where the panel's ad box at {box} asks");
        var screen = new RectF(0f, 0f, play.Run.Host.Renderer.Width, play.Run.Host.Renderer.Height);
        Assert.True(onScreen.X >= 0f && onScreen.Y >= 0f && onScreen.XMax <= screen.Width + 0.5f && onScreen.YMax <= screen.Height + 0.5f,
            $"the rectangle ad at {onScreen} hangs off the {screen.Width}x{screen.Height} screen");

        // The ad covers none of the panel's card and buttons.
        var lose = play.Run.Shown<Panel_GameLose>(KConst.U_GameLoseUI);
        // The win panel's card is a sibling of its ad box. The lose panel shows one of two roots,
        // so the active one is measured; lose is dereferenced only when the level was lost.
        var card = won ? adsBox.Transform.Parent!.SceneObject.Find("Card")! : lose!.reliveRoot!.ActiveSelf ? lose.reliveRoot : lose.gameLoseRoot!;
        var cardRect = UIScreen.ScreenRectOf((RectTransform)card.Transform);
        Assert.False(cardRect.Overlaps(onScreen), $"the rectangle ad at {onScreen} covers the panel's {card.Name} at {cardRect}");
        Assert.Contains(play.Run.Host.Renderer.LastFrame, r => r.Text == "AD · rectangle");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void A_relive_by_video_watched_to_the_end_replays_the_lost_part(string language)
    {
        using var play = AdsPlay.ToMain(language);
        play.PlayCurrentLevel();
        play.Choose(win: true);
        // Waiting here as well gives the part's index before it is lost; Choose then finds the
        // same choice still on offer.
        var lostPart = play.WaitForChoice().propIndex;
        Assert.True(lostPart > 0, "a relive is offered only after the first part");
        play.Choose(win: false);
        Panel_GameLose? lose = null;
        // The pattern fails on a missing panel, a missing relive root and an inactive one, so the
        // wait ends only when the relive can be seen.
        Assert.True(play.Run.RunUntil(() => (lose = play.Run.Shown<Panel_GameLose>(KConst.U_GameLoseUI)) is { reliveRoot.ActiveSelf: true }, 30), "no relive was offered");

        play.TapWhenSettled(lose!.audioBtn!);
        Assert.True(play.Run.RunUntil(() => play.Sim.Overlay.FullScreenAd is { Kind: SimAdKind.RewardedVideo }, 2), "the relive video did not start");
        Assert.True(play.Run.NativeViewCovers);

        // The video plays its length under the player's eyes, then they close it.
        play.Run.RunUntil(() => play.Sim.Overlay.FullScreenAd is { Watched: true }, 30);
        play.CloseFullScreenAd();

        Assert.True(play.Run.RunUntil(() => play.Run.Shown<Panel_GameLose>(KConst.U_GameLoseUI) is null, 5), "the lose panel stayed after the video");
        // Taps through any dialog lines until props are offered again, so the part index is read
        // with the replayed part in place.
        play.WaitForChoice();
        Assert.Equal(lostPart, KelpGame.Instance.KGameManager.GetPartIndex());
        Assert.Equal(0, play.Run.Coins);
    }

    [Theory]
    [InlineData("en", "Videos can't be played right now.", "Close")]
    [InlineData("zh-CN", "暂时无法播放视频。", "关闭")]
    [InlineData("zh-HK", "暫時無法播放影片。", "關閉")]
    [InlineData("ja", "現在、動画を再生できません。", "閉じる")]
    [InlineData("ko", "지금은 동영상을 재생할 수 없어요.", "닫기")]
    public void A_video_for_more_coins_that_cannot_play_tells_the_player_why_in_their_language(string language, string message, string close)
    {
        using var play = AdsPlay.ToMain(language);
        play.PlayCurrentLevel();
        play.Choose(win: true);
        play.Choose(win: true);
        Panel_GameWin? win = null;
        Assert.True(play.Run.RunUntil(() => (win = play.Run.Shown<Panel_GameWin>(KConst.U_GameWinUI)) is not null, 30), "the win panel did not show");
        play.Run.RunSeconds(1);
        if (play.Sim.Overlay.FullScreenAd is not null)
        {
            play.CloseFullScreenAd();
        }

        // Permission is withdrawn only after the win panel is up, so the level plays normally and
        // the tap on the button is what meets the refusal.
        play.Sim.AdsConfig!.Set(BRADSManager.RewardedvideoAdsID, permission: false);
        play.TapWhenSettled(win!.getTimeCoinsBtn!);
        play.Run.RunFrames(2);

        // Single fails on no dialog and on two, and returns the one that is open.
        var dialog = Assert.Single(play.Sim.Dialogs.Open);
        Assert.Equal(message, dialog.Message);
        Assert.Equal(close, dialog.CloseLabel);
        Assert.Contains(play.Run.Host.Renderer.LastFrame, r => r.Text == message);

        play.Run.TapAt(play.Sim.Overlay.DialogButtonRect(dialog, submit: false).Center);
        play.Run.RunFrames(2);
        Assert.Empty(play.Sim.Dialogs.Open);
        Assert.NotNull(play.Run.Shown<Panel_GameWin>(KConst.U_GameWinUI));
        // A refused video pays nothing: the dialog is gone, the win panel is still shown and the
        // balance is 0.
        Assert.Equal(0, play.Run.Coins);
    }
}
