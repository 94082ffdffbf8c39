/*
 * Plays the compiled level 91 through real taps and checks what the player would see. Each test
 * starts from a run already at the main scene, which the base class prepared, and two of them load
 * the level with Enter. WaitForProps is the meeting point between steps: it returns once the
 * wanted part takes input and its cards are out. The last test leaves the tapping to AutoPlayer
 * and checks only its record.
 */
using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Engine.Scenes;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.UI;

namespace Kelp.LevelKit.Tests;

/// <summary>The kit's mechanics compiled and played as a player plays them: taps on the cards and the swap arrow.</summary>
public sealed class MechanicsPlayTests() : KitLevelPlay(MechanicsLevel.Number, MechanicsLevel.Source)
{
    [Fact]
    public void The_swap_arrow_puts_the_next_item_on_the_card_and_in_the_hand_and_the_choice_plays_that_item()
    {
        Enter();
        WaitForProps(0);
        Assert.True(Find("Part0/Props/Fan").ActiveSelf);
        Assert.False(Find("Part0/Props/Umbrella").ActiveSelf);
        Assert.True(Find("Part0/Intro/HeldFan").ActiveSelf);

        Run.Tap(Find("Part0/Props/Switch"));
        // The tap needs frames to be handled before the objects are read.
        Run.RunFrames(2);

        Assert.False(Find("Part0/Props/Fan").ActiveSelf);
        Assert.True(Find("Part0/Props/Umbrella").ActiveSelf);
        Assert.False(Find("Part0/Intro/HeldFan").ActiveSelf);
        Assert.True(Find("Part0/Intro/HeldUmbrella").ActiveSelf);

        Run.Tap(Find("Part0/Props/Umbrella"));
        Run.RunFrames(2);
        Assert.True(Find("Part0/r0_umbrella/HeldUmbrella").ActiveInHierarchy, "the outcome shows the swapped item in the hand");
        Assert.False(Find("Part0/r0_umbrella/HeldFan").ActiveInHierarchy);

        // What the opening brought on is the outcome's now: one puddle, not the opening's left behind as well.
        Assert.False(Find("Part0/Intro/Puddle").ActiveInHierarchy);
        Assert.True(Find("Part0/r0_umbrella/Puddle").ActiveInHierarchy);
        // The part index moves to 1 only on a win, so this proves that the umbrella was played and
        // not the fan, which loses.
        Assert.True(Run.RunUntil(() => Run.Game.KGameManager.GetPartIndex() == 1, 15), "the umbrella did not win the part");
    }

