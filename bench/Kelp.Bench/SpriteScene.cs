using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Bench;

/// <summary>
/// N sprites from one 128×128 atlas of sixteen 32×32 cells, bouncing around a 1280×720 screen. The
/// engine scene and the raw loop start from the same positions and move them with the same rule.
/// </summary>
internal static class SpriteScene
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;
    public const int CellSize = 32;
    public const float PixelsPerUnit = 100f;

    public static Texture2D Atlas()
    {
        const int size = CellSize * 4;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cell = ((y / CellSize) * 4) + (x / CellSize);
                var lx = (x % CellSize) - 15.5f;
                var ly = (y % CellSize) - 15.5f;
                var inside = (lx * lx) + (ly * ly) < 15f * 15f;
                var i = ((y * size) + x) * 4;
                pixels[i] = (byte)(60 + (cell * 12));
                pixels[i + 1] = (byte)(200 - (cell * 9));
                pixels[i + 2] = (byte)(120 + (cell * 8));
                pixels[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }

        return new Texture2D("Bench/Atlas", size, size, pixels);
    }

    public static RectF Cell(int index) => new((index % 16 % 4) * CellSize, (index % 16 / 4) * CellSize, CellSize, CellSize);

    /// <summary>Start position (screen pixels) and velocity (pixels a second) of sprite <paramref name="i"/>; the same every run.</summary>
    public static (Vector2 Position, Vector2 Velocity) Start(int i)
    {
        var random = new Random(1000 + i);
        var position = new Vector2(random.NextSingle() * ScreenWidth, random.NextSingle() * ScreenHeight);
        var angle = random.NextSingle() * MathF.Tau;
        var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (40f + (random.NextSingle() * 160f));
        return (position, velocity);
    }

    /// <summary>Moves a point, bouncing off the screen's edges.</summary>
    public static void Step(ref Vector2 position, ref Vector2 velocity, float delta)
    {
        position += velocity * delta;
        if (position.X < 0f || position.X > ScreenWidth)
        {
            velocity.X = -velocity.X;
            position.X = Math.Clamp(position.X, 0f, ScreenWidth);
        }

        if (position.Y < 0f || position.Y > ScreenHeight)
        {
            velocity.Y = -velocity.Y;
            position.Y = Math.Clamp(position.Y, 0f, ScreenHeight);
        }
    }

    /// <summary>Builds the engine scene in the current world: a camera showing the screen 1:1 and the sprites.</summary>
    public static void Build(int count, Texture2D atlas)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(ScreenWidth / 2f / PixelsPerUnit, -ScreenHeight / 2f / PixelsPerUnit, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = ScreenHeight / 2f / PixelsPerUnit;
        camera.ClearColor = new Color(0.1f, 0.1f, 0.15f, 1f);

        var sprites = new Sprite[16];
        for (var c = 0; c < sprites.Length; c++)
        {
            sprites[c] = new Sprite($"Cell {c}", atlas, Cell(c), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        }

        var root = new SceneObject("Sprites");
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject("Sprite");
            obj.Transform.SetParent(root.Transform, worldPositionStays: false);
            obj.AddComponent<SpriteRenderer>().Sprite = sprites[i % 16];
            var mover = obj.AddComponent<Mover>();
            (mover.Position, mover.Velocity) = Start(i);
            obj.Transform.LocalPosition = ToWorld(mover.Position);
        }
    }

    /// <summary>Screen pixels (y down) to the world point the camera shows there (y up).</summary>
    public static Vector3 ToWorld(Vector2 screen) => new(screen.X / PixelsPerUnit, -screen.Y / PixelsPerUnit, 0f);

    /// <summary>Moves its object the way the raw loop moves its sprites.</summary>
    internal sealed class Mover : Component
    {
        public Vector2 Position;
        public Vector2 Velocity;

        protected override void OnUpdate(float deltaTime)
        {
            Step(ref Position, ref Velocity, deltaTime);
            Transform.LocalPosition = ToWorld(Position);
        }
    }
}
