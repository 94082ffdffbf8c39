using Kelp.Backend.Raylib;
using Kelp.Composition;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Kelp.Game.Framework;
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
        Run = GameRun.Start(World, new GameRunOptions { ContentDirectory = content });
        Simulator = Run.Simulator!;
    }

    public GameRun Run { get; }

    public RaylibHost Host { get; }

    public World World { get; }

    public NativeSimulator Simulator { get; }

    public static KelpGame Game => KelpGame.Instance;

    public void Dispose()
    {
        Run.Dispose();
        World.Dispose();
        Host.Dispose();
    }
}
