/*
 * Drives sliders, buttons and toggles with pointer input and checks their values, events and
 * tints. Input takes one of two ways: Click and HandlerAt search the screen through the world's
 * raycasters, which tests who receives a tap, while direct calls to the pointer handlers test only
 * how a control reacts. The private Add helpers build the object trees the controls need, and each
 * test attaches its listeners after them, so setup is not recorded. Tint changes fade over time,
 * so the host has to be advanced before a tint is compared.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using static Kelp.Engine.Tests.UI.UITestKit;

namespace Kelp.Engine.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void SliderFollowsThePressAndTheDragAndReportsEachChange()
    {
        using var host = new HeadlessHost(1280, 720);
        var (slider, fill) = AddSlider(AddCanvas(reference: new Vector2(640f, 360f)));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        host.RunFrame();

        // The 200-unit track is 400 pixels wide on this canvas (scale 2), centred on the screen.
        var data = new PointerEventData { Position = new Vector2(540f, 360f) };
        // The press is at x 540 on a track running from 440 to 840, so the value is 100 / 400 =
        // 0.25.
        HandlerAt<IPointerDownHandler>(host.World, data.Position)!.OnPointerDown(data);
        Assert.Equal(0.25f, slider.Value, 4);

        // Y 300 is above the track, which spans 340 to 380. Once dragging, only the horizontal
        // position counts: 300 / 400 = 0.75.
        data.Position = new Vector2(740f, 300f);
        slider.OnDrag(data);
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.75f, fill.AnchorMax.X, 4);

        // Past the end of the track the value stays at the end.
        data.Position = new Vector2(1200f, 360f);
        // The second identical drag must add nothing to the list, because the value is already 1.
        slider.OnDrag(data);
        slider.OnDrag(data);
        Assert.Equal([0.25f, 0.75f, 1f], values);
    }

    [Fact]
    public void SliderValueSetFromCodeNotifiesUnlessToldNotTo()
    {
        using var host = new HeadlessHost();
        var (slider, fill) = AddSlider(AddCanvas());
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // Setting 0.4 again is no change and stays silent, and 7 is clamped to 1 before it is
        // reported, so two values are expected. The silent setter still moves the fill.
        slider.Value = 0.4f;
        slider.Value = 0.4f;
        slider.Value = 7f;
        slider.SetValueWithoutNotify(0.1f);

        Assert.Equal([0.4f, 1f], values);
        Assert.Equal(0.1f, slider.Value);
        Assert.Equal(0.1f, fill.AnchorMax.X, 4);
    }

    [Fact]
    public void UIIsHitBeforeTheSceneAndTheFrontMostGraphicWins()
    {
        using var host = new HeadlessHost();
        var sceneThing = new SceneObject("SceneThing");
        var scene = sceneThing.AddComponent<ClickCounter>();
        // Answers with the scene object wherever the pointer is, so a tap that the UI does not
        // take is counted there instead of vanishing.
        host.World.Raycasters.Add(new EverywhereRaycaster(sceneThing));
        var canvas = AddCanvas();
        var (button, _) = AddButton(canvas, "Play", Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // A later sibling covers the button's right half.
        var cover = AddImage("Cover", canvas.Transform, new Vector2(50f, 0f), new Vector2(100f, 60f));
        var coverClicks = cover.SceneObject.AddComponent<ClickCounter>();
        host.RunFrame();

        // The button spans x 580 to 700 and the cover 640 to 740. The first tap meets only the
        // button, the second the cover above it, and the third neither, so it falls through to the
        // scene.
        Click(host.World, new Vector2(600f, 360f));
        Click(host.World, new Vector2(660f, 360f));
        Click(host.World, new Vector2(100f, 100f));

        Assert.Equal(1, clicks);
        Assert.Equal(1, coverClicks.Clicks);
        Assert.Equal(1, scene.Clicks);

        // A canvas drawn later is asked first.
        var over = AddCanvas("Over", sortingOrder: 10);
        var (overButton, _) = AddButton(over, "OverPlay", Vector2.Zero);
        var overClicks = 0;
        overButton.OnClick.AddListener(() => overClicks++);
        // The same spot that reached the lower button before must now go to the new canvas alone,
        // so the old count stays at 1.
        Click(host.World, new Vector2(600f, 360f));
        Assert.Equal((1, 1), (clicks, overClicks));
    }

    [Fact]
    public void ClicksPassThroughWhatCannotTakeThem()
    {
        using var host = new HeadlessHost();
        var sceneThing = new SceneObject("SceneThing");
        var scene = sceneThing.AddComponent<ClickCounter>();
        host.World.Raycasters.Add(new EverywhereRaycaster(sceneThing));
        var canvas = AddCanvas();
        var (button, image) = AddButton(canvas, "Play", Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var center = new Vector2(640f, 360f);

        // Three separate ways to let a tap through are tried in turn, each undone before the next:
        // the group stops blocking, the graphics stop being targets, and the raycaster is switched
        // off. All three taps must land on the scene.
        group.BlocksRaycasts = false;
        Click(host.World, center);
        group.BlocksRaycasts = true;
        var label = button.GetComponentInChildren<Text>()!;
        image.RaycastTarget = false;
        // The label has to be switched off along with the image, since it covers the button and a
        // tap on it would still climb to the button.
        label.RaycastTarget = false;
        Click(host.World, center);
        image.RaycastTarget = true;
        label.RaycastTarget = true;
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Click(host.World, center);
        Assert.Equal((0, 3), (clicks, scene.Clicks));

        // A group that only switches interaction off still takes the tap, but the button ignores it.
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = true;
        group.Interactable = false;
        Click(host.World, center);
        // The scene count staying at 3 shows that the tap was taken by the UI, and the click count
        // of 0 that the button did nothing with it.
        Assert.Equal((0, 3), (clicks, scene.Clicks));
        host.AdvanceSeconds(0.2);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.DisabledColor, image.Tint);

        group.Interactable = true;
        Click(host.World, center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonTintFadesToThePressedAndDisabledColoursAndADisabledButtonIgnoresClicks()
    {
        using var host = new HeadlessHost();
        var (button, image) = AddButton(AddCanvas(), "Play", Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.RunFrame();
        Assert.Equal(Color.White, image.Tint);

        // No release is sent before the button is disabled, so the disabled colour must win over a
        // press still being held.
        button.OnPointerDown(new PointerEventData());
        host.AdvanceSeconds(0.2);
        Assert.Equal(button.Colors.PressedColor, image.Tint);

        button.Interactable = false;
        host.AdvanceSeconds(0.2);
        Assert.Equal(button.Colors.DisabledColor, image.Tint);
        // Calling the handler directly leaves out the raycast, so refusing the click is up to the
        // button itself.
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ToggleFlipsOnTapAndAGroupKeepsOneOn()
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = AddToggle(canvas, "A", group, isOn: true);
        var b = AddToggle(canvas, "B", group, isOn: false);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("A" + v));
        b.OnValueChanged.AddListener(v => changes.Add("B" + v));

        // The first tap turns B on and the group turns A off, with A's change reported first. The
        // second tap would leave the group with nothing on, so it is refused and reports nothing.
        b.OnPointerClick(new PointerEventData());
        b.OnPointerClick(new PointerEventData());

        Assert.Equal(["AFalse", "BTrue"], changes);
        Assert.Equal(b, group.ActiveToggle);
        Assert.False(a.Graphic!.Enabled);
        Assert.True(b.Graphic!.Enabled);
    }

    [Fact]
    public void ACopiedPanelHasItsOwnListenersAndPartsAndDrawsOverTheOriginal()
    {
        using var host = new HeadlessHost();
        var canvas = AddCanvas();
        var (slider, _) = AddSlider(canvas);
        var (button, _) = AddButton(canvas, "Play", new Vector2(0f, 100f));
        var originalClicks = 0;
        button.OnClick.AddListener(() => originalClicks++);

        // Instantiating under the same canvas adds the copy as a later sibling at the same place,
        // so it covers its original and receives the tap at the end.
        var copy = SceneObject.Instantiate(button.SceneObject, canvas.Transform).GetComponent<Button>()!;
        var copiedSlider = SceneObject.Instantiate(slider.SceneObject, canvas.Transform).GetComponent<Slider>()!;
        var copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        host.RunFrame();

        // References inside the copied tree must point at the copy's own parts. If they still led
        // to the original, the copied button would tint the wrong image and the copied slider
        // would move the original's fill.
        Assert.Equal(copy.SceneObject.GetComponent<Image>(), copy.TargetGraphic);
        Assert.NotSame(slider.FillRect, copiedSlider.FillRect);
        Assert.True(copiedSlider.FillRect!.IsChildOf(copiedSlider.Transform));
        copiedSlider.Value = 0.5f;
        Assert.Equal(0f, slider.FillRect!.AnchorMax.X);

        // The button sits 100 units above the centre, which is y 260 on screen. The original's
        // listener must not have come along with the copy, so only the copy's count rises.
        Click(host.World, new Vector2(640f, 260f));
        Assert.Equal((0, 1), (originalClicks, copyClicks));
    }

    private static (Slider Slider, RectTransform Fill) AddSlider(Canvas canvas)
    {
        var image = AddImage("Slider", canvas.Transform, Vector2.Zero, new Vector2(200f, 20f));
        var slider = image.SceneObject.AddComponent<Slider>();
        var fillArea = AddRect("Fill Area", image.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fill = AddRect("Fill", fillArea, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>();
        // The slider shows its value by moving the fill's right anchor, so the fill is stretched
        // across its area and needs no size of its own. At 0.75 it covers three quarters of the
        // track.
        slider.FillRect = fill;
        return (slider, fill);
    }

    /// <summary>
    /// Returns the image together with the button, because the tint is applied to the image and
    /// tests read it there.
    /// </summary>
    private static (Button Button, Image Image) AddButton(Canvas canvas, string name, Vector2 position)
    {
        var image = AddImage(name, canvas.Transform, position, new Vector2(120f, 60f));
        var button = image.SceneObject.AddComponent<Button>();

        // A label on the button is hit first; the click still reaches the button above it.
        var half = new Vector2(0.5f, 0.5f);
        AddRect("Label", image.Transform, Vector2.Zero, Vector2.One, half, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>().Value = name;
        return (button, image);
    }

    private static Toggle AddToggle(Canvas canvas, string name, ToggleGroup group, bool isOn)
    {
        var image = AddImage(name, canvas.Transform, Vector2.Zero, new Vector2(40f, 40f));
        var toggle = image.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = AddImage(name + "Check", image.Transform, Vector2.Zero, new Vector2(30f, 30f));
        // The state is set silently and before the group is assigned, so the toggle joins its
        // group already on or off.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }
}
