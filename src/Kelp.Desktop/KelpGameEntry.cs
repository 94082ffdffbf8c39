using Kelp.Engine.Core;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Import;
using Kelp.NativeSim;

namespace Kelp.Desktop;

/// <summary>Starts the game itself: settings, content with its importers, the SDK simulator, then the game's own start-up sequence.</summary>
public sealed class KelpGameEntry : IGameEntry
{
    public void Start(World world, GameOptions options)
    {
        Prepare(world, options);
        if (options.Dev)
        {
            world.AddSystem(new DevReload(options.ContentDirectory));
        }

        KGameInit.StartUpFailed += reason => Console.Error.WriteLine(reason);
        KGameInit.InitFunc();
    }

    /// <summary>Everything the game needs before its start-up runs; the autoplay shares it.</summary>
    public static void Prepare(World world, GameOptions options)
    {
        KLogEvent.ForwardToPlatformLog |= options.DebugLog;
        KelpSettings.Current = KelpSettings.Load(world.Platform.DataDirectory, Environment.GetEnvironmentVariable);
        if (!Directory.Exists(options.ContentDirectory))
        {
            throw new DirectoryNotFoundException($"The content folder {options.ContentDirectory} is missing; the game cannot start without it.");
        }

        KelpImporters.OpenContent(world, options.ContentDirectory);
        BRPluginSDKUtil.UseAdsDebug = options.AdsDebug;
        var sim = NativeSimulator.Install(world, new NativeSimOptions { DataDirectory = world.Platform.DataDirectory });

        // The SDK's "exit game": the save is written first, then the run ends.
        sim.ExitHandler = static () =>
        {
            if (KelpGame.Exists)
            {
                KelpGame.Instance.KGameDataManager.SaveDataFunc();
            }

            Boot.RequestQuit();
        };
    }
}
