using Kelp.Backend.Raylib;
using Kelp.Composition;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Platform;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.UI;
using Kelp.NativeSim;

namespace Kelp.ShotKit;

/// <summary>
/// The real game started in a 1280×720 window with the repository's content and the simulated SDK,
/// as the screenshot programs drive it; silent, and with web links kept closed. Its input is a
/// scripted player, not the desk's mouse and keyboard, so nothing but the program moves it.
/// </summary>
public sealed class ShotGame : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    public ShotGame(string content, string data, string language)
    {
        Host = new RaylibHost(new RaylibHostOptions { GameWidth = Width, GameHeight = Height, ShaderDirectory = Path.Combine(content, "shaders") });
        var platform = new DesktopPlatformServices(Width, Height, data, language) { LaunchBrowser = false };
        World = new World(new EngineDevices(Host.Renderer, Input, platform, new SilentAudioDevice()));
        Run = GameRun.Start(World, new GameRunOptions { ContentDirectory = content });
        Simulator = Run.Simulator!;
    }

    public GameRun Run { get; }

    public RaylibHost Host { get; }

    public World World { get; }

    /// <summary>The player's hands: each queued step lands in one frame.</summary>
    public ScriptedInput Input { get; } = new();

    public NativeSimulator Simulator { get; }

    public static KelpGame Game => KelpGame.Instance;

    /// <summary>True while a tap would reach the game: it bans none, and no native view of the SDK covers it.</summary>
    // A screen that has just changed ignores taps until the player has seen it.
    public bool TapsAllowed => KelpGame.Exists && !Game.KelpRacasterManager.IsBanned && !Simulator.Overlay.IsModal && KUIKeyFocus.Current?.Settling != true;

    /// <summary>Presses and releases the pointer at the centre of a control where the screen shows it.</summary>
    public void Tap(Component control)
    {
        if (control.Transform is not RectTransform rect)
        {
            throw new InvalidOperationException($"Cannot tap '{control.Transform.HierarchyPath}': it is not on a canvas.");
        }

        var point = UIScreen.ScreenCenterOf(rect);
        Input.PointerDown(point);
        Input.PointerUp(point);
    }

    /// <summary>Presses and releases a key, one frame each.</summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        Input.KeyUp(key);
    }

    public void Dispose()
    {
        // The world's objects say goodbye to the game's managers, so the run is reset after it.
        World.Dispose();
        Run.Dispose();
        Host.Dispose();
    }
}
