using System.Text.Json;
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

    private readonly MetContentLog? _contentLog;

    private readonly UploadGate? _uploads;

    private readonly WhenReady _mainAhead;

    private GameRun(World world, GameRunOptions options, AssetCatalog catalog, NativeSimulator? simulator, DevReload? reload, MetContentLog? contentLog, UploadGate? uploads, WhenReady mainAhead)
    {
        _mainAhead = mainAhead;
        _contentLog = contentLog;
        _uploads = uploads;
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

        // Until the loading scene is in, frames show its backdrop rather than black.
        world.BackgroundColor = FirstBackdrop(options.ContentDirectory);
        KLogEvent.ForwardToPlatformLog |= options.DebugLog;
        KelpSettings.Current = KelpSettings.Load(world.Platform.DataDirectory, options.Environment ?? Environment.GetEnvironmentVariable);
        var catalog = KelpImporters.OpenContent(world, options.ContentDirectory);
        UploadGate? uploads = null;
        if (KelpImporters.SpritesOf(catalog) is { UploadAhead: { } upload } art)
        {
            // Open at the loading panel, or once a scene past it is in (a run that never shows the panel).
            uploads = new UploadGate(upload, () => StartMarks.LoadingAcceptsTap()
                || world.Scenes.ActiveScene is { File: not null, Name: not KConst.S_SceneLoading });
            art.UploadAhead = uploads.UploadAhead;
            world.AddSystem(uploads);
        }

        // While the loading panel waits for the player, the main scene behind Continue is built and its art read,
        // so the tap only copies the scene.
        var mainAhead = new WhenReady(StartMarks.LoadingAcceptsTap, () => world.Scenes.Prefetch(KConst.S_SceneMain));
        world.AddSystem(mainAhead);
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

        MetContentLog? contentLog = null;
        if (options.CheckContent)
        {
            // Not before the loading panel takes taps: until then the checks would take cores and memory from the start.
            contentLog = new MetContentLog(options.ContentDirectory, StartMarks.LoadingAcceptsTap);
            world.AddSystem(contentLog);
            foreach (var source in world.Scenes.Sources)
            {
                if (source is JsonSceneSource scenes)
                {
                    scenes.Built += contentLog.SceneBuilt;
                }
            }
        }

        return new GameRun(world, options, catalog, simulator, reload, contentLog, uploads, mainAhead);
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
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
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
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (Reload is not null)
        {
            World.RemoveSystem(Reload);
        }

        if (_contentLog is not null)
        {
            _contentLog.Finish();
            World.RemoveSystem(_contentLog);
            foreach (var source in World.Scenes.Sources)
            {
                if (source is JsonSceneSource scenes)
                {
                    scenes.Built -= _contentLog.SceneBuilt;
                }
            }
        }

        if (_uploads is not null)
        {
            World.RemoveSystem(_uploads);
        }

        World.RemoveSystem(_mainAhead);

        Simulator?.Dispose();
        ResetProcess();
    }

    /// <summary>
    /// The background colour of the first screen the game shows (its loading scene's), for a window to
    /// show before anything else is loaded; black when the scene does not say.
    /// </summary>
    public static Color FirstBackdrop(string contentDirectory)
    {
        var file = Path.Combine(contentDirectory, JsonSceneSource.SceneFolder, KConst.S_SceneLoading + JsonSceneSource.FileExtension);
        try
        {
            using var stream = File.OpenRead(file);
            using var scene = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return scene.RootElement.ValueKind == JsonValueKind.Object
                && scene.RootElement.TryGetProperty("settings", out var settings)
                && settings.ValueKind == JsonValueKind.Object
                && settings.TryGetProperty("BackgroundColor", out var background)
                && background.ValueKind == JsonValueKind.String
                && Color.TryParseHex(background.GetString()!, out var color)
                ? color
                : Color.Black;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The scene's own load says what is wrong with it.
            return Color.Black;
        }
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

    /// <summary>Writes the save if the game holds changes the file lacks (its last write failed too).</summary>
    private static void FlushSave()
    {
        if (KelpGame.Exists)
        {
            KelpGame.Instance.KGameDataManager.FlushSave(_retryFailed: true);
        }
    }

    /// <summary>The process ends without the loop ending first (a termination signal, an exit call).</summary>
    private void OnProcessExit(object? sender, EventArgs e)
    {
        try
        {
            FlushSave();
        }
        catch (Exception failure)
        {
            // Nothing may escape here: it would end the process with a crash instead of an exit.
            Log.Error($"Writing the save as the process ended failed: {failure.Message}");
        }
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
