using Kelp.Backend.Raylib;
using Kelp.Backend.Raylib.Audio;
using Kelp.Composition;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Platform;
using Kelp.Engine.Rendering;
using Kelp.Engine.Time;
using Kelp.Engine.UI;

namespace Kelp.Desktop;

/// <summary>Picks the devices (a window or headless), makes the world, starts the game and runs the loop.</summary>
public static class Boot
{
    private const float HeadlessFrameTime = 1f / 60f;

    private static Action? _quit;

    /// <summary>Ends the run after the current frame (the game's own exit, such as the back key's dialog).</summary>
    public static void RequestQuit() => _quit?.Invoke();

    public static int Run(GameOptions options, IGameEntry entry)
    {
        if (DataFolderCheck.FindProblem(options.DataDirectory) is { } problem)
        {
            Console.Error.WriteLine(problem);
            entry.Dispose();
            return 1;
        }

        return options.Headless ? RunHeadless(options, entry) : RunWindow(options, entry);
    }

    private static int RunWindow(GameOptions options, IGameEntry entry)
    {
        // fontconfig and the font files are read while the window opens, not when the first text needs them;
        // so is how the tables' rows are read.
        FontLibrary.WarmUp();
        TableWarmUp.Start();
        var problem = DisplayCheck.FindProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"{problem} Run in a desktop session, under 'xvfb-run -a', or with --headless.");
            return 2;
        }

        var windowFile = WindowSettingsFile.PathIn(options.DataDirectory ?? DesktopPlatformServices.DefaultDataDirectory());
        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions
            {
                GameWidth = options.ScreenWidth,
                GameHeight = options.ScreenHeight,
                Title = "Kelp",
                IconDirectory = Path.Combine(AppContext.BaseDirectory, "icon"),
                Placement = WindowSettingsFile.Read(windowFile),
                ShaderDirectory = Path.Combine(options.ContentDirectory, "shaders"),
            });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"Could not open the game window: {e.Message}");
            return 2;
        }

        using (host)
        {
            // A frame at once, as a bare window shows one: the first screen's backdrop while the rest loads.
            var marks = StartMarks.FromEnvironment();
            host.ShowBackdrop(entry.Backdrop(options));
            marks?.FramePresented();
            var platform = new DesktopPlatformServices(options.ScreenWidth, options.ScreenHeight, options.DataDirectory, options.Language);

            var audio = RaylibAudioDevice.CreateOrSilent();
            using var sound = audio as IDisposable;

            // Disposed after the world, whose objects still reach the game as they go.
            using var game = entry;
            using var world = new World(new EngineDevices(host.Renderer, host.Input, platform, audio));
            _quit = host.RequestClose;
            entry.Start(world, options);
            host.Run(world, LastFrame(options), marks is null && !options.DebugLog ? null : frame =>
            {
                if (options.DebugLog)
                {
                    StartMark(frame);
                }

                if (marks?.AfterFrame() == true)
                {
                    host.RequestClose();
                }
            });
            WindowSettingsFile.Write(windowFile, host.Placement);
            return Finish(options, host.Renderer, entry);
        }
    }

    private static int RunHeadless(GameOptions options, IGameEntry entry)
    {
        var platform = new DesktopPlatformServices(options.ScreenWidth, options.ScreenHeight, options.DataDirectory, options.Language) { LaunchBrowser = false };
        using var game = entry;
        using var host = new HeadlessHost(HeadlessFrameTime, platform);
        using var stop = new CancellationTokenSource();
        _quit = stop.Cancel;
        entry.Start(host.World, options);

        var last = LastFrame(options);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };

        // A fixed step per frame; only an endless run is paced to the wall clock.
        var wall = new StopwatchClock();
        for (long frame = 1; !stop.IsCancellationRequested && (last == 0 || frame <= last); frame++)
        {
            host.RunFrame();

            // Nobody sees a headless screen: a start-up that stopped ends the run at once.
            if (entry.StartUpFailure is not null)
            {
                break;
            }

            if (last == 0)
            {
                var ahead = host.Clock.Seconds - wall.Seconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }

        return Finish(options, host.Renderer, entry);
    }

    // With --debug-log: how long the first frame took to show and what it cost in managed memory.
    private static void StartMark(long frame)
    {
        if (frame == 1)
        {
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
            Log.Info($"Start mark: first frame {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms after process start, {GC.GetTotalAllocatedBytes() / 1048576.0:F1} MiB managed allocated, {Environment.WorkingSet / 1048576.0:F0} MiB resident.");
        }
    }

    /// <summary>The frame to stop after: --frames, else the first when only a screenshot is asked for, else none.</summary>
    private static long LastFrame(GameOptions options) =>
        options.Frames > 0 ? options.Frames : options.ScreenshotPath is null ? 0 : 1;

    private static int Finish(GameOptions options, IRenderer renderer, IGameEntry entry)
    {
        if (entry.StartUpFailure is { } failure)
        {
            Console.Error.WriteLine("The game could not start: " + failure);
        }

        var code = entry.StartUpFailure is null ? 0 : 1;
        if (options.ScreenshotPath is null)
        {
            return code;
        }

        if (renderer.SaveScreenshot(options.ScreenshotPath))
        {
            Log.Info($"Screenshot written to {options.ScreenshotPath}");
            return code;
        }

        Console.Error.WriteLine(options.Headless
            ? $"No screenshot: the headless renderer draws no pixels ({options.ScreenshotPath} not written)."
            : $"Screenshot {options.ScreenshotPath} could not be written.");
        return 1;
    }
}
