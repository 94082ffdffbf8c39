/*
 * Run opens one window and hands each sprite count to RunScene, which builds an engine world and a
 * RawLoop from the same atlas. Both sides are wrapped in an Action, so Record and Measure time
 * them through the same code. Record reduces a block of frames to one p50 and one p99, and
 * RunScene prints the medians of those. The window has to exist before a RawLoop is made and
 * outlive it, because RawLoop loads and unloads GPU textures.
 */
using System.Diagnostics;
using System.Numerics;
using Kelp.Backend.Raylib;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Raylib_cs;
using EngineTexture = Kelp.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Kelp.Bench;

/// <summary>
/// Frame wall time in a real window: the engine (world frame plus present) against a raw loop that
/// draws the same sprites into a same-sized target and presents it the same way. Blocks alternate
/// engine and raw so drift in the machine hits both; the figures are medians over the blocks.
/// </summary>
internal static class WindowBench
{
    /// <summary>
    /// Both sides advance by this fixed step, so the sprites move equally far per frame however
    /// long the frame really took.
    /// </summary>
    private const float Delta = 1f / 60f;
    private const int WarmUpFrames = 120;
    /// <summary>
    /// With seven blocks the nearest-rank median is a true middle value: ceil(0.5 * 7) - 1 = 3, the
    /// fourth of seven sorted figures.
    /// </summary>
    private const int Blocks = 7;
    /// <summary>
    /// Also the size of the sample buffer. A block's p99 is index ceil(0.99 * 150) - 1 = 148, its
    /// second slowest frame.
    /// </summary>
    private const int FramesPerBlock = 150;

    /// <summary>Runs each count; returns the p50 ratio engine ÷ raw of the last.</summary>
    public static double Run(int[] counts)
    {
        // Log lines printed during a run would break up the report and add console time to the
        // measured frames.
        Log.ToConsole = false;
        // With no target frame rate and no vsync, a frame's time is work and not waiting for the
        // display.
        using var host = new RaylibHost(new RaylibHostOptions
        {
            GameWidth = SpriteScene.ScreenWidth,
            GameHeight = SpriteScene.ScreenHeight,
            Title = "Kelp bench",
            TargetFps = 0,
            VSync = false,
        });
        Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, game screen {SpriteScene.ScreenWidth}x{SpriteScene.ScreenHeight}; {Blocks} blocks of {FramesPerBlock} frames each side");
        // Stays NaN when counts is empty, so the caller can tell that nothing was measured.
        var ratio = double.NaN;
        foreach (var count in counts)
        {
            ratio = RunScene(host, count);
        }

        Log.ToConsole = true;
        return ratio;
    }

    private static double RunScene(RaylibHost host, int count)
    {
        var atlas = SpriteScene.Atlas();
        var platform = new DesktopPlatformServices(SpriteScene.ScreenWidth, SpriteScene.ScreenHeight, Path.Combine(Path.GetTempPath(), "kelp-bench")) { LaunchBrowser = false };
        // Disposal runs in reverse order: raw first, then the world, while the host stays open
        // because Run owns it and reuses it for the next count.
        using var world = new World(new EngineDevices(host.Renderer, host.Input, platform, new SilentAudioDevice()));
        SpriteScene.Build(count, atlas);
        using var raw = new RawLoop(count, atlas);
        // Both delegates are made once here, so the loops below allocate none per frame and each
        // side pays the same call cost.
        Action engineFrame = () => EngineFrame(world, host);
        Action rawFrame = raw.Frame;

        var engineP50 = new List<double>();
        var engineP99 = new List<double>();
        var rawP50 = new List<double>();
        var rawP99 = new List<double>();
        // Shared by all blocks: Record sorts it in place, and the next block overwrites every
        // slot.
        var samples = new double[FramesPerBlock];

        // The warm-up timings land in samples too, but the first recorded block replaces them
        // before anything reads them.
        Measure(WarmUpFrames, samples, engineFrame);
        Measure(WarmUpFrames, samples, rawFrame);
        for (var block = 0; block < Blocks; block++)
        {
            // Alternate which side goes first, so neither always follows the other.
            if (block % 2 == 0)
            {
                Record(samples, engineFrame, engineP50, engineP99);
                Record(samples, rawFrame, rawP50, rawP99);
            }
            else
            {
                Record(samples, rawFrame, rawP50, rawP99);
                Record(samples, engineFrame, engineP50, engineP99);
            }
        }

        // The window renderer's own per-frame garbage, which the headless figures cannot see.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // Calls the frame directly and not through Measure, whose Stopwatch would be counted as an
        // allocation of the engine.
        for (var i = 0; i < FramesPerBlock; i++)
        {
            engineFrame();
        }

        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)FramesPerBlock;

