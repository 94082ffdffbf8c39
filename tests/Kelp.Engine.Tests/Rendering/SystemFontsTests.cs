/*
 * Checks how language tags are mapped to fontconfig language names and which languages count as
 * Chinese, Japanese or Korean.
 */
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Tests.Rendering;

public sealed class SystemFontsTests
{
    /// <summary>
    /// Regions are dropped except for Chinese, where script or region selects zh-cn or zh-tw. Empty
    /// tags and tags with characters such as a colon or space fall back to en.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("ja_JP", "ja")]
    [InlineData("ko", "ko")]
    [InlineData("zh-CN", "zh-cn")]
    [InlineData("zh-Hans", "zh-cn")]
    [InlineData("zh-TW", "zh-tw")]
    [InlineData("zh-Hant-HK", "zh-tw")]
    [InlineData("zh-HK", "zh-tw")]
    [InlineData("", "en")]
    [InlineData("en:family=Evil", "en")]
    [InlineData("x y", "en")]
    public void Language_tags_become_fontconfig_languages(string language, string expected) =>
        Assert.Equal(expected, SystemFonts.FontconfigLanguage(language));

    [Theory]
    [InlineData("zh-CN", true)]
    [InlineData("ja", true)]
    [InlineData("ko-KR", true)]
    [InlineData("en", false)]
    [InlineData("fr-FR", false)]
    public void Chinese_Japanese_and_Korean_need_a_cjk_font(string language, bool cjk) =>
        Assert.Equal(cjk, SystemFonts.IsCjk(language));
}
