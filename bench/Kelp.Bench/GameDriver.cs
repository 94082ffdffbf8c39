using System.Diagnostics;
using Kelp.Backend.Raylib;
using Kelp.Composition;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Platform;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.UI;
using Raylib_cs;

namespace Kelp.Bench;

/// <summary>The real game started through its composition root on a host, driven frame by frame with a scripted player.</summary>
internal abstract class GameDriver : IDisposable
{
    public abstract World World { get; }

    public abstract GameRun Run { get; }

    public abstract ScriptedInput Input { get; }

    public abstract int DrawEntries { get; }

    public abstract int TexturesDrawn { get; }

    private readonly Stopwatch _frameClock = new();

    /// <summary>The longest frame's wall time since <see cref="ResetLongestFrame"/>, in milliseconds.</summary>
    public double LongestFrameMs { get; private set; }

    public void ResetLongestFrame() => LongestFrameMs = 0;

    /// <summary>Runs one frame; the ads the simulator shows are closed as a player would.</summary>
    public void Frame()
    {
        Run.Simulator?.Overlay.CloseFullScreenAd();
        _frameClock.Restart();
        Step();
        LongestFrameMs = Math.Max(LongestFrameMs, _frameClock.Elapsed.TotalMilliseconds);
    }

    protected abstract void Step();

    public bool TapsAllowed => KelpGame.Exists && !KelpGame.Instance.KelpRacasterManager.IsBanned
        && KUIKeyFocus.Current?.Settling != true && Run.Simulator?.Overlay.IsModal != true;

    /// <summary>Presses and releases the pointer on the control, and runs the two frames they land in.</summary>
    public void Tap(Component control)
    {
        var point = UIScreen.ScreenCenterOf((RectTransform)control.Transform);
        Input.PointerDown(point);
        Input.PointerUp(point);
        Frame();
        Frame();
    }

    /// <summary>Runs frames until the condition holds; false after <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var end = World.Time.Seconds + maxSeconds;
        while (!condition())
        {
            if (World.Time.Seconds >= end)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    public void RunSeconds(double seconds)
    {
        var end = World.Time.Seconds + seconds;
        while (World.Time.Seconds < end)
        {
            Frame();
        }
    }

    public abstract void Dispose();
}

/// <summary>The game on the headless host at a fixed 1/60 s a frame.</summary>
internal sealed class HeadlessDriver : GameDriver
{
    private readonly HeadlessGameRun _run;

    public HeadlessDriver(string content)
    {
        _run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = content, SimulatorSeed = 1 });
        _run.Host.Renderer.Record = false;
    }

    public HeadlessGameRun Game => _run;

    public override World World => _run.World;

    public override GameRun Run => _run.Run;

    public override ScriptedInput Input => _run.Host.Input;

    public override int DrawEntries => _run.Host.Renderer.LastFrameDrawEntries;

    public override int TexturesDrawn => _run.Host.Renderer.LastFrameTextures;

    protected override void Step() => _run.Host.RunFrame();

    public override void Dispose() => _run.Dispose();
}

/// <summary>The game in a real 1280×720 window, unthrottled, on the wall clock as the program runs it.</summary>
internal sealed class WindowDriver : GameDriver
{
    private readonly RaylibHost _host;
    private readonly World _world;
    private readonly GameRun _run;
    private readonly ScriptedInput _input = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    public WindowDriver(string content, string data)
    {
        _host = new RaylibHost(new RaylibHostOptions { GameWidth = 1280, GameHeight = 720, Title = "Kelp bench", TargetFps = 0, VSync = false, ShaderDirectory = Path.Combine(content, "shaders") });
        var platform = new DesktopPlatformServices(1280, 720, data, "en") { LaunchBrowser = false };
        _world = new World(new EngineDevices(_host.Renderer, _input, platform, new SilentAudioDevice()));
        _run = GameRun.Start(_world, new GameRunOptions { ContentDirectory = content, SimulatorSeed = 1 });
    }

    public RaylibHost Host => _host;

    /// <summary>Game seconds per frame; 0 runs on the wall clock.</summary>
    public float FixedStep { get; set; }

    public override World World => _world;

    public override GameRun Run => _run;

    public override ScriptedInput Input => _input;

    public override int DrawEntries => _host.Renderer.LastFrameDrawEntries;

    public override int TexturesDrawn => _host.Renderer.LastFrameTextures;

    protected override void Step()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var delta = FixedStep > 0 ? FixedStep : (float)(now - _last);
        _last = now;
        _world.Frame(delta);
        _host.Present();
    }

    /// <summary>
    /// The frame as it stands drawn in hierarchy order, batched, and in hierarchy order again: the pixels
    /// that differ between the first two, the largest channel difference, and the draw entries of each
    /// way. A frame whose two hierarchy-order drawings differ (the simulator's overlay changed between
    /// them) is tried again on the next frame; −1 pixels when none held still.
    /// </summary>
    public unsafe (long Differing, int Largest, int Unbatched, int Batched) BatchingDifference()
    {
        var canvases = _world.GetSystem<CanvasRenderSystem>();
        var cameras = _world.GetSystem<CameraRenderSystem>();
        var (unbatched, batched) = (0, 0);
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var first = Draw(batches: false, out unbatched);
            var second = Draw(batches: true, out batched);
            var third = Draw(batches: false, out _);
            try
            {
                if (ShotCompare.Difference(&first, &third).Differing == 0)
                {
                    var (differing, largest, _) = ShotCompare.Difference(&first, &second);
                    return (differing, largest, unbatched, batched);
                }
            }
            finally
            {
                // The game draws batched between attempts and after.
                canvases.Batches = cameras.Batches = true;
                Raylib.UnloadImage(first);
                Raylib.UnloadImage(second);
                Raylib.UnloadImage(third);
            }

            Frame();
        }

        return (-1, 0, unbatched, batched);

        Raylib_cs.Image Draw(bool batches, out int entries)
        {
            canvases.Batches = cameras.Batches = batches;
            _world.DrawAgain();
            entries = _host.Renderer.LastFrameDrawEntries;
            return Raylib.LoadImageFromTexture(_host.Renderer.Target.Texture);
        }
    }

    public override void Dispose()
    {
        _world.Dispose();
        _run.Dispose();
        _host.Dispose();
    }
}