        // These are medians of seven per-block figures, not percentiles over all 1050 frames, so
        // one disturbed block cannot move them far.
        var e50 = Stats.Median(engineP50);
        var e99 = Stats.Median(engineP99);
        var r50 = Stats.Median(rawP50);
        var r99 = Stats.Median(rawP99);
        Console.WriteLine(
            $"window   {count,5} sprites: engine p50 {e50:F2} ms p99 {e99:F2} ms | raw p50 {r50:F2} ms p99 {r99:F2} ms | " +
            $"ratio p50 {e50 / r50:F2}x p99 {e99 / r99:F2}x | draw entries {host.Renderer.LastFrameDrawEntries} for 1 distinct texture | engine {bytesPerFrame:F1} bytes/frame");
        // Above 1 the engine is slower: 3 ms against 2 ms gives 1.5.
        return e50 / r50;
    }

    /// <summary>
    /// Present belongs inside the timed frame because RawLoop.Frame also draws its target to the
    /// window and ends the drawing.
    /// </summary>
    private static void EngineFrame(World world, RaylibHost host)
    {
        world.Frame(Delta);
        host.Present();
    }

    /// <summary>
    /// Runs exactly as many frames as the buffer holds, so no stale timing is left in it, then
    /// sorts because Percentile expects ascending values.
    /// </summary>
    internal static void Record(double[] samples, Action frame, List<double> p50, List<double> p99)
    {
        Measure(samples.Length, samples, frame);
        Array.Sort(samples);
        p50.Add(Stats.Percentile(samples, 0.5));
        p99.Add(Stats.Percentile(samples, 0.99));
    }

    /// <summary>
    /// Frames beyond the buffer's length still run but are not stored. With fewer frames than slots
    /// the tail keeps its old values, which is harmless for warm-up only.
    /// </summary>
    internal static void Measure(int frames, double[] samples, Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            frame();
            if (i < samples.Length)
            {
                samples[i] = clock.Elapsed.TotalMilliseconds - start;
            }
        }
    }

    /// <summary>The same sprites drawn straight through Raylib-cs, with no engine in between.</summary>
    private sealed unsafe class RawLoop : IDisposable
    {
        private readonly Vector2[] _positions;
        private readonly Vector2[] _velocities;
        /// <summary>
        /// The atlas cells, which sprites take in turn by index modulo 16: sprite 17 draws cell 1.
        /// </summary>
        private readonly Rectangle[] _cells = new Rectangle[16];
        private readonly Texture2D _texture;
        private readonly RenderTexture2D _target;

        public RawLoop(int count, EngineTexture atlas)
        {
            _positions = new Vector2[count];
            _velocities = new Vector2[count];
            for (var i = 0; i < count; i++)
            {
                (_positions[i], _velocities[i]) = SpriteScene.Start(i);
            }

            for (var c = 0; c < _cells.Length; c++)
            {
                var r = SpriteScene.Cell(c);
                _cells[c] = new Rectangle(r.X, r.Y, r.Width, r.Height);
            }

            // The pixels need pinning only for this call, since raylib uploads them to the GPU
            // before it returns.
            fixed (byte* p = atlas.Pixels)
            {
                var image = new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _target = Raylib.LoadRenderTexture(SpriteScene.ScreenWidth, SpriteScene.ScreenHeight);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        public void Frame()
        {
            for (var i = 0; i < _positions.Length; i++)
            {
                SpriteScene.Step(ref _positions[i], ref _velocities[i], Delta);
            }

            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new RlColor(26, 26, 38, 255));
            // Used as the draw origin, which makes each position the sprite's centre: with a cell
            // of 32, a sprite at x = 100 covers 84 to 116.
            var half = new Vector2(SpriteScene.CellSize / 2f, SpriteScene.CellSize / 2f);
            for (var i = 0; i < _positions.Length; i++)
            {
                var dest = new Rectangle(_positions[i].X, _positions[i].Y, SpriteScene.CellSize, SpriteScene.CellSize);
                Raylib.DrawTexturePro(_texture, _cells[i % 16], dest, half, 0f, RlColor.White);
            }

            Raylib.EndTextureMode();

            var box = Letterbox.Fit(SpriteScene.ScreenWidth, SpriteScene.ScreenHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            // The negative height flips the picture, because OpenGL render textures are stored
            // bottom row first.
            var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            var d = box.Destination;
            Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0f, RlColor.White);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadTexture(_texture);
        }
    }
}
