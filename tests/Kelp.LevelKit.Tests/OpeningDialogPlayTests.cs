using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.LevelKit.Tests;

/// <summary>A conversation in an opening holds what the opening does after it until the player has read it.</summary>
public sealed class OpeningDialogPlayTests() : KitLevelPlay(Number, Source)
{
    private const int Number = 93;

    // The bear speaks in the dialog, then (only then) turns and leaves; the cards come after that.
    private const string Source = """
        level: 93
        reward: 40
        next: end
        parts:
          - backdrop: bg_rain_street
            cast:
              - who: hero
                at: [-3.2, -1.5]
              - who: bear
                at: [2.6, -1.3]
                flip: true
            intro:
              - dialog:
                  - who: bear
                    text: { en: "I am off.", zh-cn: "我走了。", zh-hk: "我走了。", jp: "もう行くよ。", ko: "나 간다." }
              - leave: bear
                to: right
                time: 1
            props:
              - name: umbrella
                card: prop_umbrella
                wins: true
                outcome:
                  - cheers: hero
              - name: newspaper
                card: prop_newspaper
                outcome:
                  - wet: hero
        """;

    [Fact]
    public void What_follows_the_dialog_waits_for_the_player_and_the_cards_come_after_it()
    {
        Run.Game.LoadLevelScene("Level93");
        Assert.True(Run.RunUntil(() => Run.ActiveScene == "Level93", 30), "the level did not load");
        Panel_Dialog? dialog = null;
        Assert.True(Run.RunUntil(() => (dialog = Run.Shown<Panel_Dialog>(KConst.U_DialogUI)) is not null, 10), "the dialog did not show");

        // The player takes their time reading: the bear stays where it stands, and no card comes.
        var bear = Find("Part0/Intro/Bear");
        var where = bear.Transform.Position.X;
        Run.RunSeconds(3);
        Assert.True(bear.ActiveInHierarchy, "the bear left under the dialog");
        Assert.Equal(where, bear.Transform.Position.X, 2);
        Assert.Null(Groups.Grown(Scene, 0));

        Assert.True(Run.RunUntil(() => !Run.InputBanned, 5), "the dialog did not take taps");
        Run.Tap(dialog!.responseImg!);
        Assert.True(Run.RunUntil(() => Run.Shown<Panel_Dialog>(KConst.U_DialogUI) is null, 5), "the dialog did not close");
        Assert.True(Run.RunUntil(() => bear.Transform.Position.X > where + 1f, 2), "the bear did not leave once the dialog was read");
        Assert.True(Run.RunUntil(() => Groups.Grown(Scene, 0) is not null, 10), "the cards did not come after the opening");
        Assert.True(bear.Transform.Position.X > 6.4f || !bear.ActiveInHierarchy, "the cards came before the bear had gone");
    }
}
