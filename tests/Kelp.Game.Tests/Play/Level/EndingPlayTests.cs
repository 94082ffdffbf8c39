/*
 * Finds the row that ends the game, plays that level, wins it and taps Next, which must lead to
 * the ending panel instead of another level. It checks the HUD before the win, then the ending's
 * text, sound and movement, and finally that Home returns to the main scene with the level saved
 * as won. The two cases differ in the language the game boots with and the line expected.
 */
using Kelp.Composition;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Play.Input;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>The last level of the table, played to its end: the HUD knows it is the last, and the ending leads home.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class EndingPlayTests
{
    [Theory]
    [InlineData("en", "Every level is solved. Thank you for playing!")]
    [InlineData("ko", "모든 레벨을 깼어요. 플레이해 주셔서 고마워요!")]
    public void Winning_the_last_level_and_tapping_next_plays_the_ending_which_goes_home(string language, string line)
    {
        using var run = InputPlay.Boot(_language: language);
        var levels = LevelVoCfgMgr.Instance.LevelVoLists!;
        // The index counts from 0 while level numbers count from 1, so index 19 would be selected,
        // and shown in the HUD, as level 20. FindIndex gives -1 when no row matches, which the
        // next check catches.
        var last = levels.FindIndex(KGameManager.IsLastLevel);
        Assert.True(last >= 0, "no row of the level table ends the game");
        InputPlay.SelectLevel(run, last + 1);
        InputPlay.PlayCurrentLevel(run);

        // The last level's HUD shows no next level, but the finish.
        var hud = run.Shown<Panel_GameUI>(KConst.U_GameUI)!;
        Assert.Equal((last + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.titleText!.Value);
        Assert.False(hud.levelNextTxt!.SceneObject.ActiveInHierarchy);
        Assert.False(hud.levelArrow!.ActiveInHierarchy);
        Assert.True(hud.lastLevelMark!.ActiveInHierarchy);

        var win = InputPlay.WinLevel(run);
        InputPlay.CloseInterstitial(run);
        Assert.True(run.RunUntil(() => win.nextBtn!.CanTakeFocus && !run.InputBanned, 10), "next cannot be tapped");
        run.Tap(win.nextBtn!);
        Panel_Ending? ending = null;
        // The condition stores the panel as it finds it, so the checks below use the same instance
        // that ended the wait.
        Assert.True(run.RunUntil(() => (ending = run.Shown<Panel_Ending>(KConst.U_EndingUI)) is not null, 10), "no ending");
        Assert.Equal(KConst.U_EndingUI, run.TopPanel);
        // The text is reached by object names, so renaming Card or Line in the panel breaks this
        // lookup.
        Assert.Equal(line, ending!.SceneObject.Find("Card")!.Find("Line")!.GetComponent<Kelp.Engine.UI.Text>()!.Value);
        Assert.Contains(run.Game.KAudioManager.Pool, s => s.source is { IsPlaying: true, Clip.Name: "win" });

        // Confetti falls and the hero hops while it shows.
        var piece = (Kelp.Engine.UI.RectTransform)ending.confetti!.Transform.GetChild(0);
        // Both positions are read before the clock moves, since the checks below compare them with
        // the positions 0.3 seconds later.
        var (pieceAt, heroAt) = (piece.AnchoredPosition, ending.hero!.AnchoredPosition);
        run.RunSeconds(0.3);
        Assert.True(ending.confetti.Pieces > 0);
        Assert.NotEqual(pieceAt, piece.AnchoredPosition);
        Assert.NotEqual(heroAt, ending.hero.AnchoredPosition);

        InputPlay.Settle(run);
        run.Tap(ending.homeBtn!);
        Assert.True(run.RunUntil(() => run.ActiveScene == KConst.S_SceneMain && run.Shown<Panel_Start>(KConst.U_StartUI) is not null, 30), "the ending did not go home");
        Assert.Null(run.Shown<Panel_Ending>(KConst.U_EndingUI));
        Assert.True(run.Game.KGameDataManager.IsLvWon(last, levels[last].Path));
    }
}
