/*
 * Drives press buttons through simulated pointer input and checks their scale, sound, click and
 * grey state frame by frame. A test configures an object, activates it, sends presses and releases
 * through the host, then advances frames, because click listeners run one frame after the release.
 * The sound event handler and the click listeners write into the same journal, so a comparison
 * with it checks order as well as count. Configuration comes before activation, and the frame
 * counts between input and assertion are part of what is tested.
 */
using System.Numerics;
using Kelp.Engine.Input;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Effects;

[Collection(GameSingletonCollection.Name)]
public sealed class PressButtonTests : EffectsFixture
{
    private readonly List<string> _journal = [];
    /// <summary>
    /// Kept in a field because removal needs an equal delegate; a second lambda with the same body
    /// would not match the one that was added.
    /// </summary>
    private readonly KEventCallBack _onAudio;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the journal starts empty and the
    /// handler is subscribed once per test. The first payload element is the sound name.
    /// </summary>
    public PressButtonTests()
    {
        StartGame();
        _onAudio = p => _journal.Add("sound " + p[0]);
        KelpGame.Instance.AddEvent(KEventName.E_AudioPlay, _onAudio);
    }

    /// <summary>
    /// Unsubscribes before the base fixture tears down, so the handler is removed from the same
    /// game instance it was added to.
    /// </summary>
    public override void Dispose()
    {
        KelpGame.Instance.RemoveEvent(KEventName.E_AudioPlay, _onAudio);
        base.Dispose();
    }

    /// <summary>
    /// Pointer input takes screen positions, so a world point on the z = 0 plane is projected
    /// through the fixture's camera.
    /// </summary>
    private Vector2 At(float x, float y) => Camera.WorldToScreen(new Vector3(x, y, 0f));

