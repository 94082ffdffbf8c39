/*
 * Checks DefaultDataDirectory, which picks the folder for game data from three inputs: the system,
 * a lookup for environment variables and the home directory. Because the lookup is passed in as a
 * function, the rules of all three systems can be checked on any machine without touching its real
 * environment. One test compares the resulting paths, the other records which variables are looked
 * up.
 */
using Kelp.Engine.Platform;
using static Kelp.Engine.Platform.DesktopPlatformServices;

namespace Kelp.Engine.Tests.Platform;

/// <summary>Where each desktop system keeps the save and the settings, worked out from its environment and home alone.</summary>
public sealed class DataDirectoryTests
{
    /// <summary>
    /// A variable is used only if it belongs to the system and holds an absolute path; otherwise
    /// the folder is built from home. A trailing separator must not be doubled: "/data/ann/" gives
    /// "/data/ann/KelpGame", and home "/" gives "/.local/share/KelpGame". Windows paths keep their
    /// backslashes on whatever system the test runs.
    /// </summary>
    [Theory]
    [InlineData(DesktopOs.Linux, null, null, "/home/ann", "/home/ann/.local/share/KelpGame")]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "/data/ann", "/home/ann", "/data/ann/KelpGame")]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "/data/ann/", "/home/ann", "/data/ann/KelpGame")]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "", "/home/ann", "/home/ann/.local/share/KelpGame")] // empty is unset
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "data", "/home/ann", "/home/ann/.local/share/KelpGame")] // relative is ignored
    [InlineData(DesktopOs.Linux, "LOCALAPPDATA", "/elsewhere", "/home/ann", "/home/ann/.local/share/KelpGame")] // another system's variable
    [InlineData(DesktopOs.Linux, null, null, "/", "/.local/share/KelpGame")]
    [InlineData(DesktopOs.Linux, null, null, "", ".local/share/KelpGame")] // no home: beside the program, as before
    [InlineData(DesktopOs.MacOS, null, null, "/Users/ann", "/Users/ann/Library/Application Support/KelpGame")]
    [InlineData(DesktopOs.MacOS, "XDG_DATA_HOME", "/data/ann", "/Users/ann", "/Users/ann/Library/Application Support/KelpGame")] // XDG is not the Mac's
    [InlineData(DesktopOs.Windows, "LOCALAPPDATA", @"C:\Users\Ann\AppData\Local", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Local\KelpGame")]
    [InlineData(DesktopOs.Windows, "LOCALAPPDATA", @"D:\Profiles\Ann\Local\", @"C:\Users\Ann", @"D:\Profiles\Ann\Local\KelpGame")]
    [InlineData(DesktopOs.Windows, "LOCALAPPDATA", @"\\server\ann\Local", @"C:\Users\Ann", @"\\server\ann\Local\KelpGame")]
    [InlineData(DesktopOs.Windows, null, null, @"C:\Users\Ann", @"C:\Users\Ann\AppData\Local\KelpGame")] // unset: the profile's usual place
    [InlineData(DesktopOs.Windows, "LOCALAPPDATA", @"Local", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Local\KelpGame")] // relative is ignored
    [InlineData(DesktopOs.Windows, "XDG_DATA_HOME", "/data/ann", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Local\KelpGame")]
    public void Each_system_keeps_the_game_data_where_its_convention_says(DesktopOs os, string? variable, string? value, string home, string expected)
    {
        // Knows at most one variable. With a null variable no name matches, so every lookup comes
        // back unset.
        string? Environment(string name) => name == variable ? value : null;

        Assert.Equal(expected, DefaultDataDirectory(os, Environment, home));
    }

    [Fact]
    public void Only_the_variables_of_the_system_are_asked()
    {
        var asked = new List<string>();
        string? Environment(string name)
        {
            asked.Add(name);
            // Answering null makes each system go on to its fallback, so a further variable it
            // might try would be recorded too.
            return null;
        }

        DefaultDataDirectory(DesktopOs.Linux, Environment, "/home/ann");
        DefaultDataDirectory(DesktopOs.Windows, Environment, @"C:\Users\Ann");
        DefaultDataDirectory(DesktopOs.MacOS, Environment, "/Users/ann");

        // One lookup for Linux, one for Windows, in the order of the calls, and none for macOS,
        // whose folder depends on home alone.
        Assert.Equal(["XDG_DATA_HOME", "LOCALAPPDATA"], asked);
    }
}
