/*
 * Drives the headless host by object path or by key and checks where the input lands. A tap by
 * path has to find an active object, pick a collider on it or below it, turn that collider's
 * centre into a screen point through the camera, and press and release there. The recorders from
 * PointerFixture log which object received the events. The key test reads the input state from a
 * component's update instead.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Physics;
using Kelp.Engine.Tests.Input;

namespace Kelp.Engine.Tests.Hosting;

public sealed class HostInputTests : PointerFixture
{
    [Fact]
    public void TapByPathAimsAtTheColliderCentreThroughTheCamera()
    {
        Camera.Transform.LocalPosition = new Vector3(20f, 0f, -10f);
        var level = new SceneObject("Level");
        level.Transform.LocalPosition = new Vector3(20f, 1f, 0f);
        // Local (0, 0) under Level is world (20, 1). The collider's offset of 0.5, doubled and
        // turned 90°, then puts its centre at (20, 2).
        var prop = Box("Prop", 0f, 0f, parent: level.Transform);
        prop.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        prop.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var box = prop.GetComponent<BoxCollider2D>()!;
        box.Size = new Vector2(0.2f, 0.2f);
        box.Offset = new Vector2(0.5f, 0f); // turned and doubled: one unit above the object
        Handler<Pressable>(prop);

        // A decoy under the object's own origin, which a tap at the transform's position would hit.
        Handler<Pressable>(Box("Decoy", 20f, 1f));

        Assert.Equal(At(20f, 2f), Host.ScreenPointOf(prop));
        Host.Tap("Level/Prop");

        Assert.Equal(["Prop.down", "Prop.up", "Prop.click"], Events);
    }

    [Fact]
    public void TapFindsACollidersOnAChildAndPersistentObjects()
    {
        var root = new SceneObject("Hud");
        Host.World.Scenes.MarkPersistent(root);
        var button = new SceneObject("Button");
        button.Transform.SetParent(root.Transform, worldPositionStays: false);
        Handler<Pressable>(button);
        // Only this child has a collider and only its parent has a handler, so the tap must aim at
        // Face and the events must climb to Button.
        Box("Face", 1f, -1f, parent: button.Transform);

        Host.Tap("Hud/Button");

        Assert.Equal(["Button.down", "Button.up", "Button.click"], Events);
    }

    [Theory]
    [InlineData("Missing", "no active object has that path")]
    [InlineData("Hidden", "no active object has that path")]
    [InlineData("Plain", "has an enabled collider or rectangle on screen")]
    [InlineData("Offscreen", "has an enabled collider or rectangle on screen")]
    public void TapExplainsWhatItCouldNotAimAt(string path, string message)
    {
        // An inactive object is reported just like a missing one. Offscreen does have a collider,
        // but it lies 50 units, or 5000 pixels, from the centre.
        Box("Hidden").SetActive(false);
        _ = new SceneObject("Plain");
        Box("Offscreen", 50f, 0f);

        var e = Assert.Throws<InvalidOperationException>(() => Host.Tap(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PressKeyIsSeenAsDownForOneFrameAndAsUpInTheNext()
    {
        var watcher = new SceneObject("w").AddComponent<KeyWatcher>();

        // PressKey runs two frames itself, one with the key down and one with it let go; the
        // RunFrame after it adds the "-".
        Host.PressKey(Key.Escape);
        Host.RunFrame();

        Assert.Equal(["down held", "up", "-"], watcher.Seen);
    }

    private sealed class KeyWatcher : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnUpdate(float deltaTime)
        {
            var input = World!.Input;
            Seen.Add(input.IsKeyDown(Key.Escape) ? (input.IsKeyHeld(Key.Escape) ? "down held" : "down")
                : input.IsKeyUp(Key.Escape) ? "up" : "-");
        }
    }
}
