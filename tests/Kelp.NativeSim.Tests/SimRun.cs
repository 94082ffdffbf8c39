using Kelp.Composition;
using Kelp.Engine.Content;
using Kelp.Engine.Hosting;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Framework;
using Kelp.Testing;

namespace Kelp.NativeSim.Tests;

/// <summary>All tests share the process-wide game singleton and the bridge registry, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SimCollection
{
    public const string Name = "Simulated SDK";
}

/// <summary>
/// A headless 1080×1920 world with the game singleton, the real content and the simulated SDK installed,
/// from the process's first-run state; disposing it returns the process to its first run.
/// </summary>
public sealed class SimRun : IDisposable
{
    public SimRun(Action<NativeSimOptions>? configure = null, string language = "en")
    {
        GameRun.ResetProcess();
        Host = new HeadlessHost(1080, 1920, frameTime: 0.05f, language: language);
        KGameInit.CreateForRun();
        var content = Repository.Content;
        var catalog = new AssetCatalog(content, Host.World.MainThread);
        AssetCatalog.Current = catalog;
        KelpGameFactory.SetAssetFactory(new KAddressableFactory(catalog));
        Resources.Folder = Resources.Open(content);
        KelpGame.Instance.InitFunc();

        QXSchedule.SP = new QXSchedule();
        var options = new NativeSimOptions { Seed = 1, Fonts = new FontLibrary(_ => null) };
        configure?.Invoke(options);
        Sim = NativeSimulator.Install(Host.World, options);
    }

    public static TimeSpan CallbackTimeout => SimTime.CallbackTimeout;

    public HeadlessHost Host { get; }

    public NativeSimulator Sim { get; }

    /// <summary>Runs frames for the time given, then lets the SDK's thread deliver what those frames produced and one more frame take it in.</summary>
    public void Advance(double seconds) => SimTime.Advance(Host, Sim, seconds);

    public void Settle() => SimTime.Settle(Host, Sim);

    public void Dispose()
    {
        Host.Dispose();
        GameRun.ResetProcess();
    }
}
