/*
 * Checks where KelpSettings.Load takes its two keys from and what it logs when the file is
 * unusable. Each test gets its own temporary directory, writes a settings file there if it needs
 * one, and passes a lookup function in place of the real environment, so the machine's variables
 * cannot change the result.
 */
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

public sealed class KelpSettingsTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "kelp-settings-" + Guid.NewGuid().ToString("N"));

    public KelpSettingsTests() => Directory.CreateDirectory(_directory);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    private void WriteFile(string text) => File.WriteAllText(Path.Combine(_directory, KelpSettings.FileName), text);

    [Fact]
    public void Built_in_keys_are_the_defaults()
    {
        var settings = KelpSettings.Load(_directory, _ => null);

        Assert.Equal(("RondoBix", "pxvdrsLockWord"), (settings.SaveKey, settings.SdkKey));
    }

    [Fact]
    public void Environment_wins_over_the_file_which_wins_over_the_defaults()
    {
        WriteFile("""{"SaveKey":"FileSave","SdkKey":"FileSdk"}""");

        var fromFile = KelpSettings.Load(_directory, _ => null);
        // Only the SDK variable is answered here, so the sources are chosen key by key: SdkKey
        // comes from the environment while SaveKey still comes from the file.
        var mixed = KelpSettings.Load(_directory, name => name == KelpSettings.SdkKeyVariable ? "EnvSdk" : null);

        Assert.Equal(("FileSave", "FileSdk"), (fromFile.SaveKey, fromFile.SdkKey));
        Assert.Equal(("FileSave", "EnvSdk"), (mixed.SaveKey, mixed.SdkKey));
    }

    /// <summary>
    /// The cases are unclosed JSON, an array where an object is expected, and a number where
    /// SaveKey needs a string.
    /// </summary>
    [Theory]
    [InlineData("""{"SaveKey": "SecretInBrokenFile" """)]
    [InlineData("""["SecretInBrokenFile"]""")]
    [InlineData("""{"SaveKey": 12, "SdkKey": "SecretInBrokenFile", "x": 1}""")]
    public void A_bad_file_falls_back_without_showing_its_contents(string text)
    {
        WriteFile(text);

        var settings = KelpSettings.Load(_directory, _ => null);

        Assert.Equal("RondoBix", settings.SaveKey);
        // Something must be logged about the bad file, but neither its text nor the default key
        // may appear there.
        Assert.NotEmpty(_log.Lines);
        Assert.False(_log.Mentions("SecretInBrokenFile"));
        Assert.False(_log.Mentions("RondoBix"));
    }
}
