using System.Diagnostics;
using Kelp.Engine.Hosting;

namespace Kelp.Bench;

/// <summary>What a run of headless frames costs: managed bytes and gen-0 collections per frame, and frame times.</summary>
internal readonly record struct SteadyFrames(double BytesPerFrame, double Gen0PerFrame, double P50, double P99, int Frames)
{
    public static SteadyFrames Measure(HeadlessHost host, int frames)
    {
        var times = new double[frames];

        // Made before counting, so the figure holds only the frames' own allocations.
        var clock = new Stopwatch();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (var i = 0; i < frames; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            host.RunFrame();
            times[i] = clock.Elapsed.TotalMilliseconds - start;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var collections = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        return new SteadyFrames(allocated / (double)frames, collections / (double)frames, Stats.Percentile(times, 0.5), Stats.Percentile(times, 0.99), frames);
    }

    public override string ToString() =>
        $"{BytesPerFrame,8:F1} bytes/frame ({BytesPerFrame * Frames:F0} in all), {Gen0PerFrame:F4} gen-0/frame over {Frames} frames; CPU frame p50 {P50:F3} ms, p99 {P99:F3} ms";
}
