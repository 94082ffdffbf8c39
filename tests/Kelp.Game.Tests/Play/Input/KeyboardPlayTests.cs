/*
 * Presses keys in a headless run of the booted game and checks where they land. Each test boots
 * its own run through InputPlay, brings it to a level or an open panel, and waits for grown props
 * or a settled screen before the first key, since InputPlay reports no prop group while input is
 * banned. Expected orders are worked out from where the props stand on the screen, not from the
 * order of their group. KUIKeyFocus.Current and the game's instances are static, so the class
 * joins the singleton collection, whose tests do not run side by side.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Input;

/// <summary>Keys during level play and on panels over the start panel: only the panel on top hears them, the HUD presses nothing by itself, props take the focus.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class KeyboardPlayTests
{
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void One_space_or_enter_during_level_play_keeps_the_player_in_the_level(Key key)
    {
        using var run = InputPlay.Boot();
        InputPlay.PlayCurrentLevel(run);
        // PlayCurrentLevel returns only after the active scene has left the main one, so this is
        // the level's own scene.
        var level = run.ActiveScene;
        InputPlay.WaitForProps(run);
        Assert.Equal(KConst.U_GameUI, run.TopPanel);

        run.Press(key);
        // Two seconds give a scene change set off by the key time to show.
        run.RunSeconds(2);

        Assert.Equal(level, run.ActiveScene);
        Assert.NotNull(run.Shown<Panel_GameUI>(KConst.U_GameUI));
    }

    [Theory]
    [InlineData(KConst.U_SetupUI)]
    [InlineData(KConst.U_SelectLvUI)]
    public void Space_on_a_panel_over_the_start_panel_pays_no_coins(string panel)
    {
        using var run = InputPlay.Boot();
        var start = InputPlay.Start(run);
        var button = panel == KConst.U_SetupUI ? start.setupBtn! : start.levelBtn!;
        Assert.True(run.RunUntil(() => button.CanTakeFocus, 10));
        run.Tap(button);
        Assert.True(run.RunUntil(() => run.TopPanel == panel, 5), $"{panel} did not open: {run.TopPanel} is on top");
        InputPlay.Settle(run);
        // Read once the panel is open and settled, so only the key presses below can make a
        // difference.
        var coins = run.Coins;

        // Space on nothing, then on the focused music toggle of the settings: the top panel's, never the coin key's.
        run.Press(Key.Space);
        if (panel == KConst.U_SetupUI)
        {
            var toggle = run.Shown<Panel_Setup>(KConst.U_SetupUI)!.musicToggle!;
            Assert.True(InputPlay.TabTo(run, toggle));
            run.Press(Key.Space);
            run.Press(Key.Space);
        }

        run.RunFrames(3);

        Assert.Equal(coins, run.Coins);
        Assert.Equal(panel, run.TopPanel);
    }

    [Fact]
    public void Tab_goes_from_the_home_button_over_the_props_in_screen_order_with_a_ring_round_each()
    {
        using var run = InputPlay.Boot();
        InputPlay.PlayCurrentLevel(run);
        var group = InputPlay.WaitForProps(run);
        // The focus lands on this component of the prop, not on the PropItem, so the expected list
        // must hold the same objects for the comparison at the end.
        var props = InputPlay.Props(group).Select(p => (Component)p.GetComponent<Kelp.Game.Effects.KSpriteScaleGray>()!).ToList();
        var screen = props.ToDictionary(p => p, p => KUITapTarget.SceneRectOf(p)!.Value);
        // Sorts into two rows, then by X inside a row. With the first prop's centre at Y 400, a
        // prop at 430 shares its row and one at 441 goes to the second.
        var order = props.OrderBy(p => screen[p].Center.Y > screen[props[0]].Center.Y + 40 ? 1 : 0).ThenBy(p => screen[p].Center.X).ToList();
        var focus = KUIKeyFocus.Current!;
        var hud = run.Shown<Panel_GameUI>(KConst.U_GameUI)!;

        var seen = new List<Component?>();
        // Runs two more times than there are props, for the two HUD buttons ahead of them: three
        // props give five presses.
        for (var i = 0; i <= props.Count + 1; i++)
        {
            run.Press(Key.Tab);
            seen.Add(focus.Focused);
            // HUD buttons sit on a RectTransform and skip the ring check; props stand in the scene
            // and get it.
            if (focus.Focused is { } focused && focused.Transform is not RectTransform)
            {
                // The ring stands round the prop where the camera shows it.
                var ring = (RectTransform)focus.Transform.Find("KeyFocusRing")!;
                var rect = UIScreen.ScreenRectOf(ring);
                Assert.True(rect.Contains(screen[focused].Center), $"ring {rect} misses {focused.Name} at {screen[focused]}");
                Assert.True(ring.SceneObject.ActiveInHierarchy);
            }
        }

        // The home and hint buttons share the top row, left to right.
        Assert.Equal([hud.homeBtn, hud.hintBtn, .. order], seen);
    }

    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit2, 1)]
    public void A_number_key_chooses_that_prop_in_screen_order(Key key, int index)
    {
        using var run = InputPlay.Boot();
        InputPlay.PlayCurrentLevel(run);
        var group = InputPlay.WaitForProps(run);
        // Left to right by X alone, so key 1 stands for the leftmost prop, index 0.
        var props = InputPlay.Props(group).OrderBy(p => KUITapTarget.SceneRectOf(p.GetComponent<Kelp.Game.Effects.KSpriteScaleGray>()!)!.Value.Center.X).ToList();
        var chosen = props[index];

        run.Press(key);
        run.RunFrames(3);

        Assert.True(run.InputBanned, "no choice is playing out");
        Assert.True(chosen.mKResultNode!.SceneObject.ActiveSelf, $"{chosen.Name} was not chosen");
        // An active result node marks a chosen prop, so the other nodes must still be off.
        Assert.All(props.Where(p => p != chosen), p => Assert.False(p.mKResultNode!.SceneObject.ActiveSelf, $"{p.Name} was chosen too"));
    }

    [Fact]
    public void Right_and_left_move_the_focus_over_the_props_too()
    {
        using var run = InputPlay.Boot();
        InputPlay.PlayCurrentLevel(run);
        InputPlay.WaitForProps(run);
        var focus = KUIKeyFocus.Current!;

        run.Press(Key.Right);
        var first = focus.Focused;
        run.Press(Key.Right);
        var second = focus.Focused;
        run.Press(Key.Left);

        Assert.NotNull(first);
        Assert.NotNull(second);
        // Without this, a focus that stayed on one prop through all three presses would pass the
        // last check.
        Assert.NotSame(first, second);
        Assert.Same(first, focus.Focused);
    }
}
