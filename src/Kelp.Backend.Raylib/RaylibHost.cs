using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Time;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kelp.Backend.Raylib;

/// <summary>
/// The window and the main loop. The world draws into the renderer's fixed-size target, which is
/// then drawn scaled into the resizable window with black bars where the aspects differ (fullscreen
/// too: F11 or Alt+Enter). The loop ends when the window is closed or <see cref="RequestClose"/> is called.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    private readonly RaylibHostOptions _options;
    private readonly FullscreenToggle _fullscreen = new();
    private bool _closeRequested;
    private bool _disposed;

    /// <summary>Opens the window; the renderer and input are ready to hand to a world.</summary>
    public RaylibHost(RaylibHostOptions options)
    {
        _options = options;
        NativeHeap.MapLargeBlocks();

        // Initialization
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Hidden until it is in its place, so it does not jump there in front of the player.
        Rl.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Rl.InitWindow(options.WindowWidth ?? options.GameWidth, options.WindowHeight ?? options.GameHeight, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("No window could be opened (is there a display? try --headless or xvfb-run).");
        }

        SetIcon(options.IconDirectory);
        PlaceWindow(options);
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Placement is { Fullscreen: true })
        {
            Rl.ToggleBorderlessWindowed();
        }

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

    /// <summary>True while the window fills its monitor.</summary>
    public bool IsFullscreen => _fullscreen.Fullscreen;

    /// <summary>Where the window is now, to be remembered for the next run (while fullscreen: where it returns to).</summary>
    public WindowPlacement Placement => _fullscreen.Placement(CurrentWindow());

    /// <summary>Switches between the window and fullscreen (borderless, on the window's monitor).</summary>
    public void ToggleFullscreen()
    {
        _fullscreen.Toggle(CurrentWindow());
        Rl.ToggleBorderlessWindowed();
    }

    /// <summary>Ends the loop after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames on the real clock until the window closes, <see cref="RequestClose"/> is called or
    /// <paramref name="maxFrames"/> (when above 0) frames have run.
    /// </summary>
    public void Run(World world, long maxFrames = 0, Action<long>? afterFrame = null)
    {
        var clock = new StopwatchClock();
        var last = 0.0;
        while (!_closeRequested && !Rl.WindowShouldClose())
        {
            // Update
            var now = clock.Seconds;
            var delta = (float)(now - last);
            last = now;
            world.HasFocus = Rl.IsWindowFocused() && !Rl.IsWindowMinimized();
            if (FullscreenToggle.Asked(Rl.IsKeyPressed(KeyboardKey.F11), Rl.IsKeyPressed(KeyboardKey.Enter), Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt)))
            {
                ToggleFullscreen();
            }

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

    /// <summary>
    /// Shows a frame of one colour where the game's screen will be (black bars around it), before
    /// anything is drawn into the target: the window is never empty while the rest is loaded.
    /// </summary>
    public void ShowBackdrop(Kelp.Engine.Core.Color color)
    {
        var box = Letterbox.Fit(_options.GameWidth, _options.GameHeight, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.Black);
        Rl.DrawRectangleRec(box.Destination.ToRaylib(), color.ToRaylib());
        Rl.EndDrawing();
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

    private static ScreenRect CurrentWindow()
    {
        var position = Rl.GetWindowPosition();
        return new ScreenRect((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    private void PlaceWindow(RaylibHostOptions options)
    {
        var monitors = new ScreenRect[Rl.GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var position = Rl.GetMonitorPosition(i);
            monitors[i] = new ScreenRect((int)position.X, (int)position.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i));
        }

        var place = WindowPlacer.Place(options.Placement?.Window, monitors, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (place is { } rect)
        {
            Rl.SetWindowSize(rect.Width, rect.Height);
            Rl.SetWindowPosition(rect.X, rect.Y);
        }

        _fullscreen.Start(place ?? CurrentWindow(), fullscreen: options.Placement is { Fullscreen: true });
    }

    // Every size there is, so that the window system picks a sharp one for the title bar and the task switcher.
    private static unsafe void SetIcon(string? directory)
    {
        if (directory is null)
        {
            return;
        }

        var images = new Image[IconSizes.Length];
        var count = 0;
        foreach (var size in IconSizes)
        {
            var path = Path.Combine(directory, $"kelp-{size}.png");
            if (!File.Exists(path))
            {
                continue;
            }

            var image = Rl.LoadImage(path);
            if (image.Data != null)
            {
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images[count++] = image;
            }
        }

        if (count == 0)
        {
            Log.Warning($"No window icon: no kelp-<size>.png in {directory}.");
            return;
        }

        fixed (Image* first = images)
        {
            Rl.SetWindowIcons(first, count);
        }

        for (var i = 0; i < count; i++)
        {
            Rl.UnloadImage(images[i]);
        }
    }
}
