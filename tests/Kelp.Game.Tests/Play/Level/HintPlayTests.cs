/*
 * Drives the HUD's hint through its ways of being granted: free, for coins, for a watched video,
 * and on a card that swaps its items. The tests reach a choice, find the winning prop from its
 * result node, tap the hint button and let AssertMarks check that the mark lies over that prop.
 * Most run on AdsPlay, whose simulator supplies the videos and dialogs, while the save test boots
 * PlayerRun twice on one data folder. Order matters, because a free hint must be used up before
 * the coin and video offer appears.
 */
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Sdk;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Play.Ads;
using Kelp.Game.Tests.Play.Input;
using Kelp.Game.UI;
using Kelp.NativeSim;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>The HUD's hint, asked for with taps: free at first, then for coins or a watched video; it points at the winning choice for a while.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class HintPlayTests
{
    private static Panel_GameUI Hud(AdsPlay _play) => _play.Run.Shown<Panel_GameUI>(KConst.U_GameUI)!;

    /// <summary>
    /// Looks at the result nodes of the props now active. Single throws when there is no winner or
    /// more than one, so a level with two winning props showing cannot be used with it.
    /// </summary>
    private static PropItem Winner(KLevelProcess_Prop _group) =>
        _group.PropItems.OfType<PropItem>().Single(p => p.SceneObject.ActiveInHierarchy && p.mKResultNode is ResultNode { isWin: true });

    /// <summary>The mark shows over the winning choice, where the camera shows it.</summary>
    private static void AssertMarks(AdsPlay _play, PropItem _winner)
    {
        var marker = Hud(_play).hintMarker!;
        Assert.True(marker.SceneObject.ActiveInHierarchy, "no hint mark shows");
        Assert.Same(_winner, marker.Target);
        // Prop and mark are both turned into screen rectangles, so a scene object and a UI element
        // can be compared. The mark's centre has to fall inside the prop, though its edges may
        // stick out. The hint button must be hidden as long as the mark shows.
        var prop = KUITapTarget.SceneRectOf(_winner)!.Value;
        var mark = UIScreen.ScreenRectOf((RectTransform)marker.Transform);
        Assert.True(prop.Contains(mark.Center), $"the mark at {mark} is not over {_winner.Name} at {prop}");
        Assert.False(Hud(_play).hintBtn!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_first_hint_is_free_then_it_costs_coins_and_the_mark_goes_after_its_seconds()
    {
        using var play = AdsPlay.ToMain();
        play.PlayCurrentLevel();
        var group = play.WaitForChoice();
        // Found before the hint is taken, so the expected prop does not depend on what the marker
        // points at.
        var winner = Winner(group);
        var hud = Hud(play);
        var config = KGameConfig.Current;
        Assert.True(play.Run.RunUntil(() => hud.hintBtn!.SceneObject.ActiveInHierarchy, 2), "no hint button over the choices");
        Assert.True(hud.hintFreeBadge!.ActiveInHierarchy);

        play.TapWhenSettled(hud.hintBtn!);
        Assert.True(play.Run.RunUntil(() => hud.hintMarker!.SceneObject.ActiveInHierarchy, 1), "the free hint marked nothing");
        AssertMarks(play, winner);
        Assert.False(KelpGame.Instance.KGameDataManager.IsFreeHint);

        // The extra 0.2 seconds carries the run past the moment the mark goes, so the check does
        // not fall on the very edge.
        play.Run.RunSeconds(config.HintSeconds + 0.2);
        Assert.False(hud.hintMarker!.SceneObject.ActiveInHierarchy);
        Assert.True(hud.hintBtn!.SceneObject.ActiveInHierarchy);
        Assert.True(hud.hintVideoBadge!.ActiveInHierarchy);

        // Not free any more: the offer comes, and coins short of the price buy nothing.
        play.TapWhenSettled(hud.hintBtn);
        Assert.True(play.Run.RunUntil(() => hud.hintOffer!.ActiveInHierarchy, 1), "no offer came");
        Assert.Equal(config.HintCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.hintPriceText!.Value);
        // One coin below the price is the largest balance that must still be refused. The tap has
        // to leave the coins and the offer as they were.
        KelpGame.Instance.KGameDataManager.AddCoins(config.HintCoins - 1);
        play.TapWhenSettled(hud.hintCoinBtn!);
        play.Run.RunSeconds(0.3);
        Assert.Equal(config.HintCoins - 1, play.Run.Coins);
        Assert.True(hud.hintOffer!.ActiveInHierarchy);
        Assert.False(hud.hintMarker.SceneObject.ActiveInHierarchy);

        // The balance was the price less 1, so 51 more makes it the price plus 50. Paying then
        // leaves 50 whatever price is configured, which the check below expects.
        KelpGame.Instance.KGameDataManager.AddCoins(51);
        play.TapWhenSettled(hud.hintCoinBtn!);
        Assert.True(play.Run.RunUntil(() => hud.hintMarker.SceneObject.ActiveInHierarchy, 1), "the coins bought no mark");
        Assert.Equal(50, play.Run.Coins);
        Assert.False(hud.hintOffer.ActiveInHierarchy);
        AssertMarks(play, winner);

        // The choice made, the mark and the button go with the choices.
        play.Run.Tap(winner);
        play.Run.RunFrames(2);
        Assert.False(hud.hintMarker.SceneObject.ActiveInHierarchy);
        Assert.False(hud.hintBtn.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The free hint is spent directly on the game data, so the first tap on the button already
    /// brings the offer. One video is loaded before filling is switched off, which gives a single
    /// test both outcomes: the first request plays that video, and the second finds none and opens
    /// a dialog.
    /// </summary>
    [Fact]
    public void A_hint_for_a_watched_video_marks_the_winner_and_with_no_video_filled_the_player_is_told()
    {
        using var play = AdsPlay.ToMain();
        play.PlayCurrentLevel();
        var winner = Winner(play.WaitForChoice());
        var hud = Hud(play);
        Assert.True(KelpGame.Instance.KGameDataManager.UseFreeHint(KGameConfig.Current.FreeHintEveryLevels));
        Assert.True(play.Run.RunUntil(() => play.Ad(BRADSManager.RewardedvideoAdsID) is { Loaded: true }, 10), "no video was loaded");

        // From now on no load fills.
        play.Sim.AdsConfig!.Set(BRADSManager.RewardedvideoAdsID, fill: 0);
        play.TapWhenSettled(hud.hintBtn!);
        play.TapWhenSettled(hud.hintVideoBtn!);
        Assert.True(play.Run.RunUntil(() => play.Sim.Overlay.FullScreenAd is { Kind: SimAdKind.RewardedVideo }, 2), "the video did not start");
        // Starting the video earns nothing yet. The mark is expected once the video has been
        // watched and closed.
        Assert.False(hud.hintMarker!.SceneObject.ActiveInHierarchy);
        play.Run.RunUntil(() => play.Sim.Overlay.FullScreenAd is { Watched: true }, 30);
        play.CloseFullScreenAd();
        Assert.True(play.Run.RunUntil(() => hud.hintMarker.SceneObject.ActiveInHierarchy, 5), "the watched video marked nothing");
        Assert.False(hud.hintOffer!.ActiveInHierarchy);
        AssertMarks(play, winner);

        // Lets the first mark run out, since the hint button stays hidden while it shows.
        play.Run.RunSeconds(KGameConfig.Current.HintSeconds + 0.2);
        play.TapWhenSettled(hud.hintBtn!);
        play.TapWhenSettled(hud.hintVideoBtn!);
        play.Run.RunFrames(2);
        var dialog = Assert.Single(play.Sim.Dialogs.Open);
        Assert.Equal("No video is ready yet. Please try again in a moment.", dialog.Message);
        Assert.False(hud.hintMarker.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, play.Run.Coins);
    }

    [Fact]
    public void A_taken_free_hint_is_kept_by_the_save_and_comes_back_after_three_won_levels()
    {
        var data = Directory.CreateTempSubdirectory("kelp-hint-save-").FullName;
        // The block disposes the first game before the second boots on the same folder, so what
        // the second knows of the hint comes from the save.
        using (var first = PlayerRun.BootToMain(data))
        {
            InputPlay.PlayCurrentLevel(first.Run);
            InputPlay.WaitForProps(first.Run);
            var hud = first.Showing<Panel_GameUI>(KConst.U_GameUI);
            first.WaitFor(() => hud.hintBtn!.SceneObject.ActiveInHierarchy && !first.InputBanned, "the hint button");
            first.TapOn(hud.hintBtn!);
            first.WaitFor(() => hud.hintMarker!.SceneObject.ActiveInHierarchy, "the free hint's mark");
            // The saved 3 agrees with the loop below: after 0, 1 and 2 wins the video badge shows,
            // and after the third the free badge is back.
            Assert.Contains("\"freeHintAt\":3", first.SavedJson, StringComparison.Ordinal);
        }

        using var again = PlayerRun.BootToMain(data);
        InputPlay.PlayCurrentLevel(again.Run);
        for (var won = 0; won < 3; won++)
        {
            InputPlay.WaitForProps(again.Run);
            // The HUD is fetched again on each pass because the level is started anew after each
            // win.
            var hud = again.Showing<Panel_GameUI>(KConst.U_GameUI);
            again.WaitFor(() => hud.hintBtn!.SceneObject.ActiveInHierarchy, "the hint button");
            Assert.True(hud.hintVideoBadge!.ActiveInHierarchy, $"a free hint after {won} won levels");
            var win = InputPlay.WinLevel(again.Run);
            InputPlay.CloseInterstitial(again.Run);
            again.WaitFor(() => win.restartBtn!.CanTakeFocus && !again.InputBanned, "the restart button");
            again.Tap(win.restartBtn!);
            // Without this wait the next pass could look for props while the win panel of the last
            // round is still up.
            again.WaitFor(() => again.Shown<Panel_GameWin>(KConst.U_GameWinUI) is null, "the level to start again");
        }

        InputPlay.WaitForProps(again.Run);
        var last = again.Showing<Panel_GameUI>(KConst.U_GameUI);
        again.WaitFor(() => last.hintBtn!.SceneObject.ActiveInHierarchy, "the hint button");
        Assert.True(last.hintFreeBadge!.ActiveInHierarchy, "no free hint after three won levels");
    }

    [Fact]
    public void On_a_swapping_card_the_hint_is_offered_while_another_item_is_up_and_puts_the_winner_on_the_card()
    {
        using var play = AdsPlay.ToMain();
        play.Run.Game.LoadLevelScene("Level19");
        Assert.True(play.Run.RunUntil(() => play.Run.ActiveScene == "Level19", 30), "the level did not load");
        var group = play.WaitForChoice();
        var swap = group.SceneObject.GetComponentsInChildren<KPropSwitch>()[0];
        // Winner looks at active props and would miss this one, which starts hidden. The card's
        // own item list includes the hidden ones.
        var winner = swap.items.Select(i => i.GetComponent<PropItem>()!).Single(p => p.mKResultNode is ResultNode { isWin: true });
        // A precondition on the level's data: if the winner were up from the start, the hint would
        // have nothing to swap in and the test would prove nothing.
        Assert.False(winner.SceneObject.ActiveInHierarchy, "the level's first part should open with a losing item on the swapping card");

        var hud = Hud(play);
        Assert.True(play.Run.RunUntil(() => hud.hintBtn!.SceneObject.ActiveInHierarchy, 2), "no hint button while the winner waits its turn");
        play.TapWhenSettled(hud.hintBtn!);
        Assert.True(play.Run.RunUntil(() => hud.hintMarker!.SceneObject.ActiveInHierarchy, 1), "the hint marked nothing");
        Assert.True(winner.SceneObject.ActiveInHierarchy, "the hint did not put the winner on the card");
        AssertMarks(play, winner);

        // Swapping it away again takes the mark with it.
        play.Run.Tap(swap);
        play.Run.RunFrames(2);
        Assert.False(winner.SceneObject.ActiveInHierarchy);
        Assert.False(hud.hintMarker!.SceneObject.ActiveInHierarchy);
    }
}
