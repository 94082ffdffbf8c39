/*
 * Taps and keys its way through the settings and start panels for a given store channel and
 * language, and checks what reaches the simulated SDK and the browser. ChannelPlay.ToMain boots a
 * new game to the start panel. Tests of the settings window then call OpenSettings, which has to
 * come before SetupObject because that looks objects up on the shown panel and throws when the
 * path is missing. Results are read from the open dialogs, the recorded custom calls, the recorded
 * addresses and the panel objects themselves. The shared collection keeps these tests from running
 * in parallel over the game's static state.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.Dialog;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Channel;

/// <summary>The store channel's buttons as a player meets them: the rating button, the agreement pages and the channel's own button.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class ChannelButtonsTests
{
    [Theory]
    [InlineData("en", "Rate Kelp", "Open in your browser?", "Open", "Cancel")]
    [InlineData("zh-CN", "给游戏评分", "在浏览器中打开？", "打开", "取消")]
    [InlineData("zh-HK", "為遊戲評分", "在瀏覽器中開啟？", "開啟", "取消")]
    [InlineData("ja", "評価する", "ブラウザで開きますか？", "開く", "キャンセル")]
    [InlineData("ko", "평가하기", "브라우저에서 열까요?", "열기", "취소")]
    public void The_rating_button_asks_in_the_player_s_language_before_anything_opens(string language, string button, string title, string open, string cancel)
    {
        using var play = ChannelPlay.ToMain(language: language);
        play.OpenSettings();
        var rate = play.SetupObject("Window/RateBtn");
        Assert.Equal(button, rate.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);

        play.TapWhenSettled(rate);

        // The tap must open exactly one dialog. Its title is the question and its message is the
        // address itself, so the player sees where the button leads.
        var dialog = Assert.Single(play.Sim.Dialogs.Open);
        Assert.Equal(title, dialog.Title);
        Assert.Equal("https://kelp.example/rate", dialog.Message);
        Assert.Equal(open, dialog.OkLabel);
        Assert.Equal(cancel, dialog.CloseLabel);
        Assert.Contains(play.Run.Host.Renderer.LastFrame, r => r.Text == open);
        // The tap on the rating button has only asked so far; an address recorded here would mean
        // that the browser was called without consent.
        Assert.Empty(play.OpenedUrls);
    }

    /// <summary>
    /// The zh-HK, ja and ko rows expect the same English words as en. The comparison is exact, so
    /// the full-width question and exclamation marks in the prompts count too.
    /// </summary>
    [Theory]
    [InlineData("en", "Do you like this game？Please rate this game！", "OK", "Cancel")]
    [InlineData("zh-CN", "您喜欢这个游戏吗？请给这款游戏评分吧！", "立刻评价", "残忍拒绝")]
    [InlineData("zh-HK", "Do you like this game？Please rate this game！", "OK", "Cancel")]
    [InlineData("ja", "Do you like this game？Please rate this game！", "OK", "Cancel")]
    [InlineData("ko", "Do you like this game？Please rate this game！", "OK", "Cancel")]
    public void The_native_dialog_manager_words_its_rating_prompt_in_simplified_chinese_and_english_only(string language, string prompt, string ok, string cancel)
    {
        using var play = ChannelPlay.ToMain(language: language);
        // The wording is read straight from the manager, with no panel opened; booting the game in
        // the given language is all the setup it needs.
        var manager = QXDialogManager.SP;
        Assert.Equal((prompt, ok, cancel), (manager.DisLable, manager.OKLable, manager.CancelLable));
    }

    /// <summary>
    /// With no channel the expected address comes from ChannelInfoCfg, and for oppo from
    /// ChannelInfoCfg_Oppo.
    /// </summary>
    [Theory]
    [InlineData(null, "ChannelInfoCfg")]
    [InlineData("oppo", "ChannelInfoCfg_Oppo")]
    public void Open_takes_the_player_to_the_channel_s_configured_rating_address_and_cancel_goes_nowhere(string? channel, string table)
    {
        using var play = ChannelPlay.ToMain(channel);
        play.OpenSettings();
        var rate = play.SetupObject("Window/RateBtn");

        play.TapWhenSettled(rate);
        // Cancel is pressed first because OpenedUrls keeps what it records: the empty list after
        // it can only be checked before an address has been opened.
        play.PressDialog(play.Sim.Dialogs.Open[0], submit: false);
        Assert.Empty(play.Sim.Dialogs.Open);
        Assert.Empty(play.OpenedUrls);

        // The second round also shows that cancelling leaves the rating button usable.
        play.TapWhenSettled(rate);
        play.PressDialog(play.Sim.Dialogs.Open[0], submit: true);
        Assert.Empty(play.Sim.Dialogs.Open);
        // The expected address is read from the channel's table (row 1, Others.Key1), so the test
        // follows changes to the configuration. Comparing whole lists also fails if the address is
        // opened twice.
        Assert.Equal([ChannelPlay.ConfiguredRateUrl(table)], play.OpenedUrls);

        // The dialog kept the settings panel from the taps, and it is still there to use.
        Assert.Equal(KConst.U_SetupUI, play.Run.TopPanel);
    }

    [Fact]
    public void The_game_centre_button_stands_beside_the_gear_for_oppo_and_calls_the_game_centre()
    {
        using var play = ChannelPlay.ToMain("oppo");
        var start = play.Start;
        // The oppo start panel has no ChannelBtn; OppoCenterButton is there in its stead. The
        // default channel's test checks the reverse.
        Assert.Null(start.Transform.Find("ChannelBtn"));
        var centre = start.Transform.Find("OppoCenterButton")?.SceneObject;
        Assert.NotNull(centre);
        Assert.True(centre!.ActiveInHierarchy);
        Assert.NotNull(centre.GetComponent<Image>()!.Sprite);

        // Left of the gear, on the same row and not over it.
        var gear = UIScreen.ScreenRectOf((RectTransform)start.setupBtn!.Transform);
        var button = UIScreen.ScreenRectOf((RectTransform)centre.Transform);
        // The third argument is a tolerance: the centres may differ by up to one pixel in height.
        Assert.Equal(gear.Center.Y, button.Center.Y, 1f);
        // The comparison is strict, so a button ending at 1200 beside a gear starting at 1200
        // would fail.
        Assert.True(button.XMax < gear.X, $"the game-centre button {button} overlaps the gear {gear}");

        play.TapWhenSettled(centre);
        // The list must hold this one pair and nothing else, so a tap that calls twice fails.
        Assert.Equal([("OppoGameCenter", "JumpLeisureSubject")], play.Sim.CustomCalls);
    }

    [Fact]
    public void The_default_channel_has_no_game_centre_button_and_its_place_stays_empty()
    {
        using var play = ChannelPlay.ToMain();
        var start = play.Start;
        Assert.Null(start.Transform.Find("OppoCenterButton"));
        var slot = start.Transform.Find("ChannelBtn")!.SceneObject;
        // The slot object exists but carries no graphic, neither on itself nor on its children, so
        // it draws nothing.
        Assert.Null(slot.GetComponent<Graphic>());
        Assert.Null(slot.GetComponentInChildren<Graphic>());

        // A tap where the button would stand reaches nothing of the channel.
        play.Run.Tap(slot);
        play.Run.RunFrames(3);
        Assert.Empty(play.Sim.CustomCalls);
        // The gear is close by, so this also checks that the tap on the empty slot did not open
        // the settings.
        Assert.Null(play.Run.Shown<Panel_Setup>(KConst.U_SetupUI));
    }

    [Theory]
    [InlineData("en", "UserLink", "User Agreement", "Welcome to Kelp!")]
    [InlineData("en", "PrivacyLink", "Privacy Policy", "one save file on this device")]
    [InlineData("zh-CN", "PrivacyLink", "隐私政策", "存档文件")]
    [InlineData("zh-HK", "UserLink", "用戶協議", "hello@kelp.example")]
    [InlineData("ja", "PrivacyLink", "プライバシーポリシー", "セーブファイル")]
    [InlineData("ko", "UserLink", "이용약관", "SDK")]
    public void An_agreement_link_opens_its_page_in_the_player_s_language_and_its_close_button_closes_it(string language, string link, string title, string bodyPart)
    {
        using var play = ChannelPlay.ToMain(language: language);
        var setup = play.OpenSettings();
        var pages = setup.userXY!;
        // The same numbers are compared with OpenPage below: 1 for the user agreement, 2 for the
        // privacy policy, and 0 when no page is open.
        var id = link == "UserLink" ? 1 : 2;
        var page = id == 1 ? pages.yhxy! : pages.ysqx!;
        // The page has to start hidden, or the wait after the tap would pass without the link
        // doing anything.
        Assert.False(page.ActiveInHierarchy);
        Assert.Equal(title, play.SetupObject("Window/" + link).GetComponent<Text>()!.Value);

        play.TapWhenSettled(play.SetupObject("Window/" + link));
        Assert.True(play.Run.RunUntil(() => page.ActiveInHierarchy, 1), "the page did not open");
        Assert.Equal(id, pages.OpenPage);
        Assert.Equal(title, page.Transform.Find("Card/Ribbon/Title")!.SceneObject.GetComponent<Text>()!.Value);
        // A short fragment is enough to tell that the body is the right page in the right
        // language, without repeating the full text here.
        Assert.Contains(bodyPart, page.Transform.Find("Card/Body")!.SceneObject.GetComponent<Text>()!.Value);

        // The page covers the window: a tap on the rating button's place opens no dialog.
        play.Run.Tap(play.SetupObject("Window/RateBtn"));
        play.Run.RunFrames(3);
        Assert.Empty(play.Sim.Dialogs.Open);
        // The tap on the covered button must not close or switch the page either.
        Assert.Equal(id, pages.OpenPage);

        play.TapWhenSettled(page.Transform.Find("Card/CloseBtn")!.SceneObject);
        Assert.True(play.Run.RunUntil(() => !page.ActiveInHierarchy, 1), "the close button did not close the page");
        Assert.Equal(0, pages.OpenPage);
        // Closing the page leads back to the settings panel, not past it to the start panel.
        Assert.Equal(KConst.U_SetupUI, play.Run.TopPanel);
    }

    [Fact]
    public void By_keyboard_a_page_s_close_is_the_only_control_and_escape_closes_the_page_before_the_panel()
    {
        using var play = ChannelPlay.ToMain();
        var setup = play.OpenSettings();
        var pages = setup.userXY!;
        var focus = KUIKeyFocus.Current!;

        // Tab reaches the links like any control of the window.
        var privacy = play.SetupObject("Window/PrivacyLink");
        // TabTo leaves the focus on the link when it succeeds, so the Enter that follows acts on
        // it.
        Assert.True(TabTo(play, focus, privacy), "Tab never reached the privacy link");
        play.Run.Press(Key.Enter);
        Assert.True(play.Run.RunUntil(() => pages.OpenPage == 2, 1), "Enter on the link did not open the page");

        // Only the page's close takes the focus now.
        var close = pages.ysqx!.Transform.Find("Card/CloseBtn")!.SceneObject;
        // Three presses in a row must land on the same button; a control of the window still in
        // the Tab order would take the focus on one of them.
        for (var i = 0; i < 3; i++)
        {
            play.Run.Press(Key.Tab);
            play.Run.RunFrames(1);
            Assert.Same(close, focus.Focused?.SceneObject);
        }

        play.Run.Press(Key.Escape);
        Assert.True(play.Run.RunUntil(() => pages.OpenPage == 0, 1), "Escape did not close the page");
        // The extra frames give the panel time to go if the same Escape had reached it too.
        // Assert.Same then checks that it is still the same panel and not one opened again.
        play.Run.RunFrames(30);
        Assert.Same(setup, play.Run.Shown<Panel_Setup>(KConst.U_SetupUI));
        Assert.Empty(play.Sim.Dialogs.Open);

        // Tab and Enter close a page as well; then Escape closes the panel.
        play.TapWhenSettled(play.SetupObject("Window/UserLink"));
        Assert.True(play.Run.RunUntil(() => pages.OpenPage == 1, 1));
        play.Run.Press(Key.Tab);
        play.Run.RunFrames(1);
        Assert.Same(pages.yhxy!.Transform.Find("Card/CloseBtn")!.SceneObject, focus.Focused?.SceneObject);
        play.Run.Press(Key.Enter);
        Assert.True(play.Run.RunUntil(() => pages.OpenPage == 0, 1), "Enter on the page's close did not close it");
        // With no page open, Escape now goes to the settings panel.
        play.Run.Press(Key.Escape);
        Assert.True(play.Run.RunUntil(() => play.Run.Shown<Panel_Setup>(KConst.U_SetupUI) is null, 3), "Escape did not close the settings panel");
    }

    [Fact]
    public void The_mute_toggle_flips_on_a_primary_tap_and_not_on_another_pointer()
    {
        using var play = ChannelPlay.ToMain();
        var setup = play.OpenSettings();
        var toggle = setup.musicToggle!;
        var clicks = new List<bool>();
        // Records the value of each click, so the test can tell no click from one click and see
        // what it carried.
        toggle.onClick.AddListener(clicks.Add);
        var before = setup.musicSlider!.Value;
        // The slider has to start above zero, or its fall to zero on muting would show nothing.
        Assert.True(before > 0f);

        // A right click comes through the pointer path as pointer 1: the toggle leaves it alone.
        Assert.True(play.Run.RunUntil(() => !play.Run.InputBanned, 3));
        // Goes through the host because the pointer button has to be named. This path doesn't wait
        // for the toggle, hence the wait above for taps to be allowed.
        play.Run.Host.Tap(UIScreen.ScreenCenterOf((RectTransform)toggle.Transform), PointerButton.Secondary);
        play.Run.RunFrames(3);
        Assert.False(toggle.isDisable);
        Assert.Empty(clicks);
        Assert.Equal(before, setup.musicSlider.Value);

        play.TapWhenSettled(toggle);
        Assert.True(toggle.isDisable);
        // One click, carrying the same value that isDisable now has.
        Assert.Equal([true], clicks);
        Assert.Equal(0f, setup.musicSlider.Value);
        Assert.Same(toggle.m_disableSp, toggle.image.Sprite);
    }

    /// <summary>
    /// Presses Tab up to 12 times and stops as soon as the target has the focus. A frame runs after
    /// each press so that the focus has moved before it is read. Having no focus counts as a miss,
    /// and false means the target was not reached.
    /// </summary>
    private static bool TabTo(ChannelPlay _play, KUIKeyFocus _focus, SceneObject _target)
    {
        for (var i = 0; i < 12; i++)
        {
            _play.Run.Press(Key.Tab);
            _play.Run.RunFrames(1);
            if (_focus.Focused?.SceneObject == _target)
            {
                return true;
            }
        }

        return false;
    }
}
