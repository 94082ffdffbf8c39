/*
 * Builds the sprite scene on a headless host, with the busy extras if asked, and prints one line
 * of per-frame figures from SteadyFrames. The sprites and extras share one atlas.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Bench;

/// <summary>Managed allocations and gen-0 collections per steady-state frame, on the headless host.</summary>
internal static class HeadlessBench
{
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 3000;

    public static void Run(int count, bool busy = false)
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(SpriteScene.ScreenWidth, SpriteScene.ScreenHeight);
        // Keeps the renderer from recording each frame's draws, which would add to the measured
        // work.
        host.Renderer.Record = false;
        var atlas = SpriteScene.Atlas();
        SpriteScene.Build(count, atlas);
        if (busy)
        {
            BusyScene.Build(atlas);
        }

        // Runs first so that one-time work such as JIT compilation stays largely out of the
        // figures.
        host.RunFrames(WarmUpFrames);

        var figures = SteadyFrames.Measure(host, MeasuredFrames);
        Console.WriteLine(
            $"headless {count,5} sprites{(busy ? " + UI, tweens, animators, particles" : string.Empty)}: {figures}; " +
            $"draw entries {host.Renderer.LastFrameDrawEntries} for {(busy ? "1 atlas, font textures" : "1 distinct texture")}");
        Log.ToConsole = true;
    }
}
