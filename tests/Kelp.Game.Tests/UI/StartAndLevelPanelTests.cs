/*
 * Checks the start panel and the level select in a headless game: coins and level shown, boxes
 * that open and close, locked levels, and keyboard focus. The constructor subscribes to two game
 * events before a test opens a panel, so the tests can see what the panels send as well as what
 * they show. Input goes through UiRun as events, taps or keys. Animated boxes need time, so tests
 * advance the clock before they tap or check them, and a button's listeners run one frame after
 * its tap.
 */
using Kelp.Engine.Input;
using Kelp.Game.Data;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.UI;

[Collection(GameSingletonCollection.Name)]
public sealed class StartAndLevelPanelTests : IDisposable
{
    private readonly UiRun _run = new(Repository.Content);
    /// <summary>
    /// Holds level paths in the order they were sent with E_SelectLv, so an empty list proves that
    /// a tap chose nothing.
    /// </summary>
    private readonly List<string> _selected = [];
    private int _fabaoCamera;

    public StartAndLevelPanelTests()
    {
        _run.Game.AddEvent(KEventName.E_SelectLv, p => _selected.Add((string)p[0]));
        _run.Game.AddEvent(KEventName.E_Camera_Fabao, _ => _fabaoCamera++);
    }

    public void Dispose() => _run.Dispose();

    private PanelCtrl_Start StartCtrl => _run.Ctrl<PanelCtrl_Start>(KConst.U_StartUI);

    [Fact]
    public void Start_panel_shows_the_saved_coins_and_current_level_and_follows_coin_changes()
    {
        // Adding the difference brings the total to exactly 1250 whatever a new save starts with:
        // from 200 it would add 1050.
        _run.Data.AddCoins(1250 - _run.Data.GetCoins());
        _run.Data.SetCurLv("Level3");

        var panel = _run.Open<Panel_Start>(KConst.U_StartUI);
        Assert.Equal("1250", panel.coinsTxt!.Value);
        Assert.Equal("3", panel.lvText!.Value);
        Assert.True(panel.btnsBox!.SceneObject.ActiveSelf);
        Assert.False(panel.dressSceneBox!.SceneObject.ActiveSelf);
        Assert.False(panel.dressHeroBox!.SceneObject.ActiveSelf);

        // No frame is run before the check, so the text has to change within the AddCoins call
        // itself.
        _run.Data.AddCoins(50);
        Assert.Equal("1300", panel.coinsTxt.Value);
    }

    [Fact]
    public void Space_on_the_start_panel_adds_2000_then_4000_coins_and_nothing_while_hidden()
    {
        var panel = _run.Open<Panel_Start>(KConst.U_StartUI);
        var before = _run.Data.GetCoins();

        _run.Host.PressKey(Key.Space);
        Assert.Equal(before + 2000, _run.Data.GetCoins());
        _run.Host.PressKey(Key.Space);
        // The second press adds 4000 on top of the first 2000, hence 6000 in total.
        Assert.Equal(before + 6000, _run.Data.GetCoins());
        Assert.Equal((before + 6000).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.coinsTxt!.Value);

        _run.Hide(KConst.U_StartUI);
        _run.Host.PressKey(Key.Space);
        Assert.Equal(before + 6000, _run.Data.GetCoins());
    }

    [Fact]
    public void A_chosen_level_path_keeps_its_last_part_shows_its_number_and_saves_only_on_a_change()
    {
        var panel = _run.Open<Panel_Start>(KConst.U_StartUI);
        // Opening the panel may already have written to the disk, so the count is taken afterwards
        // as the baseline.
        var writes = _run.Disk.TempWrites;

        _run.Game.SendEvent(KEventName.E_SelectLv, "Levels/Level7");
        Assert.Equal("7", panel.lvText!.Value);
        Assert.Equal("Level7", StartCtrl.mCurLvPath);
        Assert.Equal("Level7", _run.Data.GetCurLv());
        Assert.Contains("\"curLvPath\":\"Level7\"", _run.SavedJson, StringComparison.Ordinal);
        var afterFirst = _run.Disk.TempWrites;
        Assert.True(afterFirst > writes);

        // The short form equals what is left of "Levels/Level7" once its folder is cut, so it
        // counts as no change and must not write the save again.
        _run.Game.SendEvent(KEventName.E_SelectLv, "Level7");
        Assert.Equal(afterFirst, _run.Disk.TempWrites);

        // A name with no number in it is shown as -1.
        _run.Game.SendEvent(KEventName.E_SelectLv, "Levels/Bonus");
        Assert.Equal("-1", panel.lvText.Value);
    }

