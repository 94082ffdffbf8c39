using Kelp.Backend.Raylib;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Kelp.Game.Framework;
using Kelp.Import;
using Kelp.NativeSim;

namespace Kelp.LevelShots;

/// <summary>
/// The real game started in a 1280×720 window with the repository's content and the simulated SDK,
/// as the screenshot programs drive it; silent, and with web links kept closed.
/// </summary>
public sealed class ShotGame : IDisposable
{
    public ShotGame(string content, string data, string language)
    {
        Host = new RaylibHost(new RaylibHostOptions { GameWidth = 1280, GameHeight = 720, ShaderDirectory = Path.Combine(content, "shaders") });
        var platform = new DesktopPlatformServices(1280, 720, data, language) { LaunchBrowser = false };
        World = new World(new EngineDevices(Host.Renderer, Host.Input, platform, new SilentAudioDevice()));
        KelpImporters.OpenContent(World, content);
        Simulator = NativeSimulator.Install(World, new NativeSimOptions { DataDirectory = data });
        KGameInit.InitFunc();
    }

    public RaylibHost Host { get; }

    public World World { get; }

    public NativeSimulator Simulator { get; }

    public static KelpGame Game => KelpGame.Instance;

    public void Dispose()
    {
        Simulator.Dispose();
        World.Dispose();
        Host.Dispose();
    }
}
