/*
 * Builds the whole demo once in Start: camera, two flat bands, six kelp blades, sixteen drifting
 * bubbles and pebbles, and a caption. After that the scene object does nothing itself; DemoRise,
 * DemoShaderClock and DemoCaption components carry the movement, the shader time and the text.
 * AddSprite makes every sprite object, and AddRect builds on it for the bands. Sorting orders put
 * the bands at 0, kelp at 1 and the drifters at 2.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Desktop.Demo;

/// <summary>
/// What the program shows until the game is wired in: an underwater strip with rising bubbles and
/// pebbles from one atlas, swaying kelp drawn with the wave shader, and a caption in system fonts.
/// </summary>
public sealed class DemoScene : IGameEntry
{
    private static readonly Color Water = new(0.09f, 0.31f, 0.42f, 1f);

    public void Dispose()
    {
    }

    public void Start(World world, GameOptions options)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 3.6f;
        camera.ClearColor = Water;

        AddRect("Sand", new Vector2(0f, -3.3f), new Vector2(14f, 1.2f), new Color(0.85f, 0.74f, 0.52f, 1f), 0);
        AddRect("Light", new Vector2(0f, 3.4f), new Vector2(14f, 0.6f), new Color(0.55f, 0.8f, 0.85f, 0.35f), 0);

        var atlas = DemoArt.Atlas();
        var bubble = new Sprite("Bubble", atlas, new RectF(0, 0, DemoArt.Cell, DemoArt.Cell), new Vector2(0.5f, 0.5f));
        // The region starts one cell to the right, matching where DemoArt.Atlas draws the pebble;
        // the two must change together.
        var pebble = new Sprite("Pebble", atlas, new RectF(DemoArt.Cell, 0, DemoArt.Cell, DemoArt.Cell), new Vector2(0.5f, 0.5f));

        var wave = new Material("Demo/Wave") { Name = "Kelp sway" };
        wave.SetFloat("_Amplitude", 0.12f);
        wave.SetFloat("_Frequency", 5f);
        wave.SetColor("_GlowColor", new Color(0.95f, 0.95f, 0.45f, 1f));
        wave.EnableKeyword("WAVE_GLOW");
        // All six blades share this one material, so a single clock keeps the whole row swaying.
        var clock = new SceneObject("Shader clock").AddComponent<DemoShaderClock>();
        clock.Material = wave;

        var blade = Sprite.FromTexture(DemoArt.Blade());
        // FromTexture serves only to obtain the region; the sprite is rebuilt with the anchor
        // (0.5, 0), so blades differing in height stand on the same line.
        blade = new Sprite("Kelp", blade.Texture, blade.Region, new Vector2(0.5f, 0f), 40f);
        for (var i = 0; i < 6; i++)
        {
            var kelp = AddSprite($"Kelp {i}", blade, new Vector2(-5.2f + (i * 2.1f), -3.1f), 1);
            kelp.Material = wave;
            // Heights repeat as 0.8, 0.95 and 1.1.
            kelp.Transform.LocalScale = new Vector3(1f, 0.8f + (0.15f * (i % 3)), 1f);
        }

        Color[] tints =
        [
            new(0.75f, 0.92f, 1f, 0.85f),
            new(1f, 0.72f, 0.55f, 1f),
            new(0.98f, 0.88f, 0.4f, 1f),
            new(0.8f, 0.6f, 0.95f, 1f),
        ];
        for (var i = 0; i < 16; i++)
        {
            var isBubble = i % 3 != 0;
            var x = -6f + (i * 0.8f);
            // Scatters the heights repeatably without a random source: the remainder is taken in
            // whole numbers before the division, so i = 1 gives 37 and y = 0.7, i = 2 gives 14 and
            // y = -1.6. Results stay between -3 and 2.9, below the 4.5 at which DemoRise wraps.
            var y = -3f + (i * 37 % 60 / 10f);
            var sprite = AddSprite(isBubble ? $"Bubble {i}" : $"Pebble {i}", isBubble ? bubble : pebble, new Vector2(x, y), 2);
            sprite.Color = tints[i % tints.Length];
            var scale = isBubble ? 0.5f + (i % 4 * 0.2f) : 0.9f;
            sprite.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var rise = sprite.SceneObject.AddComponent<DemoRise>();
            // Must not be 0, because DemoRise divides by the speed when it wraps.
            rise.Speed = isBubble ? 0.5f + (i % 5 * 0.15f) : 0.25f;
            rise.Sway = isBubble ? 0.25f : 0.6f;
            rise.Spin = isBubble ? 0f : 35f;
            rise.Phase = i;
        }

        var caption = new SceneObject("Caption").AddComponent<DemoCaption>();
        caption.Latin = SystemFonts.ForLanguage(options.Language ?? world.Platform.SystemLanguage);
        var cjk = SystemFonts.ForLanguage("ja");
        // Without a font that covers CJK this stays null, and DemoCaption leaves that line of text
        // out.
        caption.Cjk = cjk.CoversCjk ? cjk : null;
        Log.Info("Showing the demo scene.");
    }

    private static SpriteRenderer AddSprite(string name, Sprite sprite, Vector2 position, int sortingOrder)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    private static void AddRect(string name, Vector2 position, Vector2 size, Color color, int sortingOrder)
    {
        var white = Sprite.FromTexture(Texture2D.White, 1f);
        var renderer = AddSprite(name, white, position, sortingOrder);
        renderer.Color = color;
        renderer.Transform.LocalScale = new Vector3(size, 1f);
    }
}