    [Fact]
    public void The_camera_pans_out_and_back_and_a_kept_back_prop_comes_after_the_first_failure_then_the_second_step_goes_on_from_there()
    {
        Enter();
        Win(0);
        var camera = Run.World.Scenes.FindWithTag(KGameInit.MainCameraTag)!.Transform;
        // Taken as soon as part 1 begins, before the pan has moved the camera. The source pans to
        // 6, so passing home + 5 shows the pan out, and the later comparison with home shows the
        // way back.
        var home = camera.Position.X;
        Assert.True(Run.RunUntil(() => camera.Position.X > home + 5f, 10), "the camera never panned to the bear");
        var group = WaitForProps(1);
        Assert.Equal(home, camera.Position.X, 2);
        Assert.False(Find("Part1/Props/Honey").ActiveSelf, "the kept-back prop is there before any failure");

        Run.Tap(Find("Part1/Props/Stick"));
        Assert.True(Run.RunUntil(() => Run.Shown<Panel_GameLose>(KConst.U_GameLoseUI) is { reliveRoot.ActiveSelf: true }, 15), "no relive offer");
        // The relive is paid for in coins, so the balance is filled before the button is tapped.
        Run.Game.KGameDataManager.AddCoins(10000);
        Run.Tap(Run.Shown<Panel_GameLose>(KConst.U_GameLoseUI)!.useCoinBtn!);
        WaitForProps(1);
        Assert.True(Find("Part1/Props/Honey").ActiveInHierarchy, "the kept-back prop did not come after the failure");
        Assert.Equal(home, camera.Position.X, 2);

        // The honey walks the hero to the middle; the second step starts with the hero there.
        Run.Tap(Find("Part1/Props/Honey"));
        WaitForProps(2);
        // The honey moves the hero to x = 0, while the cast put it at -3.2; finding 0 here shows
        // that the second step took over the end position.
        Assert.Equal(0f, Find("Part2/Intro/Hero").Transform.LocalPosition.X, 2);
        Assert.NotSame(group, WaitForProps(2));

        // The winning outcome's dialog holds the part: no win panel until the player has tapped it away.
        Run.Tap(Find("Part2/Props/Balloon"));
        Assert.True(Run.RunUntil(() => Run.Shown<Panel_Dialog>(KConst.U_DialogUI) is not null, 10), "the outcome's dialog did not show");
        // Long enough for a win panel to appear if the dialog did not hold it back.
        Run.RunSeconds(8);
        Assert.Null(Run.Shown<Panel_GameWin>(KConst.U_GameWinUI));
        // Each tap may bring another line or close the dialog, so it goes on until none is shown.
        while (Run.Shown<Panel_Dialog>(KConst.U_DialogUI) is { } dialog)
        {
            Run.Tap(dialog.responseImg!);
            Run.RunSeconds(0.3);
        }

        Assert.True(Run.RunUntil(() => Run.Shown<Panel_GameWin>(KConst.U_GameWinUI) is not null, 10), "the level was not won");
    }

    [Fact]
    public void Autoplay_wins_the_level_trying_every_losing_prop_including_the_swapped_and_the_kept_back_ones()
    {
        var output = new StringWriter();
        var player = new AutoPlayer(Run, output);
        var result = player.Run();

        var level = Assert.Single(result.Levels, l => l.Path == "Level91");
        Assert.True(level.Won, output.ToString());
        // Each entry reads part index, prop name, then + for the winning choice or - for a losing
        // one. The winner comes last in its part, and Honey follows Stick because it appears only
        // after a failure.
        Assert.Equal(["0:Fan-", "0:Newspaper-", "0:Umbrella+", "1:Stick-", "1:Honey+", "2:Rope-", "2:Balloon+"], level.Choices);
    }


    private void Enter()
    {
        Run.Game.LoadLevelScene("Level91");
        Assert.True(Run.RunUntil(() => Run.ActiveScene == "Level91", 30), "the level did not load");
    }

    /// <summary>
    /// Polls until three things hold together: the part index matches, input is open and the group
    /// has grown. An open dialog is tapped away on the way, since it would hold the opening and the
    /// cards would not come. The group is set inside the condition, so it is not null once the
    /// assertion has passed.
    /// </summary>
    private KLevelProcess_Prop WaitForProps(int part)
    {
        KLevelProcess_Prop? group = null;
        Assert.True(
            Run.RunUntil(
                () =>
                {
                    if (Run.Shown<Panel_Dialog>(KConst.U_DialogUI) is { } dialog && !Run.InputBanned)
                    {
                        Run.Tap(dialog.responseImg!);
                    }

                    return Run.Game.KGameManager.GetPartIndex() == part && !Run.InputBanned
                        && (group = Groups.Grown(Scene, part)) is not null;
                },
                30),
            "the props of part " + part + " did not come");
        return group!;
    }

    /// <summary>
    /// The taps go to the swap arrow and umbrella of Part0, so call it with 0. The swap comes first
    /// because the umbrella is inactive until then.
    /// </summary>
    private void Win(int part)
    {
        WaitForProps(part);
        Run.Tap(Find("Part0/Props/Switch"));
        Run.RunFrames(2);
        Run.Tap(Find("Part0/Props/Umbrella"));
        Assert.True(Run.RunUntil(() => Run.Game.KGameManager.GetPartIndex() == part + 1, 15), "part " + part + " was not won");
    }
}
