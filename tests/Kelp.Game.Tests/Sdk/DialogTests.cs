/*
 * Checks the native dialogs and two small UI components, a toggle button and the agreement pages.
 * QXDialogManager shows a dialog through the Java bridge and keeps it open under a numeric ID. The
 * native side replies with that ID as text, and the manager finds the dialog, calls its callback
 * with true for a submit or false for a cancel, and forgets it.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Sdk.Dialog;

namespace Kelp.Game.Tests.Sdk;

[Collection(Framework.GameSingletonCollection.Name)]
public sealed class DialogTests : IDisposable
{
    private readonly SdkWorld _world = new();
    private readonly FakeJava _java = new();

    public void Dispose()
    {
        _java.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void A_submit_calls_back_true_once_and_a_second_reply_only_warns()
    {
        using var reports = KLogEvent.Capture();
        var answers = new List<bool>();
        var dialog = QXDialogManager.SP.ShowDialogOK("Rate", "Like it?", "OK", "Later", answers.Add);

        // The first dialog of a test gets ID 7 and the next one 8; the reply texts in these tests
        // rely on that.
        Assert.Equal(7, dialog.ID);
        Assert.Equal(["Rate", "Like it?", "OK", "Later"], _java.Log.Last("QXShowDialogOK").Args);

        QXDialogManager.SP.OnSubmit("7");
        // The first reply already removed dialog 7, so this one finds nothing to call and is just
        // reported.
        QXDialogManager.SP.OnSubmit("7");

        Assert.Equal([true], answers);
        Assert.True(reports.Contains("undefined id:7"));
    }

    [Fact]
    public void Replies_arrive_as_messages_to_the_scene_object_named_for_the_native_side()
    {
        var answers = new List<bool>();
        QXDialogManager.SP.ShowDialog("", "Saved", answers.Add);
        QXDialogManager.SP.ShowDialogClose("", "No video is ready yet.", "Close", answers.Add);

        // Replies are addressed by object name and method name, so renaming either would cut the
        // native side off.
        var target = _world.Host.World.Scenes.Find("QXDialogManager")!;
        // Dialog 8 is answered before dialog 7, so the order [false, true] shows that replies are
        // matched by ID and not by age.
        target.SendMessage("OnCancel", "8");
        target.SendMessage("OnSubmit", "7");

        Assert.Equal([false, true], answers);
        Assert.Empty(QXDialogManager.SP.OpenDialogs);
    }

    [Fact]
    public void Dismissing_closes_on_the_native_side_and_calls_back_false_and_destroy_drops_silently()
    {
        using var reports = KLogEvent.Capture();
        var answers = new List<bool>();
        var first = QXDialogManager.SP.ShowDialog("", "one", answers.Add);
        QXDialogManager.SP.ShowDialog("", "two", answers.Add);

        first.Destroy();
        Assert.Equal([7], _java.Log.Last("QXDissmissDialog").Args);
        Assert.Equal([false], answers);

        // Unlike destroying one dialog, this drops dialog 8 without calling it back, and the late
        // cancel below is merely reported.
        QXDialogManager.SP.Destroy();
        QXDialogManager.SP.OnCancel("8");
        Assert.Equal([false], answers);
        Assert.True(reports.Contains("undefined id:8"));

        new QXNativeDialog("", "never shown", null, null, answers.Add).Destroy();
        // The one dismissal is that of dialog 7: neither the manager's Destroy nor destroying a
        // dialog that was never shown sent another.
        Assert.Single(_java.Log.Calls, c => c.Method == "QXDissmissDialog");
    }

    [Fact]
    public void Toggle_flips_on_click_shows_its_off_sprite_and_ignores_clicks_while_not_interactable()
    {
        var go = SceneObject.CreateIn(_world.Host.World.Scenes.ActiveScene, "Sound");
        var own = new Sprite("own", Texture2D.White, new RectF(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
        var off = new Sprite("off", Texture2D.White, new RectF(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
        // The image has its sprite before the toggle is added, so the toggle can put it back when
        // it is enabled again.
        go.AddComponent<Image>().Sprite = own;
        var toggle = go.AddComponent<QXButtonToggle>();
        toggle.m_disableSp = off;
        var clicks = new List<bool>();
        var changes = new List<bool>();
        toggle.onClick.AddListener(clicks.Add);
        toggle.onValueChange.AddListener(changes.Add);

        toggle.OnPointerClick(new PointerEventData());
        Assert.True(toggle.isDisable);
        Assert.Same(off, toggle.image.Sprite);

        toggle.Interactable = false;
        toggle.OnPointerClick(new PointerEventData());
        Assert.Equal([true], clicks);

        toggle.isDisable = false;
        // Setting the same value again raises no event, so changes holds one false. Changes made
        // from code do not count as clicks and work even while the toggle is not interactable.
        toggle.isDisable = false;
        Assert.Same(own, toggle.image.Sprite);
        Assert.Equal([true], clicks);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void Agreement_pages_start_hidden_and_open_and_close_by_id()
    {
        var scene = _world.Host.World.Scenes.ActiveScene;
        var user = SceneObject.CreateIn(scene, "Agreement").AddComponent<UserXY>();
        user.yhxy = SceneObject.CreateIn(scene, "UserAgreement");
        user.ysqx = SceneObject.CreateIn(scene, "Privacy");
        _world.Host.RunFrame();
        Assert.False(user.yhxy.ActiveSelf || user.ysqx.ActiveSelf);

        user.Click(2);
        // 3 opens neither page and leaves the one opened by 2 showing.
        user.Click(3);
        Assert.True(user.ysqx.ActiveSelf);
        Assert.False(user.yhxy.ActiveSelf);
        user.Close(2);
        Assert.False(user.ysqx.ActiveSelf);
    }
}
