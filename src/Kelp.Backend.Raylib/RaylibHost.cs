using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Time;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kelp.Backend.Raylib;

/// <summary>
/// The window and the main loop. The world draws into the renderer's fixed-size target, which is
/// then drawn scaled into the resizable window with black bars where the aspects differ. The loop
/// ends when the window is closed or <see cref="RequestClose"/> is called.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly RaylibHostOptions _options;
    private bool _closeRequested;
    private bool _disposed;

    /// <summary>Opens the window; the renderer and input are ready to hand to a world.</summary>
    public RaylibHost(RaylibHostOptions options)
    {
        _options = options;

        // Initialization
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.WindowWidth ?? options.GameWidth, options.WindowHeight ?? options.GameHeight, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("No window could be opened (is there a display? try --headless or xvfb-run).");
        }

        FitToMonitor();

        // Escape belongs to the game (it is the phone's Back key), not to raylib's quit shortcut.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(options.TargetFps);
        Renderer = new RaylibRenderer(options.GameWidth, options.GameHeight, options.ShaderDirectory);
        Input = new RaylibInput(options.GameWidth, options.GameHeight);
    }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; }

    /// <summary>Frames run by <see cref="Run"/> so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Ends the loop after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames on the real clock until the window closes, <see cref="RequestClose"/> is called or
    /// <paramref name="maxFrames"/> (when above 0) frames have run.
    /// </summary>
    public void Run(World world, long maxFrames = 0, Action<long>? afterFrame = null)
    {
        IClock clock = new StopwatchClock();
        var last = 0.0;
        while (!_closeRequested && !Rl.WindowShouldClose())
        {
            // Update
            var now = clock.Seconds;
            var delta = (float)(now - last);
            last = now;
            world.HasFocus = Rl.IsWindowFocused() && !Rl.IsWindowMinimized();

            // Draw: the world into the game target, then the target into the window.
            world.Frame(delta);
            Present();
            FramesRun++;
            afterFrame?.Invoke(FramesRun);
            if (maxFrames > 0 && FramesRun >= maxFrames)
            {
                break;
            }
        }
    }

    /// <summary>Shows the game target in the window, letterboxed; polls window events.</summary>
    public void Present()
    {
        var box = Letterbox.Fit(_options.GameWidth, _options.GameHeight, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        var target = Renderer.Target.Texture;
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.Black);

        // Render textures are stored upside down: a negative source height flips them. Copied, not
        // blended: translucent draws leave alpha below 1 in the target, but the screen is opaque.
        var source = new Rectangle(0, 0, target.Width, -target.Height);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.Custom);
        Rl.DrawTexturePro(target, source, box.Destination.ToRaylib(), Vector2.Zero, 0f, Color.White);
        Rl.EndBlendMode();
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // De-Initialization
        _disposed = true;
        Renderer.Dispose();
        Rl.CloseWindow();
    }

    private void FitToMonitor()
    {
        var monitor = Rl.GetCurrentMonitor();
        var maxW = (int)(Rl.GetMonitorWidth(monitor) * 0.9f);
        var maxH = (int)(Rl.GetMonitorHeight(monitor) * 0.9f);
        var w = Rl.GetScreenWidth();
        var h = Rl.GetScreenHeight();
        if (maxW <= 0 || maxH <= 0 || (w <= maxW && h <= maxH))
        {
            return;
        }

        var fit = Letterbox.Fit(w, h, maxW, maxH);
        Rl.SetWindowSize((int)fit.Destination.Width, (int)fit.Destination.Height);
    }
}
