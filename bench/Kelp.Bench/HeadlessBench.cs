using System.Diagnostics;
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
        host.Renderer.Record = false;
        var atlas = SpriteScene.Atlas();
        SpriteScene.Build(count, atlas);
        if (busy)
        {
            BusyScene.Build(atlas);
        }

        host.RunFrames(WarmUpFrames);

        var times = new double[MeasuredFrames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            host.RunFrame();
            times[i] = clock.Elapsed.TotalMilliseconds - start;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var collections = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        Console.WriteLine(
            $"headless {count,5} sprites{(busy ? " + UI, tweens, animators, particles" : string.Empty)}: {allocated / (double)MeasuredFrames,8:F1} bytes/frame, {collections / (double)MeasuredFrames:F4} gen-0/frame " +
            $"over {MeasuredFrames} frames; CPU frame p50 {Stats.Percentile(times, 0.5):F3} ms, p99 {Stats.Percentile(times, 0.99):F3} ms; " +
            $"draw entries {host.Renderer.LastFrameDrawEntries} for {(busy ? "1 atlas, font textures" : "1 distinct texture")}");
        Log.ToConsole = true;
    }
}
