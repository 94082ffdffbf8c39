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
            Log.Warning($"Language '{language}' is not a language tag such as \"en\" or \"zh-CN\", nor a table's key such as \"jp\"; using the system's.");
            language = null;
        }

        SystemLanguage = language is null ? LanguageFromEnvironment() : TagOf(language);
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

    /// <summary>The desktop systems whose folder conventions the game follows.</summary>
    public enum DesktopOs
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>The game's folder where this machine's convention puts an application's data.</summary>
    public static string DefaultDataDirectory() =>
        DefaultDataDirectory(
            OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// <c>%LOCALAPPDATA%\KelpGame</c> on Windows, <c>~/Library/Application Support/KelpGame</c> on macOS,
    /// <c>$XDG_DATA_HOME/KelpGame</c> else <c>~/.local/share/KelpGame</c> elsewhere. A variable that is
    /// empty or not an absolute path is taken as unset, as the conventions say.
    /// </summary>
    public static string DefaultDataDirectory(DesktopOs os, Func<string, string?> environment, string home)
    {
        string baseDir;
        switch (os)
        {
            case DesktopOs.Windows:
                baseDir = Rooted(environment("LOCALAPPDATA"), os)
                    ?? WindowsJoin(home, "AppData", "Local");
                return WindowsJoin(baseDir, GameFolder);
            case DesktopOs.MacOS:
                baseDir = UnixJoin(home, "Library", "Application Support");
                break;
            default:
                baseDir = Rooted(environment("XDG_DATA_HOME"), os) ?? UnixJoin(home, ".local", "share");
                break;
        }

        return UnixJoin(baseDir, GameFolder);
    }

    // The answer is the target system's path whatever system computes it, so each is joined by its own rule.
    private static string? Rooted(string? value, DesktopOs os)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        var rooted = os == DesktopOs.Windows
            ? (value.Length >= 3 && char.IsAsciiLetter(value[0]) && value[1] == ':' && value[2] is '\\' or '/') || value.StartsWith(@"\\", StringComparison.Ordinal)
            : value[0] == '/';
        return rooted ? value : null;
    }

    // Without a home the folder is relative to where the game runs, as it always was.
    private static string UnixJoin(string first, params string[] rest)
    {
        var path = first.TrimEnd('/');
        foreach (var part in rest)
        {
            path = first.Length == 0 && path.Length == 0 ? part : path + "/" + part;
        }

        return path;
    }

    private static string WindowsJoin(string first, params string[] rest)
    {
        var path = first.TrimEnd('\\', '/');
        foreach (var part in rest)
        {
            path = first.Length == 0 && path.Length == 0 ? part : path + "\\" + part;
        }

        return path;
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
    /// The system tag for one of the tables' own language keys ("jp" gives "ja", "zh-hk" gives "zh-HK",
    /// "zh-cn" gives "zh-CN"), any case; any other tag as it is.
    /// </summary>
    public static string TagOf(string language) => language.ToLowerInvariant() switch
    {
        "jp" => "ja",
        "zh-cn" => "zh-CN",
        "zh-hk" => "zh-HK",
        _ => language,
    };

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
