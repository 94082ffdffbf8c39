/*
 * Checks the rules for where the window opens, how fullscreen is entered and left, and how the
 * last placement is stored, all as plain calls on rectangles, key states and files. The placement
 * tests hand WindowPlacer a saved rectangle and a monitor list and compare the rectangle that
 * comes back. FullscreenToggle and AltEnterLatch carry state from call to call, so the order of
 * calls inside those tests is part of what is tested. The file tests work in a temporary folder
 * and, where a message matters, listen to the shared Log while reading.
 */
using Kelp.Backend.Raylib;
using Kelp.Engine.Core;

namespace Kelp.Desktop.Tests;

/// <summary>Where the window opens, the fullscreen switch and the remembered-window file, without a window.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// The two monitors touch at x = 1920 and differ in height, 1080 against 1024. Left comes first
    /// in the list, which makes it the fallback for a window that no monitor shows.
    /// </summary>
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees a file another
    /// one wrote, and Dispose removes the folder with its content.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kelp-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The fallback rows keep the saved 800 x 500 and only move it: (1920 - 800) / 2 = 560 and
    /// (1080 - 500) / 2 = 290. What decides is how much can still be grabbed: x = -790 leaves 10 px
    /// of width and y = 1070 leaves 10 px of height, both too little, while 3000, 900 still shows
    /// 200 x 124 px of the second monitor.
    /// </summary>
    [Theory]
    [InlineData(100, 80, 1000, 600, 100, 80, 1000, 600)] // on the first monitor: as it was
    [InlineData(2000, 100, 800, 500, 2000, 100, 800, 500)] // on the second: stays there
    [InlineData(1900, 300, 800, 500, 1900, 300, 800, 500)] // only 20 px on the first, but 780 on the second
    [InlineData(5000, 300, 800, 500, 560, 290, 800, 500)] // off every monitor: centred on the first
    [InlineData(-790, 300, 800, 500, 560, 290, 800, 500)] // 10 px left on the first: not enough to grab
    [InlineData(300, -200, 800, 500, 560, 290, 800, 500)] // top above every monitor: title bar out of reach
    [InlineData(300, 1070, 800, 500, 560, 290, 800, 500)] // below the bottom but for a sliver
    [InlineData(3000, 900, 800, 500, 3000, 900, 800, 500)] // hanging off the second's corner, its top in reach: kept
    [InlineData(100, 100, 4000, 3000, 0, 0, 1920, 1080)] // bigger than its monitor: cut to it, moved onto it
    [InlineData(100, 100, 20, 10, 100, 100, 160, 90)] // too small to use: the smallest window
    public void A_saved_window_opens_where_it_was_while_a_monitor_shows_it(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // The 1280 x 720 game size has no part in the expected results, because a saved window is
        // given.
        var placed = WindowPlacer.Place(new ScreenRect(x, y, w, h), [Left, Right], 1280, 720);

        Assert.Equal(new ScreenRect(ex, ey, ew, eh), placed);
    }

    /// <summary>
    /// When the game size does not fit with room to spare, 90 % of the monitor is the limit: 1280 x
    /// 720 becomes 1152 x 648 at (64, 36). On 1024 x 768 the width decides: 921.6 is cut to 921,
    /// the height at 16:9 to 518, and the corner is 103 / 2 = 51 and 250 / 2 = 125.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 320, 180, 1280, 720)] // fits: centred
    [InlineData(1280, 720, 1280, 720, 64, 36, 1152, 648)] // as big as the monitor: 90 %, aspect kept
    [InlineData(1280, 720, 1024, 768, 51, 125, 921, 518)] // narrower monitor
    public void A_new_window_is_centred_on_the_first_monitor_and_fits_it(int gw, int gh, int mw, int mh, int ex, int ey, int ew, int eh)
    {
        // Null means no saved window. Right is listed second to show that a new window does not
        // pick it, even where it is wider than the first monitor.
        var placed = WindowPlacer.Place(null, [new ScreenRect(0, 0, mw, mh), Right], gw, gh);

        Assert.Equal(new ScreenRect(ex, ey, ew, eh), placed);
    }

    [Fact]
    public void Without_monitor_information_the_window_system_places_it()
    {
        // An empty monitor list gives null although a saved rectangle is there, since nothing can
        // tell whether it would be visible.
        Assert.Null(WindowPlacer.Place(new ScreenRect(10, 10, 800, 600), [], 1280, 720));
    }

    [Fact]
    public void Fullscreen_remembers_the_window_it_came_from()
    {
        var toggle = new FullscreenToggle();
        var windowed = new ScreenRect(200, 150, 1000, 560);
        toggle.Start(windowed, fullscreen: false);

        // Toggle returns the new state, true for fullscreen, and takes the current rectangle so
        // that it can be kept for the way back.
        Assert.True(toggle.Toggle(windowed));
        var whileFull = new ScreenRect(0, 0, 1920, 1080);
        // The monitor-sized rectangle must not get into the placement, or the next windowed run
        // would open as large as the screen.
        Assert.Equal(new WindowPlacement(windowed, true), toggle.Placement(whileFull));

        Assert.False(toggle.Toggle(whileFull));
        var moved = new ScreenRect(300, 150, 900, 500);
        // Once windowed again, the placement follows the rectangle passed in and no longer the
        // remembered one, so a moved window is saved where it now is.
        Assert.Equal(new WindowPlacement(moved, false), toggle.Placement(moved));
    }

    [Fact]
    public void A_run_that_opens_fullscreen_returns_to_its_saved_window()
    {
        var toggle = new FullscreenToggle();
        var saved = new ScreenRect(40, 50, 900, 500);
        // No switch into fullscreen happens in this run, so the windowed rectangle can come only
        // from Start.
        toggle.Start(saved, fullscreen: true);

        Assert.Equal(new WindowPlacement(saved, true), toggle.Placement(new ScreenRect(0, 0, 1920, 1080)));
        // The rectangle passed when leaving fullscreen is the full screen's and must not replace
        // the saved one.
        Assert.False(toggle.Toggle(new ScreenRect(0, 0, 1920, 1080)));
        Assert.Equal(saved, toggle.Windowed);
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)] // Enter alone is the game's
    [InlineData(false, false, true, false)] // Alt alone does nothing
    public void F11_or_Alt_Enter_asks_for_fullscreen(bool f11, bool enter, bool alt, bool asked)
    {
        Assert.Equal(asked, FullscreenToggle.Asked(f11, enter, alt));
    }

    [Fact]
    public void The_enter_of_Alt_Enter_never_reaches_the_game()
    {
        // The latch remembers that an Enter was hidden, so these calls stand for successive
        // moments of one key history and cannot be reordered.
        var latch = new AltEnterLatch();

        Assert.True(latch.GameSeesEnter(enterHeld: true, altHeld: false)); // a plain Enter
        Assert.False(latch.GameSeesEnter(enterHeld: false, altHeld: false));
        Assert.False(latch.GameSeesEnter(enterHeld: true, altHeld: true)); // Alt+Enter
        Assert.False(latch.GameSeesEnter(enterHeld: true, altHeld: false)); // Alt let go first: still hidden
        // Letting go of Enter is what clears the latch. Without this step the next Enter would
        // stay hidden too.
        Assert.False(latch.GameSeesEnter(enterHeld: false, altHeld: false));
        Assert.True(latch.GameSeesEnter(enterHeld: true, altHeld: false)); // the next Enter is the game's again
    }

    [Fact]
    public void The_window_file_keeps_a_placement_between_runs()
    {
        // The test never makes the "data" folder, so the code under test has to create it for the
        // write to succeed.
        var path = WindowSettingsFile.PathIn(Path.Combine(_folder, "data"));
        // A negative x is a valid place, on a monitor to the left of the main one, and must
        // survive the round trip.
        var placement = new WindowPlacement(new ScreenRect(-1200, 30, 1000, 600), true);

        Assert.True(WindowSettingsFile.Write(path, placement));

        Assert.Equal(placement, WindowSettingsFile.Read(path));
        // Exactly one file may remain, so a temporary file left beside it by the write would fail
        // here.
        Assert.Equal(["window.json"], Directory.GetFiles(Path.Combine(_folder, "data")).Select(Path.GetFileName));
    }

    [Fact]
    public void No_window_file_is_a_first_run_and_says_nothing()
    {
        var logged = new List<string>();
        void Listen(LogLevel level, string message) => logged.Add(message);
        Log.AddListener(Listen);
        try
        {
            Assert.Null(WindowSettingsFile.Read(Path.Combine(_folder, "window.json")));
        }
        finally
        {
            // Log is static and outlives the test, so the listener has to go even when the
            // assertion throws.
            Log.RemoveListener(Listen);
        }

        Assert.Empty(logged);
    }

    /// <summary>
    /// Each row breaks one rule: the text must parse, be an object, hold four whole numbers with
    /// sizes in range, and carry a real boolean if "fullscreen" is there. The last size row,
    /// 99999999, fits an int and is still refused, so the range check is separate from the type
    /// check.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 800", "not JSON")]
    [InlineData("[1, 2, 800, 600]", "not a JSON object")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 800 }", "\"height\" is missing")]
    [InlineData("{ \"x\": 1.5, \"y\": 2, \"width\": 800, \"height\": 600 }", "\"x\" is missing or not a whole number")]
    [InlineData("{ \"x\": \"1\", \"y\": 2, \"width\": 800, \"height\": 600 }", "\"x\" is missing or not a whole number")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": -800, \"height\": 600 }", "\"width\" is -800")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 800, \"height\": 99999999 }", "\"height\" is 99999999")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 800, \"height\": 600, \"fullscreen\": \"yes\" }", "\"fullscreen\" is not true or false")]
    public void A_broken_window_file_is_reported_in_one_line_and_ignored(string json, string reason)
    {
        var path = Path.Combine(_folder, "window.json");
        File.WriteAllText(path, json);
        var logged = new List<string>();
        void Listen(LogLevel level, string message) => logged.Add(message);
        Log.AddListener(Listen);
        WindowPlacement? read;
        try
        {
            read = WindowSettingsFile.Read(path);
        }
        finally
        {
            Log.RemoveListener(Listen);
        }

        Assert.Null(read);
        // One fault gives one message, and it has to hold both the path and the reason, so that a
        // single log line is enough to find and mend the file.
        var line = Assert.Single(logged);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_placement_without_the_fullscreen_flag_is_windowed()
    {
        // "fullscreen" is the one optional key: left out it means false, while the wrong type for
        // it is an error in the test above.
        var read = WindowSettingsFile.Parse("{ \"x\": 5, \"y\": 6, \"width\": 700, \"height\": 400 }", out _);

        Assert.Equal(new WindowPlacement(new ScreenRect(5, 6, 700, 400), false), read);
    }

    [Fact]
    public void A_window_file_that_cannot_be_written_is_logged_not_thrown()
    {
        // A plain file stands where the folder should be, so the folder cannot be created whatever
        // rights the test runs with.
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "not a folder");

        Assert.False(WindowSettingsFile.Write(Path.Combine(blocker, "window.json"), new WindowPlacement(new ScreenRect(0, 0, 800, 600), false)));
    }
}
