/*
 * Tests the dialog controller on a panel assembled by hand from bare scene objects, with a small
 * table loaded in place of the game's dialogs. A test sends E_DialogShow with a row id and perhaps
 * a suffix, then moves on either by calling UpdateDialog, which acts as the player's tap, or by
 * letting game time pass. While a line types, the state is DialogStateProcess; once its text is
 * complete, it is DialogStateOver. The retract setting lives in the KGameInit instance, so it is
 * cleared both before and after each test.
 */
using System.Reflection;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.UI.InGame;

[Collection(GameSingletonCollection.Name)]
public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// A bar separates the lines of one dialog. Row 2 has three lines, the middle one with an empty
    /// name; row 3 wraps two of its three letters in a tag; row 4 has one HeadIndex against two of
    /// everything else, which is the mismatch.
    /// </summary>
    private const string Dialogs = """
        [
          {"ID": 1, "HeadIndex": "a", "HeadUrl": "A", "LangTxt": {"en": "Hello there."}, "LangName": {"en": "Ann"}},
          {"ID": 2, "HeadIndex": "a|b|a", "HeadUrl": "A|B|A", "LangTxt": {"en": "One.|Two.|Three."}, "LangName": {"en": "Ann||Bob"}},
          {"ID": 3, "HeadIndex": "a", "HeadUrl": "A", "LangTxt": {"en": "<color=#ff0000>ab</color>c"}, "LangName": {"en": "Ann"}},
          {"ID": 4, "HeadIndex": "a", "HeadUrl": "A|B", "LangTxt": {"en": "One.|Two."}, "LangName": {"en": "Ann|Bob"}}
        ]
        """;

    private readonly LevelWorld _world = new("[]");
    private readonly PanelCtrl_Dialog _ctrl;
    private readonly Panel_Dialog _view;

    public DialogTests()
    {
        LevelWorld.LoadTable(DialogVoCfgMgr.Instance, Dialogs);
        SetRetract(false);
        var root = new SceneObject("UIPanel_Dialog");
        _view = root.AddComponent<Panel_Dialog>();
        _view.nameTxt = new SceneObject("Name").AddComponent<Text>();
        _view.contentTxt = new SceneObject("Content").AddComponent<Text>();
        _view.responseImg = new SceneObject("Tap").AddComponent<KClickScale_Texture>();
        // The view's fields are filled and the panel assigned before OnCreate runs, so the
        // controller finds them in place.
        _ctrl = (PanelCtrl_Dialog)_world.Game.KUIManager.GetCtrl(KConst.U_DialogUI)!;
        _ctrl.mPanel = _view;
        _ctrl.OnCreate();
    }

    public void Dispose()
    {
        SetRetract(false);
        _world.Dispose();
    }

    /// <summary>
    /// Sets the private config field by reflection, so renaming mKGameConfig makes this throw at
    /// run time rather than fail to compile. Off is a null config, not one with the flag false.
    /// KGameInit.Instance must exist by then.
    /// </summary>
    private static void SetRetract(bool retract)
    {
        var field = typeof(KGameInit).GetField("mKGameConfig", BindingFlags.Instance | BindingFlags.NonPublic)!;
        field.SetValue(KGameInit.Instance, retract ? new KGameConfig { mIsDialogRetract = true } : null);
    }

    private string Content => _view.contentTxt!.Value;

    private void Show(params object[] payload) => _world.Game.SendEvent(KEventName.E_DialogShow, payload);

    [Fact]
    public void One_line_completes_on_the_first_tap_and_closes_on_the_second()
    {
        Show(1);
        Assert.True(_view.IsShow());
        Assert.IsType<DialogStateProcess>(_ctrl.mDialogState);
        Assert.Equal("Ann", _view.nameTxt!.Value);

        _ctrl.UpdateDialog();
        Assert.Equal("Hello there.", Content);
        Assert.IsType<DialogStateOver>(_ctrl.mDialogState);
        Assert.Empty(_world.Sent(KEventName.E_DialogOver));

        _ctrl.UpdateDialog();
        Assert.Single(_world.Sent(KEventName.E_DialogOver));
        Assert.False(_view.IsShow());
    }

    [Theory]
    [InlineData(false, null, "One.")]
    [InlineData(false, " (again)", "One. (again)")]
    [InlineData(true, null, "\u3000\u3000One.")]
    [InlineData(true, "!", "\u3000\u3000One.!")]
    public void Only_the_first_line_gets_the_indent_and_the_suffix(bool retract, string? suffix, string first)
    {
        SetRetract(retract);
        // Without a suffix the payload holds the id alone; passing the null on would send a
        // second, null element.
        if (suffix is null)
        {
            Show(2);
        }
        else
        {
            Show(2, suffix);
        }

        _ctrl.UpdateDialog();
        Assert.Equal(first, Content);

        // Asking again for the same line does not indent it twice.
        Assert.Equal(first, _world.Game.GetCurrentContent()!.content);
        // The first call leaves the finished line for the second one, the next completes its
        // typing, so "Two." is compared whole.
        _ctrl.UpdateDialog();
        _ctrl.UpdateDialog();
        Assert.Equal("Two.", Content);
    }

    [Fact]
    public void A_line_without_a_speaker_hides_the_name_and_the_next_named_line_shows_it_again()
    {
        Show(2);
        Assert.True(_view.nameTxt!.Enabled);
        // Each line takes two calls, one to complete it and one to start the next. The name is
        // therefore checked as lines two and three begin.
        _ctrl.UpdateDialog();
        _ctrl.UpdateDialog();
        Assert.False(_view.nameTxt.Enabled);
        _ctrl.UpdateDialog();
        _ctrl.UpdateDialog();
        Assert.True(_view.nameTxt.Enabled);
        Assert.Equal("Bob", _view.nameTxt.Value);
    }

    [Fact]
    public void Tags_are_not_typed_and_three_letters_take_fifteen_hundredths()
    {
        Show(3);
        _world.Host.AdvanceSeconds(0.1);
        Assert.IsType<DialogStateProcess>(_ctrl.mDialogState);
        // With the whole opening tag removed, any "<color" left over would be a tag typed letter
        // by letter.
        Assert.DoesNotContain("<color", Content.Replace("<color=#ff0000>", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        // Only a, b and c count, at 0.05 seconds each: 0.1 seconds is short of the 0.15 needed,
        // 0.17 is past it.
        _world.Host.AdvanceSeconds(0.07);
        Assert.IsType<DialogStateOver>(_ctrl.mDialogState);
        Assert.Equal("<color=#ff0000>ab</color>c", Content);
    }

    [Fact]
    public void Showing_again_while_typing_types_the_current_line_from_the_start()
    {
        Show(3);
        _world.Host.AdvanceSeconds(0.1);
        var first = _ctrl.mDialogState;
        _world.Game.SendEvent(KEventName.E_UIShow, KConst.U_DialogUI);
        Assert.NotSame(first, _ctrl.mDialogState);
        Assert.Equal(string.Empty, Content);

        // The old state's typing no longer completes anything.
        _world.Host.AdvanceSeconds(0.1);
        // The old state would be 0.2 seconds in and finished, while the new one has had only 0.1
        // of its 0.15.
        Assert.IsType<DialogStateProcess>(_ctrl.mDialogState);
    }

    [Fact]
    public void Mismatched_counts_are_reported_and_nothing_shows()
    {
        using var log = KLogEvent.Capture();
        Show(4);
        Assert.True(log.Contains("对话配置参数的个数不匹配!  4"));
        Assert.False(_view.IsShow() && _ctrl.mDialogState is not null);
        Assert.Empty(_world.Sent(KEventName.E_UIShow));
    }
}
