/*
 * Drives the settings and loading panels in a headless game and checks that slider, toggle, save
 * data, music source and save file agree. Each test opens a panel through UiRun, which sends the
 * show event and runs a frame, then acts by slider value, tap or key and reads the result back
 * from the save data or the view. xUnit builds a new instance for each test, so each begins with a
 * fresh UiRun and ends by disposing it. Tests in one xUnit collection don't run in parallel, which
 * matters because UiRun sets up the shared game singleton.
 */
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.UI;

[Collection(GameSingletonCollection.Name)]
public sealed class SetupAndLoadingPanelTests : IDisposable
{
    private readonly UiRun _run = new(Repository.Content);

    public void Dispose() => _run.Dispose();

    private PanelCtrl_Setup SetupCtrl => _run.Ctrl<PanelCtrl_Setup>(KConst.U_SetupUI);

    [Fact]
    public void Settings_open_with_the_saved_volumes_and_a_silent_one_shows_as_muted_without_a_click()
    {
        // The panel is opened once just to get a view to listen on. Hiding it, changing the data
        // and showing it again makes the second showing the one that is recorded.
        var panel = _run.Open<Panel_Setup>(KConst.U_SetupUI);
        var clicks = 0;
        var looks = new List<bool>();
        panel.musicToggle!.onClick.AddListener(_ => clicks++);
        panel.musicToggle.onValueChange.AddListener(looks.Add);
        _run.Hide(KConst.U_SetupUI);
        _run.Data.MusicVolume = 0;
        _run.Data.SoundVolume = 75;

        _run.Show(KConst.U_SetupUI);

        Assert.Equal(0f, panel.musicSlider!.Value);
        Assert.Equal(0.75f, panel.soundSlider!.Value, 4);
        Assert.True(panel.musicToggle.isDisable);
        Assert.False(panel.soundToggle!.isDisable);

        // Dragging the slider up shows the toggle unmuted again; code, not a click.
        panel.musicSlider.Value = 0.5f;
        Assert.False(panel.musicToggle.isDisable);
        Assert.Equal(0, clicks);
        // The true comes from the second showing, with the volume at 0, and the false from the
        // drag to 0.5. A repeated report of an unchanged look would lengthen the list and fail
        // here.
        Assert.Equal([true, false], looks);
        Assert.Equal(50, _run.Data.MusicVolume);
    }

    [Fact]
    public void Opening_the_settings_leaves_every_saved_volume_as_it_was()
    {
        _run.Open<Panel_Setup>(KConst.U_SetupUI);
        // Sliders hold fractions and store truncated percentages, so writing a value back on
        // opening could lose a point wherever the fraction falls just below the whole number.
        // Hence all 101 values are tried, and the two volumes differ except at 50, which exposes a
        // swap.
        for (var volume = 0; volume <= 100; volume++)
        {
            _run.Hide(KConst.U_SetupUI);
            _run.Data.MusicVolume = volume;
            _run.Data.SoundVolume = 100 - volume;

            _run.Show(KConst.U_SetupUI);

            Assert.Equal(volume, _run.Data.MusicVolume);
            Assert.Equal(100 - volume, _run.Data.SoundVolume);
        }
    }

    [Fact]
    public void Unmuting_brings_back_40_and_60_not_the_volume_before_muting()
    {
        var panel = _run.Open<Panel_Setup>(KConst.U_SetupUI);

        panel.soundSlider!.Value = 0.9f;
        Assert.Equal(90, _run.Data.SoundVolume);
        // Tap is enough for a toggle, whose effect is checked with no further frame; press buttons
        // need Click, which runs one more.
        _run.Tap(panel.soundToggle!.SceneObject);
        Assert.Equal(0, _run.Data.SoundVolume);
        Assert.Equal(0f, panel.soundSlider.Value);
        Assert.True(panel.soundToggle.isDisable);
        _run.Tap(panel.soundToggle.SceneObject);
        Assert.Equal(60, _run.Data.SoundVolume);
        Assert.Equal(0.6f, panel.soundSlider.Value, 4);
        Assert.False(panel.soundToggle.isDisable);

        _run.Tap(panel.musicToggle!.SceneObject);
        Assert.Equal(0, _run.Data.MusicVolume);
        // The music source must follow the saved percentage as a fraction: 0 gives 0, and 40 gives
        // 0.4.
        Assert.Equal(0f, _run.Game.KAudioManager.BgmSource.source!.Volume);
        _run.Tap(panel.musicToggle.SceneObject);
        Assert.Equal(40, _run.Data.MusicVolume);
        Assert.Equal(0.4f, _run.Game.KAudioManager.BgmSource.source!.Volume, 4);
    }

    /// <summary>
    /// The percentage is cut, not rounded: 0.999 gives 99.9 and stores 99. The toggle follows the
    /// slider's own value, so 0.004 stores 0 yet doesn't look muted.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 99, false)]
    [InlineData(0f, 0, true)]
    [InlineData(0.004f, 0, false)]
    public void A_slider_stores_a_truncated_percentage_and_its_toggle_follows_it(float value, int stored, bool muted)
    {
        var panel = _run.Open<Panel_Setup>(KConst.U_SetupUI);

        panel.musicSlider!.Value = value;

        Assert.Equal(stored, _run.Data.MusicVolume);
        Assert.Equal(muted, panel.musicToggle!.isDisable);
    }

