using System.Numerics;
using Kelp.Engine.Physics;
using Kelp.Engine.UI;
using static Kelp.Engine.Tests.UI.UITestKit;

namespace Kelp.Engine.Tests.Input;

/// <summary>A canvas over the scene, both taking pointer input through the dispatcher.</summary>
public sealed class UIOverSceneTests : PointerFixture
{
    private readonly Canvas _canvas;
    private readonly List<string> _clicks = [];

    public UIOverSceneTests()
    {
        // The canvas comes before the scene's raycaster is even asked for: priority, not order, ranks it.
        _canvas = AddCanvas();
        var close = AddImage("Close", _canvas.Transform, Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Button>();
        close.OnClick.AddListener(() => _clicks.Add("Close"));

        var prop = Box("Prop");
        prop.GetComponent<BoxCollider2D>()!.Size = new Vector2(4f, 2f); // 400 × 200 pixels around the centre
        Handler<Pressable>(prop);
        Host.RunFrame();
    }

    [Fact]
    public void TheCanvasTakesTapsOnItsGraphicsAndTheSceneGetsTheRest()
    {
        Host.Tap("Canvas/Close");
        Host.Tap(new Vector2(460f, 360f)); // on the prop, beside the button

        Assert.Equal(["Close"], _clicks);
        Assert.Equal(["Prop.down", "Prop.up", "Prop.click"], Events);
    }

    [Fact]
    public void WithTheCanvasRaycasterOffTapsFallThroughToTheScene()
    {
        _canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;

        Host.Tap("Canvas/Close");

        Assert.Empty(_clicks);
        Assert.Equal(["Prop.down", "Prop.up", "Prop.click"], Events);
    }

    [Fact]
    public void ASliderFollowsAHostDrag()
    {
        var slider = AddImage("Volume", _canvas.Transform, new Vector2(0f, 250f), new Vector2(400f, 40f)).SceneObject.AddComponent<Slider>();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        Host.RunFrame();

        // The track spans x 440…840 on the screen, 110 pixels from the top.
        Host.Drag(new Vector2(540f, 110f), new Vector2(740f, 110f), steps: 2);

        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal([0.25f, 0.5f, 0.75f], values);
        Assert.Empty(Events);
    }

    [Fact]
    public void A_layer_that_captures_the_pointer_keeps_taps_and_a_press_under_way_from_the_game()
    {
        var layer = new CapturingLayer();
        Host.World.AddSystem(layer);

        layer.Capturing = true;
        Host.Tap("Canvas/Close");
        Host.Tap(new Vector2(460f, 360f));
        Assert.Empty(_clicks);
        Assert.Empty(Events);

        // A press that began before the layer showed is let go without its click.
        layer.Capturing = false;
        Host.Input.PointerDown(new Vector2(460f, 360f));
        Host.RunFrame();
        layer.Capturing = true;
        Host.Input.PointerUp(new Vector2(460f, 360f));
        Host.RunFrame();
        Assert.Equal(["Prop.down", "Prop.up"], Events);

        layer.Capturing = false;
        Host.Tap("Canvas/Close");
        Assert.Equal(["Close"], _clicks);
    }

    private sealed class CapturingLayer : Kelp.Engine.Core.IFrameSystem
    {
        public bool Capturing;

        public Kelp.Engine.Core.FramePhase Phase => Kelp.Engine.Core.FramePhase.Input;

        public int Order => -1000;

        public void Run(Kelp.Engine.Core.World world) => world.Input.PointerCaptured |= Capturing;
    }
}
