using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.NativeSim;

namespace Kelp.Game.Tests.Sdk;

/// <summary>
/// An <see cref="SdkWorld"/> with the simulated publisher SDK installed and the committed configuration
/// resources: loads take their time, videos play their length and cover the screen, and every result
/// comes back on the simulator's own thread. The task schedule runs once a frame, as the game runs it.
/// </summary>
public sealed class SimSdk : IDisposable
{
    private readonly ScheduleDriver mDriver = new();

    public SimSdk(string language = "en", Action<SimAdsConfig>? ads = null)
    {
        World = new SdkWorld(language);
        Resources.Folder = Resources.Open(Repository.Content);
        Sim = NativeSimulator.Install(Host.World, new NativeSimOptions { Seed = 1, Fonts = new FontLibrary(_ => null), ConfigureAds = ads });
        Host.World.AddSystem(mDriver);
    }

    public SdkWorld World { get; }

    public HeadlessHost Host => World.Host;

    public NativeSimulator Sim { get; }

    /// <summary>Runs frames for the time given, then lets the SDK's thread deliver what those frames produced and one more frame take it in.</summary>
    public void Advance(double seconds) => SimTime.Advance(Host, Sim, seconds);

    public void Settle() => SimTime.Settle(Host, Sim);

    /// <summary>The player taps the close button of the full-screen ad.</summary>
    public void CloseFullScreenAd()
    {
        Host.Tap(Sim.Overlay.CloseButtonRect.Center);
        Settle();
    }

    public void Dispose()
    {
        Host.World.RemoveSystem(mDriver);
        World.Dispose();
    }

    // The game runs the schedule from its root object once a frame; these worlds have no root object's component.
    private sealed class ScheduleDriver : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Advance;

        public int Order => 10;

        public void Run(World world) => QXSchedule.SP?.Update(world.Time.Delta);
    }
}
