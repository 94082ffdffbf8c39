/*
 * Checks the numbers handed to the renderer for one sprite: position, size, origin, rotation,
 * tint, flip and material. DrawOne builds a world around a recording renderer, lets the test
 * adjust the sprite, runs one frame and returns the only command drawn. Each test then compares
 * that command with values worked out from a 1280×720 view at 100 pixels per unit.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using static Kelp.Engine.Tests.Rendering.SceneBuilder;

namespace Kelp.Engine.Tests.Rendering;

public sealed class SpritePlacementTests
{
    /// <summary>
    /// Keeps the full sprite commands and ignores other drawing. The list is emptied at the start
    /// of each frame, so it holds one frame at a time.
    /// </summary>
    private sealed class CommandRecorder : IRenderer
    {
        public List<SpriteDrawCommand> Sprites { get; } = [];

        public int Width => 1280;

        public int Height => 720;

        public void BeginFrame(Color clear) => Sprites.Clear();

        public void Clear(RectF region, Color color)
        {
        }

        public void DrawSprite(in SpriteDrawCommand command) => Sprites.Add(command);

        public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vertex2D> vertices, Material? material)
        {
        }

        public void DrawText(in TextDrawCommand command)
        {
        }

        public Vector2 MeasureText(FontFace font, string text, float size, float spacing) => Vector2.Zero;

        public void PushClip(RectF region)
        {
        }

        public void PopClip()
        {
        }

        public void EndFrame()
        {
        }

        public bool SaveScreenshot(string path) => false;
    }

    /// <summary>
    /// The setup callback runs after the sprite is assigned and before the frame, so its changes
    /// are in the command. Assert.Single makes a test fail if the sprite is skipped or drawn more
    /// than once.
    /// </summary>
    private static SpriteDrawCommand DrawOne(Action<SpriteRenderer> setup)
    {
        var recorder = new CommandRecorder();
        using var world = new World(new EngineDevices(recorder, new Engine.Input.ScriptedInput(), new Engine.Platform.DesktopPlatformServices(1280, 720, Path.GetTempPath()), new Engine.Audio.SilentAudioDevice()));
        AddCamera();

        // 200×100 pixels at 100 per unit: 2×1 world units, which this camera shows at 100 px per unit.
        var texture = new Texture2D("t", 200, 100, null);
        var obj = new SceneObject("s");
        var renderer = obj.AddComponent<SpriteRenderer>();
        // The pivot is a fraction measured from the left and bottom edges, while the command's
        // origin is in pixels from the top left: x is 0.25 × 200 = 50 and y is (1 - 0) × 100 =
        // 100.
        renderer.Sprite = new Sprite("s", texture, new RectF(0, 0, 200, 100), new Vector2(0.25f, 0f));
        setup(renderer);
        world.Frame(1f / 60f);
        return Assert.Single(recorder.Sprites);
    }

    [Fact]
    public void PivotPositionSizeAndColourReachTheRenderer()
    {
        var tint = new Color(1f, 0.5f, 0.25f, 0.5f);
        var command = DrawOne(r =>
        {
            r.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
            r.Color = tint;
        });

        // The camera looks at the world origin, which falls on pixel (640, 360). One unit right
        // adds 100 and two units up subtract 200, since screen y grows downwards.
        Assert.Equal(new Vector2(740, 160), command.Position);
        Assert.Equal(new Vector2(200, 100), command.Size);
        Assert.Equal(new Vector2(50, 100), command.Origin); // pivot a quarter in, at the bottom edge
        Assert.Equal(0f, command.Rotation, 4);
        Assert.Equal(tint, command.Tint);
        Assert.False(command.FlipX);
    }

    [Fact]
    public void ScaleAndRotationComeFromTheWorldTransform()
    {
        var command = DrawOne(r =>
        {
            var parent = new SceneObject("parent");
            parent.Transform.LocalScale = new Vector3(2f, 3f, 1f);
            parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            // Not keeping the world position leaves the sprite's local values alone, so the
            // parent's scale and rotation pass on to it in full.
            r.Transform.SetParent(parent.Transform, worldPositionStays: false);
        });

        // The parent's scale multiplies the unrotated pixel size: 200 × 2 and 100 × 3. The quarter
        // turn does not swap the two.
        Assert.Equal(400f, command.Size.X, 3);
        Assert.Equal(300f, command.Size.Y, 3);
        Assert.Equal(-90f, command.Rotation, 3); // a quarter turn anticlockwise, in the renderer's clockwise degrees
    }

    /// <summary>
    /// Flag and negative scale cancel out when both are set, as in the last row. A flipped sprite
    /// has its origin mirrored across the width, 200 - 50 = 150, so it turns over in place; the
    /// size stays positive and no rotation appears.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, true, 150f)]
    [InlineData(true, 1f, true, 150f)]
    [InlineData(true, -1f, false, 50f)]
    public void MirroringByFlagOrNegativeScaleFlipsAroundThePivot(bool flipX, float scaleX, bool drawnFlipped, float originX)
    {
        var command = DrawOne(r =>
        {
            r.FlipX = flipX;
            r.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        });

        Assert.Equal(drawnFlipped, command.FlipX);
        Assert.Equal(originX, command.Origin.X, 3);
        Assert.Equal(0f, command.Rotation, 3);
        Assert.Equal(200f, command.Size.X, 3);
    }

    [Fact]
    public void MaterialTravelsWithTheSprite()
    {
        var material = new Material("Demo/Wave");
        var command = DrawOne(r => r.Material = material);
        Assert.Same(material, command.Material);
    }
}
