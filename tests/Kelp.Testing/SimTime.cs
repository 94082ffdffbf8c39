using Kelp.Engine.Hosting;
using Kelp.NativeSim;
using Xunit;

namespace Kelp.Testing;

/// <summary>
/// Game time on a world with the simulated SDK: its results come from a thread of its own, so a test
/// runs the frames, waits for that thread to deliver what they produced, and lets one more frame take it in.
/// </summary>
public static class SimTime
{
    public static readonly TimeSpan CallbackTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Runs frames for the time given, then settles.</summary>
    public static void Advance(HeadlessHost host, NativeSimulator sim, double seconds)
    {
        host.AdvanceSeconds(seconds);
        Settle(host, sim);
    }

    /// <summary>Waits for the simulator's thread to finish what it was handed, then runs the frame that takes it in.</summary>
    public static void Settle(HeadlessHost host, NativeSimulator sim)
    {
        Assert.True(sim.WaitForCallbacks(CallbackTimeout), "the simulated SDK's callbacks did not finish");
        host.RunFrame();
    }
}