    [Fact]
    public void Volumes_reach_the_save_file_when_the_panel_is_closed_by_its_button_or_escape()
    {
        var panel = _run.Open<Panel_Setup>(KConst.U_SetupUI);
        panel.musicSlider!.Value = 0.25f;
        // Moving the slider changes the data in memory only; the file must not hold the new value
        // until the panel closes.
        Assert.DoesNotContain("\"musicVolume\":25", SavedOrEmpty(), StringComparison.Ordinal);

        _run.Click(panel.closeBtn!.SceneObject);
        Assert.False(panel.IsShow());
        Assert.Equal(1, _run.SaveRequests);
        Assert.Contains("\"musicVolume\":25", _run.SavedJson, StringComparison.Ordinal);

        _run.Show(KConst.U_SetupUI);
        panel.soundSlider!.Value = 0.33f;
        _run.Host.PressKey(Key.Escape);
        Assert.False(panel.IsShow());
        // One request for each closing: showing the panel again and moving the slider must add
        // none.
        Assert.Equal(2, _run.SaveRequests);
        Assert.Contains("\"soundVolume\":33", _run.SavedJson, StringComparison.Ordinal);
    }

    [Fact]
    public void Tab_goes_over_the_settings_in_reading_order_and_shift_tab_goes_back()
    {
        var panel = _run.Open<Panel_Setup>(KConst.U_SetupUI);
        var seen = new List<Kelp.Engine.Core.Component?>();
        // Eight controls take the focus, so the ninth Tab shows the wrap back to the close button.
        for (var i = 0; i < 9; i++)
        {
            _run.Host.PressKey(Key.Tab);
            seen.Add(_run.Focus.Focused);
        }

        var window = panel.Transform.Find("Window")!;
        var rate = window.Find("RateBtn")!.SceneObject.GetComponent<Button>();
        var userLink = window.Find("UserLink")!.SceneObject.GetComponent<KClickScale_Texture>();
        var privacyLink = window.Find("PrivacyLink")!.SceneObject.GetComponent<KClickScale_Texture>();
        Assert.Equal([panel.closeBtn, panel.musicToggle, panel.musicSlider, panel.soundToggle, panel.soundSlider, rate, userLink, privacyLink, panel.closeBtn], seen);

        // Shift has to stay down while Tab is pressed, so it is held and released by hand. Going
        // back from the close button wraps to the last control.
        _run.Host.Input.KeyDown(Key.LeftShift);
        _run.Host.PressKey(Key.Tab);
        _run.Host.Input.KeyUp(Key.LeftShift);
        Assert.Same(privacyLink, _run.Focus.Focused);
    }

    [Fact]
    public void Keyboard_moves_a_focused_slider_and_flips_a_focused_toggle()
    {
        var panel = _run.Open<Panel_Setup>(KConst.U_SetupUI);
        _run.TabTo(panel.musicSlider!);

        // An arrow key moves the slider by ten points: 40 to 30, then 40 and 50.
        _run.Host.PressKey(Key.Left);
        Assert.Equal(30, _run.Data.MusicVolume);
        _run.Host.PressKey(Key.Right);
        _run.Host.PressKey(Key.Right);
        Assert.Equal(50, _run.Data.MusicVolume);

        _run.TabTo(panel.soundToggle!);
        _run.Host.PressKey(Key.Space);
        Assert.Equal(0, _run.Data.SoundVolume);
        Assert.True(panel.soundToggle!.isDisable);
        _run.Host.PressKey(Key.Enter);
        Assert.Equal(60, _run.Data.SoundVolume);
    }

    [Fact]
    public void Continue_enters_the_main_scene_once_and_a_second_tap_does_nothing()
    {
        var hides = new List<string>();
        _run.Game.AddEvent(KEventName.E_UIHide, p => hides.Add((string)p[0]));
        var panel = _run.Open<Panel_Loading>(KConst.U_LoadingUI);
        var states = _run.Game.KSceneStateManager;

        // The point is worked out while the button is showing, because the second tap must land on
        // the same spot after the panel has closed.
        var at = TapTarget.PointOn(_run.Host, panel.continueBtn!.SceneObject);
        _run.Host.Tap(at);
        _run.Host.RunFrame();
        var main = Assert.IsType<KSceneState_Main>(states.CurrentState);

        // The same spot again, as an impatient player taps twice.
        _run.Host.Tap(at);
        _run.Host.RunFrame();

        // Comparing the instance, not just its type, catches a second entry into the main scene
        // that would put a new state in place.
        Assert.Same(main, states.CurrentState);
        Assert.Equal([KConst.U_LoadingUI], hides);
        Assert.False(panel.IsShow());
        Assert.Equal(0, panel.continueBtn.onClick.ListenerCount);
    }

    [Fact]
    public void Enter_presses_the_loading_panels_only_button_without_a_tab_first()
    {
        var panel = _run.Open<Panel_Loading>(KConst.U_LoadingUI);
        Assert.Null(_run.Focus.Focused);

        _run.Host.PressKey(Key.Enter);
        _run.Host.RunFrame();

        Assert.IsType<KSceneState_Main>(_run.Game.KSceneStateManager.CurrentState);
        Assert.False(panel.IsShow());
    }

    /// <summary>
    /// The counterpart of the test above: with several controls and none focused, Enter has no
    /// single button to fall back on.
    /// </summary>
    [Fact]
    public void Enter_without_focus_presses_nothing_on_a_panel_of_several_controls()
    {
        var panel = _run.Open<Panel_Setup>(KConst.U_SetupUI);

        _run.Host.PressKey(Key.Enter);
        _run.Host.RunFrame();

        Assert.True(panel.IsShow());
        Assert.False(panel.musicToggle!.isDisable);
    }

    /// <summary>
    /// Reading SavedJson before anything has been written throws KeyNotFoundException, which here
    /// counts as a save without the volume. Other failures, such as one while deciphering, still
    /// reach the test.
    /// </summary>
    private string SavedOrEmpty()
    {
        try
        {
            return _run.SavedJson;
        }
        catch (KeyNotFoundException)
        {
            return string.Empty;
        }
    }
}
