using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Platform;
using Kelp.Engine.Rendering;
using Kelp.Engine.Time;
using Kelp.Engine.UI;

namespace Kelp.Engine.Hosting;

/// <summary>
/// The real world with only the device-facing pieces swapped: a recording renderer, scripted input,
/// no window or sound, and a throwaway data directory deleted on dispose (unless one is given).
/// Time is incremented by a fixed step per frame rather than read from the wall clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDirectory;
    private readonly string _dataDirectory;

    public HeadlessHost(int width = 1280, int height = 720, float frameTime = 1f / 60f, string? dataDirectory = null, string language = "en")
        : this(frameTime, NewPlatform(width, height, dataDirectory, language), ownsDataDirectory: dataDirectory is null)
    {
    }

    /// <summary>A host on the given platform services (the desktop program's own data folder and language); it deletes nothing.</summary>
    public HeadlessHost(float frameTime, DesktopPlatformServices platform)
        : this(frameTime, platform, ownsDataDirectory: false)
    {
    }

    private HeadlessHost(float frameTime, DesktopPlatformServices platform, bool ownsDataDirectory)
    {
        _ownsDataDirectory = ownsDataDirectory;
        Platform = platform;
        _dataDirectory = ownsDataDirectory ? platform.DataDirectory : string.Empty;
        FrameTime = frameTime;
        Renderer = new HeadlessRenderer(platform.ScreenWidth, platform.ScreenHeight);
        Input = new ScriptedInput();
        Audio = new Audio.SilentAudioDevice();
        World = new World(new EngineDevices(Renderer, Input, Platform, Audio));
    }

    private static DesktopPlatformServices NewPlatform(int width, int height, string? dataDirectory, string language) =>
        new(width, height, dataDirectory ?? Path.Combine(Path.GetTempPath(), "kelp-headless-" + Guid.NewGuid().ToString("N")), language) { LaunchBrowser = false };

    public World World { get; }

    public HeadlessRenderer Renderer { get; }

    public ScriptedInput Input { get; }

    public Audio.SilentAudioDevice Audio { get; }

    public DesktopPlatformServices Platform { get; }

    /// <summary>The host's own clock: frames × frame time, never the wall clock.</summary>
    public ManualClock Clock { get; } = new();

    public float FrameTime { get; set; }

    public void RunFrame() => RunFrame(FrameTime);

    public void RunFrame(float delta)
    {
        Clock.Advance(delta);
        World.Frame(delta);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void AdvanceSeconds(double seconds)
    {
        var end = World.Time.Seconds + seconds - 1e-9;
        while (World.Time.Seconds < end)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; false if <paramref name="maxSeconds"/> of game time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var end = World.Time.Seconds + maxSeconds;
        while (!condition())
        {
            if (World.Time.Seconds >= end)
            {
                return false;
            }

            RunFrame();
        }

        return true;
    }

    /// <summary>Presses and releases the primary button at a screen point, one frame each.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.PointerDown(screenPoint);
        RunFrame();
        Input.PointerUp(screenPoint);
        RunFrame();
    }

    /// <summary>Presses and releases the given button at a screen point, one frame each.</summary>
    public void Tap(Vector2 screenPoint, PointerButton button)
    {
        Input.Button(screenPoint, button, held: true);
        RunFrame();
        Input.Button(screenPoint, button, held: false);
        RunFrame();
    }

    /// <summary>Taps the centre of the active object at <paramref name="path"/> ("Canvas/Panel/CloseBtn"), active scene first.</summary>
    public void Tap(string path)
    {
        var target = World.Scenes.Find(path)
            ?? throw new InvalidOperationException($"Cannot tap '{path}': no active object has that path in '{World.Scenes.ActiveScene.Name}' or the persistent scene.");
        Tap(target);
    }

    /// <summary>Taps the centre of the object's collider or rectangle as the screen shows it (see <see cref="IScreenTarget"/>).</summary>
    public void Tap(SceneObject target) => Tap(ScreenPointOf(target));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        steps = Math.Max(1, steps);
        Input.PointerDown(from);
        RunFrame();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, (float)i / steps));
            RunFrame();
        }

        Input.PointerUp(to);
        RunFrame();
    }

    /// <summary>
    /// Where a tap on the object lands: the screen point of its first enabled <see cref="IScreenTarget"/>
    /// component (a collider), else the centre of its rectangle on a canvas, else the same for the first
    /// object below it that has either.
    /// </summary>
    public Vector2 ScreenPointOf(SceneObject target)
    {
        if (TryScreenPoint(target, out var point))
        {
            return point;
        }

        throw new InvalidOperationException(
            $"Cannot tap '{target.Transform.HierarchyPath}': neither it nor an object below it has an enabled collider or rectangle on screen.");
    }

    private static bool TryScreenPoint(SceneObject obj, out Vector2 point)
    {
        if (obj.ActiveInHierarchy)
        {
            foreach (var component in obj.Components)
            {
                if (component is IScreenTarget target && component.IsActiveAndEnabled && target.TryGetScreenPoint(out point))
                {
                    return true;
                }
            }

            if (obj.Transform is RectTransform rect && UIElement.RootCanvasOf(rect) is not null)
            {
                point = UIScreen.ScreenCenterOf(rect);
                return true;
            }

            foreach (var child in obj.Transform)
            {
                if (TryScreenPoint(child.SceneObject, out point))
                {
                    return true;
                }
            }
        }

        point = default;
        return false;
    }

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void PressKey(Key key)
    {
        Input.KeyDown(key);
        RunFrame();
        Input.KeyUp(key);
        RunFrame();
    }

    /// <summary>Presses a game-pad button for one frame and releases it in the next.</summary>
    public void PressPad(PadButton button)
    {
        Input.PadDown(button);
        RunFrame();
        Input.PadUp(button);
        RunFrame();
    }

    /// <summary>Moves the pad's left stick to (x, y), y growing downward, and runs one frame; it stays there until moved again.</summary>
    public void MoveStick(float x, float y)
    {
        Input.Stick(new Vector2(x, y));
        RunFrame();
    }

    public void Dispose()
    {
        World.Dispose();
        if (_ownsDataDirectory && _dataDirectory.Length > 0 && Directory.Exists(_dataDirectory))
        {
            try
            {
                Directory.Delete(_dataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open by a failed test must not fail the next one.
            }
        }
    }
}
