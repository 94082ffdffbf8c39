/*
 * Feeds argument lists to GameCommandLine.Run with a callback in place of the game, so the parsed
 * options can be inspected without starting anything. Valid lines go through the Parse helper,
 * which captures the options the callback receives. Refused lines call Run directly and check that
 * the callback was not reached. Some cases follow an option further, into the run options or the
 * platform's language, to show that the value arrives where it is used.
 */
namespace Kelp.Desktop.Tests;

[Collection(Kelp.Testing.NoProcessState.Name)]
public sealed class CommandLineTests
{
    [Fact]
    public void Defaults_without_arguments()
    {
        var options = Parse([]);

        Assert.NotNull(options);
        Assert.False(options.Headless);
        Assert.Equal(0, options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Equal((1280, 720), (options.ScreenWidth, options.ScreenHeight));
        Assert.Null(options.Language);
        Assert.Null(options.DataDirectory);
        Assert.False(options.DebugLog);
    }

    [Fact]
    public void Every_option_reaches_the_game_options()
    {
        var options = Parse(["--headless", "--frames", "120", "--screenshot", "out/shot.png", "--window", "800x600", "--lang", "zh-CN", "--data-dir", "/tmp/kelp-data", "--debug-log"]);

        Assert.NotNull(options);
        Assert.True(options.Headless);
        Assert.Equal(120, options.Frames);
        // The relative screenshot path is made absolute against the current directory.
        Assert.Equal(Path.GetFullPath("out/shot.png"), options.ScreenshotPath);
        Assert.Equal((800, 600), (options.ScreenWidth, options.ScreenHeight));
        Assert.Equal("zh-CN", options.Language);
        Assert.Equal("/tmp/kelp-data", options.DataDirectory);
        Assert.True(options.DebugLog);
    }

    [Fact]
    public void The_channel_reaches_the_simulator_s_run_options()
    {
        var options = Parse(["--channel", "oppo"]);

        Assert.NotNull(options);
        Assert.Equal("oppo", KelpGameEntry.RunOptions(options).Channel);
        // Without --channel the run options carry null, not an empty name.
        Assert.Null(KelpGameEntry.RunOptions(Parse([])!).Channel);
    }

    [Fact]
    public void The_random_player_takes_its_seconds_and_seed()
    {
        var options = Parse(["--monkey", "90.5", "--seed", "7"]);

        Assert.NotNull(options);
        Assert.Equal(90.5, options.MonkeySeconds);
        Assert.Equal(7, options.Seed);
        Assert.Equal(1, Parse([])!.Seed);
        // Zero is the value when --monkey is absent; giving 0 explicitly is refused, as the cases
        // below show.
        Assert.Equal(0, Parse([])!.MonkeySeconds);
    }

    /// <summary>
    /// The window rows cover both malformed sizes, such as 800x with no height, and well-formed
    /// ones outside the accepted range, such as 8x8 and 99999x600.
    /// </summary>
    [Theory]
    [InlineData("--monkey", "0")]
    [InlineData("--monkey", "-5")]
    [InlineData("--monkey", "soon")]
    [InlineData("--seed", "x")]
    [InlineData("--window", "800")]
    [InlineData("--window", "800x")]
    [InlineData("--window", "-800x600")]
    [InlineData("--window", "8x8")]
    [InlineData("--window", "99999x600")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--unknown", "1")]
    public void Bad_values_are_refused_before_the_game_starts(string option, string value)
    {
        var started = false;
        // The callback returns 0, so a non-zero code can only come from the command line's own
        // refusal.
        var code = GameCommandLine.Run([option, value], _ =>
        {
            started = true;
            return 0;
        });

        Assert.NotEqual(0, code);
        Assert.False(started);
    }

    /// <summary>
    /// The columns are the option as typed, the system tag it becomes and the key of the language
    /// tables. For example jp becomes the tag ja and then the key jp, while zh-TW keeps its tag but
    /// shares the key zh-hk.
    /// </summary>
    [Theory]
    [InlineData("en", "en", "en")]
    [InlineData("zh-cn", "zh-CN", "zh-cn")]
    [InlineData("zh-hk", "zh-HK", "zh-hk")]
    [InlineData("jp", "ja", "jp")]
    [InlineData("ko", "ko", "ko")]
    [InlineData("ZH-HK", "zh-HK", "zh-hk")]
    [InlineData("zh-CN", "zh-CN", "zh-cn")]
    [InlineData("zh-TW", "zh-TW", "zh-hk")]
    [InlineData("ja", "ja", "jp")]
    [InlineData("ko-KR", "ko-KR", "ko")]
    public void Lang_takes_the_tables_keys_and_system_tags_alike(string option, string tag, string tableKey)
    {
        var options = Parse(["--lang", option]);

        Assert.NotNull(options);
        // The option itself is stored as typed; the mapping to a tag happens in the platform
        // services.
        Assert.Equal(option, options.Language);
        var platform = new Kelp.Engine.Platform.DesktopPlatformServices(options.ScreenWidth, options.ScreenHeight, Path.GetTempPath(), options.Language);
        Assert.Equal(tag, platform.SystemLanguage);
        Assert.Equal(tableKey, Kelp.Game.Assets.Utils.LanguageCodeOf(platform.SystemLanguage));
    }

    /// <summary>
    /// For accepted command lines only: a refusal fails the exit code check here. The result is
    /// null if Run returns 0 without calling the callback.
    /// </summary>
    private static GameOptions? Parse(string[] args)
    {
        GameOptions? seen = null;
        var code = GameCommandLine.Run(args, options =>
        {
            seen = options;
            return 0;
        });
        Assert.Equal(0, code);
        return seen;
    }
}
