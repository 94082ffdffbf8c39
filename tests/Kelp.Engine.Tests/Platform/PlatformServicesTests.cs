/*
 * Checks what DesktopPlatformServices takes from the real process environment: the data directory,
 * the language, and which addresses it agrees to open. The environment belongs to the whole
 * process, so the constructor saves and clears the variables in use before each test case, and
 * Dispose puts them back and removes the temporary directory. Tests set their variables before
 * creating the service or asking for the default directory.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Kelp.Engine.Tests.Core;

namespace Kelp.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    /// <summary>
    /// Any variable a test sets must be listed here, or its value would leak into later tests.
    /// </summary>
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG", "XDG_DATA_HOME"];
    private readonly Dictionary<string, string?> _saved = [];
    /// <summary>
    /// Just a unique path; nothing is created here, so a test can check when the directory first
    /// appears.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "kelp-platform-" + Guid.NewGuid().ToString("N"));

    public PlatformServicesTests()
    {
        foreach (var name in Variables)
        {
            // Null records that the variable was not set. Passing null to SetEnvironmentVariable
            // removes it, so Dispose restores that state as well.
            _saved[name] = Environment.GetEnvironmentVariable(name);
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    public void Dispose()
    {
        foreach (var (name, value) in _saved)
        {
            Environment.SetEnvironmentVariable(name, value);
        }

        // Many tests never create the directory, and Directory.Delete throws when it is missing.
        if (Directory.Exists(_temp))
        {
            Directory.Delete(_temp, recursive: true);
        }
    }

    [Fact]
    public void AGivenDataDirectoryIsUsedAndMadeOnFirstUse()
    {
        var dir = Path.Combine(_temp, "saves");
        var platform = new DesktopPlatformServices(1280, 720, dir);
        Assert.False(Directory.Exists(dir));

        // Reading the property is what creates the directory, including its missing parent; the
        // constructor leaves the disk alone.
        Assert.Equal(dir, platform.DataDirectory);
        Assert.True(Directory.Exists(dir));
    }

    [Theory]
    [InlineData("abs", "{temp}/data/KelpGame")]
    [InlineData("relative/dir", "{home}/.local/share/KelpGame")] // a relative XDG path is ignored
    [InlineData(null, "{home}/.local/share/KelpGame")]
    public void TheDefaultDataDirectoryFollowsXdgDataHome(string? xdg, string expected)
    {
        // XDG applies to Linux, so elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // "abs" stands for an absolute path under _temp, which is known only at run time and so
        // cannot be written in an attribute. The {temp} and {home} marks in the expected value are
        // filled in for the same reason.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg == "abs" ? Path.Combine(_temp, "data") : xdg);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        Assert.Equal(expected.Replace("{temp}", _temp).Replace("{home}", home), DesktopPlatformServices.DefaultDataDirectory());
    }

    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "zh-CN")]
    [InlineData("C", "ja_JP.UTF-8", "en_US.UTF-8", "ja-JP")] // C carries no language: the next variable counts
    [InlineData("de_DE@euro", null, "en_US", "de-DE")]
    [InlineData("POSIX", null, null, "en")]
    [InlineData(null, null, "../../etc/passwd", "en")] // not a language tag: never passed on
    [InlineData(null, null, null, "en")]
    public void TheLanguageComesFromTheEnvironment(string? all, string? messages, string? lang, string expected)
    {
        // The variables are asked in this order and the first that names a language wins. Encoding
        // and modifier are cut off and the underscore becomes a hyphen: "de_DE@euro" gives
        // "de-DE". If none is usable, the result is "en".
        Environment.SetEnvironmentVariable("LC_ALL", all);
        Environment.SetEnvironmentVariable("LC_MESSAGES", messages);
        Environment.SetEnvironmentVariable("LANG", lang);

        Assert.Equal(expected, new DesktopPlatformServices(1280, 720, _temp).SystemLanguage);
    }

    [Theory]
    [InlineData("ko", "ko")]
    [InlineData("zh-TW", "zh-TW")]
    [InlineData("en", "en")]
    [InlineData("jp", "ja")] // the tables' own keys are taken as their tags
    [InlineData("JP", "ja")]
    [InlineData("zh-cn", "zh-CN")]
    [InlineData("zh-hk", "zh-HK")]
    [InlineData("fr/../../x", "pt-BR")] // refused with a warning; the environment's is used
    public void TheLanguageOptionOverridesTheEnvironment(string option, string expected)
    {
        using var log = new LogCapture();
        // No accepted option leads to pt-BR, so that result proves the environment was used
        // instead.
        Environment.SetEnvironmentVariable("LANG", "pt_BR.UTF-8");

        Assert.Equal(expected, new DesktopPlatformServices(1280, 720, _temp, option).SystemLanguage);
        // The warning must name the refused option, and an accepted one must not cause a warning.
        Assert.Equal(!DesktopPlatformServices.IsLanguageTag(option), log.Has(LogLevel.Warning, option));
    }

    [Theory]
    [InlineData("https://example.com/privacy?x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void OnlyHttpAndHttpsAddressesAreOpened(string url, bool opened)
    {
        using var log = new LogCapture();
        // With LaunchBrowser off no browser starts during the test, but accepted addresses are
        // still recorded in OpenedUrls.
        var platform = new DesktopPlatformServices(1280, 720, _temp) { LaunchBrowser = false };

        Assert.Equal(opened, platform.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, platform.OpenedUrls.Count);
        Assert.Equal(!opened, log.Has(LogLevel.Warning, "only http and https"));
    }
}
