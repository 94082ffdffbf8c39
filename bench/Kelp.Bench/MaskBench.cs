using Kelp.Backend.Raylib;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Platform;
using Kelp.Engine.Rendering;

namespace Kelp.Bench;

/// <summary>
/// What masks cost: the strips of <see cref="MaskScene"/> without masks, inside one mask, with a tight
/// mask each and with a wide one each (clipping nothing), headless (allocations, CPU time) and in the
/// window (frame wall time), with the draw entries and draw calls of a frame.
/// </summary>
internal static class MaskBench
{
    private const float Delta = 1f / 60f;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 3000;
    private const int Blocks = 7;
    private const int FramesPerBlock = 150;

    public static void RunHeadless(int count)
    {
        Log.ToConsole = false;

        // The first pass only warms the JIT, so the first mode measured is not the slow one.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var mode in Enum.GetValues<MaskMode>())
            {
                using var host = new HeadlessHost(SpriteScene.ScreenWidth, SpriteScene.ScreenHeight);
                host.Renderer.Record = false;
                MaskScene.Build(count, SpriteScene.Atlas(), mode);
                host.RunFrames(WarmUpFrames);
                var figures = SteadyFrames.Measure(host, pass == 0 ? WarmUpFrames : MeasuredFrames);
                if (pass == 1)
                {
                    Console.WriteLine($"headless {count,5} UI images, masks {Describe(mode),-8}: {figures}; {Entries(host.Renderer.LastFrameDrawEntries, host.Renderer.LastFrameDrawCalls)}");
                }
            }
        }

        Log.ToConsole = true;
    }

    /// <summary>All the variants on canvases of one world, one shown at a time, blocks taken in turn so drift hits each alike.</summary>
    public static void RunWindow(int count)
    {
        Log.ToConsole = false;
        using var host = new RaylibHost(new RaylibHostOptions
        {
            GameWidth = SpriteScene.ScreenWidth,
            GameHeight = SpriteScene.ScreenHeight,
            Title = "Kelp mask bench",
            TargetFps = 0,
            VSync = false,
        });
        var platform = new DesktopPlatformServices(SpriteScene.ScreenWidth, SpriteScene.ScreenHeight, Path.Combine(Path.GetTempPath(), "kelp-bench")) { LaunchBrowser = false };
        using var world = new World(new EngineDevices(host.Renderer, host.Input, platform, new SilentAudioDevice()));
        var atlas = SpriteScene.Atlas();
        var modes = Enum.GetValues<MaskMode>();
        var canvases = new SceneObject[modes.Length];
        var p50 = new List<double>[modes.Length];
        var p99 = new List<double>[modes.Length];
        var entries = new (int Entries, int Calls)[modes.Length];
        for (var m = 0; m < modes.Length; m++)
        {
            canvases[m] = MaskScene.Build(count, atlas, modes[m]);
            p50[m] = [];
            p99[m] = [];
        }

        Action frame = () =>
        {
            world.Frame(Delta);
            host.Present();
        };
        var samples = new double[FramesPerBlock];
        for (var block = -1; block < Blocks; block++)
        {
            for (var k = 0; k < modes.Length; k++)
            {
                var m = (k + Math.Max(0, block)) % modes.Length;
                for (var c = 0; c < canvases.Length; c++)
                {
                    canvases[c].SetActive(c == m);
                }

                // Block −1 warms each variant up and is not counted.
                if (block < 0)
                {
                    WindowBench.Measure(WarmUpFrames, samples, frame);
                    continue;
                }

                WindowBench.Record(samples, frame, p50[m], p99[m]);
                entries[m] = (host.Renderer.LastFrameDrawEntries, host.Renderer.LastFrameDrawCalls);
            }
        }

        for (var m = 0; m < modes.Length; m++)
        {
            Console.WriteLine(
                $"window   {count,5} UI images, masks {Describe(modes[m]),-8}: frame p50 {Stats.Median(p50[m]):F2} ms p99 {Stats.Median(p99[m]):F2} ms; " +
                Entries(entries[m].Entries, entries[m].Calls));
        }

        Log.ToConsole = true;
    }

    private static string Describe(MaskMode mode) => mode switch
    {
        MaskMode.None => "none",
        MaskMode.One => "1",
        MaskMode.PerStrip => $"{MaskScene.Strips} tight",
        _ => $"{MaskScene.Strips} wide",
    };

    private static string Entries(int entries, int calls) => $"draw entries {entries}, draw calls {calls} (1 atlas)";
}