    [Fact]
    public void Box_events_show_and_hide_the_boxes_run_the_callback_and_the_treasure_box_moves_the_camera()
    {
        var panel = _run.Open<Panel_Start>(KConst.U_StartUI);
        _run.Host.AdvanceSeconds(1.5);
        var calls = 0;
        // Event payloads are plain objects, so the delegate type is spelled out; with var this
        // lambda would become a Func<int>.
        Kelp.Game.Decoration.OperationCallBack callBack = () => calls++;

        _run.Game.SendEvent(KEventName.E_OperBtnsBox, false, callBack);
        // The callback waits for the closing animation: not called when the event is sent, called
        // once 0.6 seconds later.
        Assert.Equal(0, calls);
        _run.Host.AdvanceSeconds(0.6);
        // The button box is hidden by shrinking its scale to zero, while the hero box below is
        // checked by its active flag.
        Assert.Equal(0f, panel.btnsBox!.Transform.LocalScale.X, 3);
        Assert.Equal(1, calls);

        _run.Game.SendEvent(KEventName.E_OperHeroBox, true);
        _run.Host.AdvanceSeconds(0.6);
        Assert.True(panel.dressHeroBox!.SceneObject.ActiveSelf);
        _run.Game.SendEvent(KEventName.E_OperHeroBox, false, callBack);
        _run.Host.AdvanceSeconds(0.6);
        Assert.False(panel.dressHeroBox.SceneObject.ActiveSelf);
        Assert.Equal(2, calls);
        // The hero box has been shown once and hidden once by now. The scene box shown next must
        // leave this count alone.
        Assert.Equal(2, _fabaoCamera);

        _run.Game.SendEvent(KEventName.E_OperSceneBox, true);
        _run.Host.AdvanceSeconds(0.6);
        Assert.True(panel.dressSceneBox!.SceneObject.ActiveSelf);
        Assert.Equal(2, _fabaoCamera);
    }

    [Fact]
    public void The_start_button_closes_the_main_panels_and_starts_the_current_level()
    {
        _run.Data.SetCurLv("Level2");
        var panel = _run.Open<Panel_Start>(KConst.U_StartUI);
        var loading = _run.Open<Panel_Loading>(KConst.U_LoadingUI);
        _run.Host.AdvanceSeconds(1.5); // the button box pops in before it takes taps

        _run.Click(panel.startBtn!.SceneObject);

        Assert.False(panel.IsShow());
        Assert.False(loading.IsShow());
        Assert.IsType<KSceneState_Game>(_run.Game.KSceneStateManager.CurrentState);
    }

