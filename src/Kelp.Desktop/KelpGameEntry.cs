using Kelp.Engine.Core;
using Kelp.Game.Framework;
using Kelp.Import;

namespace Kelp.Desktop;

/// <summary>Starts the game itself: settings, content with its importers, then the game's own start-up sequence.</summary>
public sealed class KelpGameEntry : IGameEntry
{
    public void Start(World world, GameOptions options)
    {
        KLogEvent.ForwardToPlatformLog |= options.DebugLog;
        KelpSettings.Current = KelpSettings.Load(world.Platform.DataDirectory, Environment.GetEnvironmentVariable);
        if (!Directory.Exists(options.ContentDirectory))
        {
            throw new DirectoryNotFoundException($"The content folder {options.ContentDirectory} is missing; the game cannot start without it.");
        }

        KelpImporters.OpenContent(world, options.ContentDirectory);
        KGameInit.StartUpFailed += reason => Console.Error.WriteLine(reason);
        KGameInit.InitFunc();
    }
}
