using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Assets;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Import;
using Kelp.NativeSim;

namespace Kelp.Composition;

/// <summary>
/// The one place the game is assembled: on a world whose devices the host chose (a window or headless),
/// it returns the process to its first-run state, reads the settings, opens the content with its
/// importers, installs the SDK simulator, adds the author's reload when asked, and starts the game.
/// Disposing it, after its world, returns the process to its first-run state again.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly List<string> _failures = [];
    private bool _started;
    private bool _disposed;

    private GameRun(World world, GameRunOptions options, AssetCatalog catalog, NativeSimulator? simulator, DevReload? reload)
    {
        World = world;
        Options = options;
        Catalog = catalog;
        Simulator = simulator;
        Reload = reload;
    }

    public World World { get; }

    public GameRunOptions Options { get; }

    public AssetCatalog Catalog { get; }

    /// <summary>The simulated publisher SDK, unless the options left it out.</summary>
    public NativeSimulator? Simulator { get; }

    /// <summary>The author's reload (F5), with --dev only.</summary>
    public DevReload? Reload { get; }

    /// <summary>Why start-up stopped, in the order it said so; empty while it goes on.</summary>
    public IReadOnlyList<string> StartUpFailures => _failures;

    /// <summary>Raised when start-up cannot go on, with the reason.</summary>
    public event Action<string>? StartUpFailed;

    /// <summary>Builds the run without starting the game's start-up (the caller starts it with <see cref="Start"/>).</summary>
    public static GameRun Prepare(World world, GameRunOptions options)
    {
        ResetProcess();
        if (!Directory.Exists(options.ContentDirectory))
        {
            throw new DirectoryNotFoundException($"The content folder {options.ContentDirectory} is missing; the game cannot start without it.");
        }

        KLogEvent.ForwardToPlatformLog |= options.DebugLog;
        KelpSettings.Current = KelpSettings.Load(world.Platform.DataDirectory, options.Environment ?? Environment.GetEnvironmentVariable);
        var catalog = KelpImporters.OpenContent(world, options.ContentDirectory);
        KelpGameFactory.SetAssetFactory(new KAddressableFactory(catalog));
        BRPluginSDKUtil.UseAdsDebug = options.AdsDebug;

        NativeSimulator? simulator = null;
        if (options.Simulator)
        {
            simulator = NativeSimulator.Install(world, new NativeSimOptions
            {
                DataDirectory = world.Platform.DataDirectory,
                Seed = options.SimulatorSeed,
                ChannelName = options.Channel,
                DebugKeys = options.SimulatorDebugKeys,
            });

            // On the desktop a web address is shown before the browser opens it.
            RateOpenUrlScript.UrlOpener = simulator.Browser.Show;

            // The SDK's "exit game": the save is written first, then the host ends the run.
            var quit = options.Quit;
            simulator.ExitHandler = () =>
            {
                if (KelpGame.Exists)
                {
                    KelpGame.Instance.KGameDataManager.SaveDataFunc();
                }

                quit?.Invoke();
            };
        }

        DevReload? reload = null;
        if (options.Dev)
        {
            reload = new DevReload(options.ContentDirectory);
            world.AddSystem(reload);
        }

        return new GameRun(world, options, catalog, simulator, reload);
    }

    /// <summary>Builds the run and starts the game: loading scene, configuration, canvas, save, SDK, loading panel.</summary>
    public static GameRun Start(World world, GameRunOptions options)
    {
        var run = Prepare(world, options);
        run.Start();
        return run;
    }

    /// <summary>Starts the game's own start-up sequence, once.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_started)
        {
            throw new InvalidOperationException("The game of this run has already started.");
        }

        _started = true;
        KGameInit.StartUpFailed += OnStartUpFailed;
        KGameInit.InitFunc();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (Reload is not null)
        {
            World.RemoveSystem(Reload);
        }

        Simulator?.Dispose();
        ResetProcess();
    }

    /// <summary>
    /// Every process-wide piece of state back to a fresh process's: the game's (see <see cref="KGameReset"/>),
    /// the simulator, and the engine's current catalogue, resource folder and GUI colour.
    /// </summary>
    public static void ResetProcess()
    {
        NativeSimulator.Current?.Dispose();
        KGameReset.ToFirstRun();
        AssetCatalog.Current = null;
        Resources.Folder = null;
        Gui.Color = Color.White;
    }

    private void OnStartUpFailed(string _reason)
    {
        if (_failures.Count == 0)
        {
            World.AddSystem(new StartUpFailureScreen(_reason));
        }

        _failures.Add(_reason);
        StartUpFailed?.Invoke(_reason);
    }
}