    [Fact]
    public void Level_select_greys_levels_past_the_unlocked_one_and_a_tap_on_an_open_one_chooses_it()
    {
        // MaxUnlockLv is compared with the item's index, so 0 leaves just the first level open and
        // 1 opens the first two.
        _run.Data.MaxUnlockLv = 0;
        var panel = _run.Open<Panel_SelectLv>(KConst.U_SelectLvUI);
        var items = _run.Ctrl<PanelCtrl_SelectLv>(KConst.U_SelectLvUI).mLvList;
        var levels = LevelVoCfgMgr.Instance.LevelVoLists!;
        Assert.Equal(levels.Count, items.Count);
        Assert.True(items.Count >= 2);
        Assert.False(panel.lvItemPref!.ActiveSelf);
        // The grey flag, the shader keyword and the lock object must agree on each item, so that
        // what the player sees matches what a tap does.
        for (var i = 0; i < items.Count; i++)
        {
            Assert.Equal(levels[i].Path, items[i].mLvPath);
            Assert.Equal(i > 0, items[i].IsGray);
            Assert.Equal(i > 0, items[i].mKTextureGray!.mShaderMaterial!.IsKeywordEnabled(KShaderNames.KeywordGray));
            Assert.Equal(i > 0, items[i].mOwner!.Find(LvItem.LockName)!.ActiveSelf);
        }

        Assert.Equal("2", items[1].mLvText!.Value);
        _run.Click(items[1].mOwner!);
        Assert.Empty(_selected);
        Assert.True(panel.IsShow());

        // The keys skip the grey items: only the close button, the first level and the next page take the focus.
        var focusable = new HashSet<Kelp.Engine.Core.Component?>();
        // The two extra presses stand for the close and next buttons, giving enough for a full
        // round even if no item were skipped. The set drops the repeats.
        for (var i = 0; i < items.Count + 2; i++)
        {
            _run.Host.PressKey(Key.Tab);
            focusable.Add(_run.Focus.Focused);
        }

        Assert.Equal([panel.closeBtn, items[0].mKTextureGray!.mImg, panel.nextBtn], focusable);

        _run.Click(items[0].mOwner!);
        Assert.Equal([levels[0].Path!], _selected);
        Assert.False(panel.IsShow());

        // The unlock happens while the panel is hidden, so showing it again has to work out the
        // greying afresh.
        _run.Data.MaxUnlockLv = 1;
        _run.Show(KConst.U_SelectLvUI);
        Assert.False(items[1].IsGray);
        // With three or more levels this looks at items[2], which must still be grey. With exactly
        // two, 2 % 2 gives the open item 0, and the second condition lets it pass.
        Assert.True(items[2 % items.Count].IsGray || items.Count == 2);
        _run.Click(items[1].mOwner!);
        Assert.Equal(levels[1].Path, _selected[^1]);
    }

    [Fact]
    public void Level_select_is_built_once_and_closed_by_its_button_or_escape()
    {
        var panel = _run.Open<Panel_SelectLv>(KConst.U_SelectLvUI);
        var count = panel.lvContent!.ChildCount;

        _run.Click(panel.closeBtn!.SceneObject);
        Assert.False(panel.IsShow());

        _run.Show(KConst.U_SelectLvUI);
        // The child count would grow if a second showing built the items again.
        Assert.Equal(count, panel.lvContent.ChildCount);
        // Asked on both sides of the key press: the panel claims Escape while it is open and gives
        // up the claim once closed.
        Assert.True(KUIKeyFocus.Current!.TakesEscape());
        _run.Host.PressKey(Key.Escape);
        Assert.False(panel.IsShow());
        Assert.False(KUIKeyFocus.Current.TakesEscape());
    }

    [Fact]
    public void Tab_moves_the_focus_over_the_start_panel_and_enter_clicks_the_focused_button_a_frame_later()
    {
        var panel = _run.Open<Panel_Start>(KConst.U_StartUI);
        var focus = _run.Focus;
        var sounds = new List<string>();
        _run.Game.AddEvent(KEventName.E_AudioPlay, p => sounds.Add((string)p[0]));

        // While the button box pops in it lets taps through, and so the keys pass over its buttons.
        _run.Host.PressKey(Key.Tab);
        Assert.Same(panel.setupBtn, focus.Focused);
        _run.Host.PressKey(Key.Tab);
        Assert.Same(panel.setupBtn, focus.Focused);

        _run.Host.AdvanceSeconds(1.5);
        _run.TabTo(panel.levelBtn!);
        var clicks = 0;
        panel.levelBtn!.onClick.AddListener(() => clicks++);
        // The key is held by hand so each frame can be checked: the first plays the tap sound, the
        // second calls the listeners. Holding Enter across both must still give a single click.
        _run.Host.Input.KeyDown(Key.Enter);
        _run.Host.RunFrame();
        Assert.Equal(0, clicks);
        Assert.Equal(["tap"], sounds);
        _run.Host.RunFrame();
        _run.Host.Input.KeyUp(Key.Enter);
        Assert.Equal(1, clicks);
        _run.Host.RunFrame();
        var select = _run.Ctrl<PanelCtrl_SelectLv>(KConst.U_SelectLvUI);
        Assert.True(select.mPanel!.IsShow());

        // The level select now draws on top: the focus belongs to it.
        Assert.Null(focus.Focused);
        _run.Host.PressKey(Key.Tab);
        Assert.True(focus.Focused!.Transform.IsChildOf(select.mPanel.Transform));
    }
}
