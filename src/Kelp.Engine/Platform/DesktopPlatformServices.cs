using System.Diagnostics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Platform;

/// <summary>Platform services of a desktop machine; also the headless host's, with its own directory.</summary>
public class DesktopPlatformServices : IPlatformServices
{
    /// <summary>The folder of the game's data under the user's data home.</summary>
    public const string GameFolder = "KelpGame";

    private readonly string _dataDirectory;

    public DesktopPlatformServices(int screenWidth, int screenHeight, string? dataDirectory = null, string? language = null)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _dataDirectory = dataDirectory ?? DefaultDataDirectory();
        if (language is not null && !IsLanguageTag(language))
        {
            Log.Warning($"Language '{language}' is not a language tag such as \"en\" or \"zh-CN\"; using the system's.");
            language = null;
        }

        SystemLanguage = language ?? LanguageFromEnvironment();
    }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public RectF SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    public string DataDirectory
    {
        get
        {
            CreateDurably(_dataDirectory);
            return _dataDirectory;
        }
    }

    /// <summary>Creates the folder and any missing parents, flushing each new one's parent so a power cut cannot undo it.</summary>
    public static void CreateDurably(string directory)
    {
        var full = Path.GetFullPath(directory);
        if (Directory.Exists(full))
        {
            return;
        }

        var parent = Path.GetDirectoryName(full);
        if (parent is not null)
        {
            CreateDurably(parent);
        }

        Directory.CreateDirectory(full);
        if (parent is null)
        {
            return;
        }

        try
        {
            DiskSync.FlushDirectory(parent);
        }
        catch (IOException e)
        {
            // The folder exists and takes the save; only a power cut now could lose it.
            Log.Warning($"The folder '{full}' is made, but flushing '{parent}' failed ({e.Message}).");
        }
    }

    public string SystemLanguage { get; }

    public void FlushFile(string path) => DiskSync.FlushFile(path);

    public void FlushDirectory(string directory) => DiskSync.FlushDirectory(directory);

    /// <summary>Addresses asked to be opened, in order (what a test checks).</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>When false (headless), addresses are only recorded.</summary>
    public bool LaunchBrowser { get; init; } = true;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }

        OpenedUrls.Add(uri.AbsoluteUri);
        if (!LaunchBrowser)
        {
            return true;
        }

        try
        {
            // The address goes as one argument, never through a shell.
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>XDG data home (or the platform's application-data folder) plus the game's folder.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : OperatingSystem.IsLinux()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseDir, GameFolder);
    }

    /// <summary>LC_ALL, LC_MESSAGES or LANG ("zh_CN.UTF-8" becomes "zh-CN"); "en" when none is set.</summary>
    public static string LanguageFromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX")
            {
                continue;
            }

            var cut = value.IndexOfAny(['.', '@']);
            var tag = (cut < 0 ? value : value[..cut]).Replace('_', '-');
            if (IsLanguageTag(tag))
            {
                return tag;
            }
        }

        return "en";
    }

    /// <summary>
    /// Letters, then dash-separated letters or digits ("en", "zh-CN", "es-419"). The language may end up
    /// in a file name, so nothing else from the outside gets through.
    /// </summary>
    public static bool IsLanguageTag(string value)
    {
        var parts = value.Split('-');
        if (parts[0].Length is < 2 or > 8 || !parts[0].All(char.IsAsciiLetter))
        {
            return false;
        }

        for (var i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length is < 1 or > 8 || !parts[i].All(char.IsAsciiLetterOrDigit))
            {
                return false;
            }
        }

        return true;
    }
}