    [Fact]
    public void A_tap_plays_its_sound_in_the_tap_frame_and_calls_the_listeners_one_frame_later()
    {
        var obj = SpriteObject("Start", 1f, 0.5f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var button = obj.AddComponent<KClickScale_Texture>();
        button.audioName = "tap";
        button.onClick.AddListener(() => _journal.Add("click"));
        obj.SetActive(true);

        Host.Input.PointerDown(At(1f, 0.5f));
        Host.RunFrame();
        // The press takes a fixed 0.05 off x and y rather than a share of the scale: 2 − 0.05 =
        // 1.95, where a factor of 0.95 would give 1.9. Starting from scale 2 tells the two apart;
        // z stays at 1.
        Assert.Equal(new Vector3(1.95f, 1.95f, 1f), obj.Transform.LocalScale);
        Host.Input.PointerUp(At(1f, 0.5f));
        Host.RunFrame();
        Assert.Equal(new Vector3(2f, 2f, 1f), obj.Transform.LocalScale);
        // Only the sound is in the journal after the release frame; the listeners are still
        // waiting.
        Assert.Equal(["sound tap"], _journal);

        Host.RunFrame();
        Assert.Equal(["sound tap", "click"], _journal);
        // Extra frames show that the delayed click is delivered once and not repeated.
        Host.RunFrames(3);
        Assert.Equal(2, _journal.Count);
    }

    [Fact]
    public void A_button_without_a_sound_sends_no_sound_event()
    {
        var obj = SpriteObject("Quiet");
        obj.AddComponent<KClickScale_Texture>().onClick.AddListener(() => _journal.Add("click"));
        obj.SetActive(true);

        Host.Tap(obj);
        Host.RunFrame();

        Assert.Equal(["click"], _journal);
    }

    [Fact]
    public void A_press_that_is_not_the_primary_button_changes_nothing()
    {
        var obj = SpriteObject("Prop");
        var button = obj.AddComponent<KSpriteScaleGray>();
        obj.AddComponent<KSpriteGray>();
        button.audioName = "tap";
        button.onClick.AddListener(() => _journal.Add("click"));
        obj.SetActive(true);
        // Computed once, so the secondary press and the later primary tap use exactly the same
        // point.
        var at = Host.ScreenPointOf(obj);

        Host.Input.Button(at, PointerButton.Secondary, held: true);
        Host.RunFrame();
        // Checked while the button is still held, since a release restores the scale and would
        // hide a shrink.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Host.Input.Button(at, PointerButton.Secondary, held: false);
        // Three frames outlast the one-frame listener delay, so a late click would still be
        // caught.
        Host.RunFrames(3);

        Assert.Empty(_journal);
        Assert.False(obj.GetComponent<KSpriteGray>()!.IsGray);

        // The same place with the primary button does press it: the right press reached the right object.
        Host.Tap(at);
        Host.RunFrame();
        Assert.Equal(["sound tap", "click"], _journal);
    }

    [Fact]
    public void A_right_click_on_an_image_press_button_neither_shrinks_it_nor_answers()
    {
        var obj = UIObject("Level 5");
        var image = obj.AddComponent<KCustomImage>();
        image.audioName = "tap";
        image.onClick.AddListener(() => _journal.Add("click"));
        obj.SetActive(true);

        Host.Input.Button(UIPoint(), PointerButton.Secondary, held: true);
        Host.RunFrame();
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Host.Input.Button(UIPoint(), PointerButton.Secondary, held: false);
        Host.RunFrames(3);
        Assert.Empty(_journal);

        // Control step: a primary tap at the same point does answer, so the empty journal above
        // cannot come from missing the image.
        Host.Tap(UIPoint(), PointerButton.Primary);
        Host.RunFrame();
        Assert.Equal(["sound tap", "click"], _journal);
    }

    [Fact]
    public void A_tapped_prop_turns_grey_after_its_listeners_ran_with_the_sprites_below_it()
    {
        var obj = SpriteObject("Prop");
        var grey = obj.AddComponent<KSpriteGray>();
        var button = obj.AddComponent<KSpriteScaleGray>();
        // With this flag set, the button passes its grey state on to the KSpriteGray of the child
        // too, not just to its own object.
        button.isIteraChild = true;
        var child = SpriteObject("Shadow");
        child.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var childGrey = child.AddComponent<KSpriteGray>();
        child.SetActive(true);
        // Records the grey state at the moment of the call, so a plain "click" proves that the
        // listener ran before the greying.
        button.onClick.AddListener(() => _journal.Add(grey.IsGray ? "click on grey" : "click"));
        obj.SetActive(true);

        Host.Tap(obj);
        // After the tap the greying is still pending; it comes with the listeners in the next
        // frame.
        Assert.False(grey.IsGray);
        Host.RunFrame();

        Assert.Equal(["click"], _journal);
        Assert.True(grey.IsGray);
        Assert.True(childGrey.IsGray);
        // Looks at the material the child is really drawn with, so a flag that changed without
        // reaching the shader would fail here.
        Assert.True(DrawnMaterial(child.GetComponent<SpriteRenderer>()!.Sprite!.Texture)!.IsKeywordEnabled(KShaderNames.KeywordGray));

        button.ChangeGray(false);
        Assert.False(grey.IsGray);
        Assert.False(childGrey.IsGray);
    }

    [Fact]
    public void A_grey_custom_image_that_is_no_tap_target_neither_shrinks_nor_answers()
    {
        var obj = UIObject("Level 5");
        var image = obj.AddComponent<KCustomImage>();
        image.audioName = "tap";
        image.onClick.AddListener(() => _journal.Add("click"));
        image.Material = new Material(KShaderNames.UIDefault);
        obj.SetActive(true);
        // Sets the grey state and the tap target separately, so that the test can tell which of
        // them blocks a press.
        image._isGray = true;
        image.RaycastTarget = false;

        // Straight to the handlers, as if a raycaster had found it anyway.
        var primary = new PointerEventData();
        image.OnPointerDown(primary);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        image.OnPointerClick(primary);
        Host.RunFrames(2);
        Assert.Empty(_journal);
        Assert.True(image.MaterialForRendering!.IsKeywordEnabled(KShaderNames.KeywordGray));

        // The image is still grey here, yet it now shrinks by 0.05 and answers: the handlers go by
        // RaycastTarget, not by the grey state.
        image.RaycastTarget = true;
        Host.Input.PointerDown(UIPoint());
        Host.RunFrame();
        Assert.Equal(new Vector3(0.95f, 0.95f, 1f), obj.Transform.LocalScale);
        Host.Input.PointerUp(UIPoint());
        Host.RunFrame();
        Assert.Equal(["sound tap"], _journal);
        Host.RunFrame();
        Assert.Equal(["sound tap", "click"], _journal);
    }

    [Fact]
    public void An_image_press_button_greys_its_image_once_tapped_and_then_takes_no_more_taps()
    {
        var obj = UIObject("Unlock");
        obj.AddComponent<KCustomImage>();
        var grey = obj.AddComponent<KImageGray>();
        var button = obj.AddComponent<KImageScaleGray>();
        button.onClick.AddListener(() => _journal.Add("click"));
        obj.SetActive(true);

        Host.Tap(UIPoint());
        // This frame delivers the first click and then greys the image, which turns RaycastTarget
        // off; the second tap therefore finds no target.
        Host.RunFrame();
        Host.Tap(UIPoint());
        Host.RunFrame();

        Assert.Equal(["click"], _journal);
        Assert.True(grey.IsGray);
        Assert.False(obj.GetComponent<KCustomImage>()!.RaycastTarget);
    }
}
