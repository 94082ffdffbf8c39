/*
 * Pins down the results of small helper functions with fixed inputs: number and path parsing,
 * typing time, number suffixes, language codes and curve points. The tests are independent and
 * share no state. Many of the rows are edge cases whose results are easy to change by accident.
 */
using System.Numerics;
using Kelp.Game.Assets;

namespace Kelp.Game.Tests.Assets;

[Collection(Kelp.Testing.NoProcessState.Name)]
public sealed class UtilsTests
{
    /// <summary>
    /// Only the last run of digits counts, so "a1b23" gives 23. Without digits, or when the run is
    /// too large for an int, the answer is -1 and no exception.
    /// </summary>
    [Theory]
    [InlineData("s12", 12)]
    [InlineData("a1b23", 23)]
    [InlineData("Level5", 5)]
    [InlineData("none", -1)]
    [InlineData("", -1)]
    [InlineData("x99999999999", -1)]
    public void GetNumByStr_takes_the_last_digit_run(string text, int expected) => Assert.Equal(expected, Utils.GetNumByStr(text));

    /// <summary>
    /// The time is 0.05 seconds per character outside tags: "ab &lt;i&gt;cd&lt;/i&gt;" has 5
    /// including the space, which gives 0.25.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 0.5f)]
    [InlineData("<b>abcdefghij</b>", 0.5f)]
    [InlineData("<color=#ff0000>ab</color>cd", 0.2f)]
    [InlineData("ab cd", 0.25f)]
    [InlineData("ab <i>cd</i>", 0.25f)]
    [InlineData("", 0f)]
    public void GetTimeByStr_counts_every_character_outside_tags_spaces_included(string text, float seconds) =>
        Assert.Equal(seconds, Utils.GetTimeByStr(text), 5);

    /// <summary>
    /// The cut is at the first dot of the whole path, even inside a folder name, so
    /// "Res/My.Folder/Sprites/a.png" is reduced to "Res/My" before segments are counted. A path
    /// without a dot comes back whole, even with three segments.
    /// </summary>
    [Theory]
    [InlineData("UIPanel_Start", "UIPanel_Start")]
    [InlineData("Assets/Res/UIPanels/UIPanel_Start.prefab", "UIPanels/UIPanel_Start")]
    [InlineData("UIPanels/UIPanel_Start.prefab", "UIPanels/UIPanel_Start")]
    [InlineData("Res/UIPanels/NoExtension", "Res/UIPanels/NoExtension")]
    [InlineData("Res/My.Folder/Sprites/a.png", "Res/My")]
    public void ClipAeetPathKelp_gives_the_last_two_segments_before_the_first_dot(string path, string expected) =>
        Assert.Equal(expected, Utils.ClipAeetPathKelp(path));

    /// <summary>
    /// Halves round to the even neighbour: 998.5 gives 998 and 999.5 gives 1000. The suffix is
    /// chosen before rounding, so 999999 becomes "1000K" and not "1M". Negative numbers get no
    /// suffix. Letter pairs start at 1e15 with "aa", so 1e90, 25 steps of a thousand later, is
    /// "az".
    /// </summary>
    [Theory]
    [InlineData(999d, "999")]
    [InlineData(999.5d, "1000")]
    [InlineData(998.5d, "998")]
    [InlineData(-5000d, "-5000")]
    [InlineData(1000d, "1K")]
    [InlineData(1234d, "1.2K")]
    [InlineData(123456d, "123K")]
    [InlineData(999999d, "1000K")]
    [InlineData(1e6, "1M")]
    [InlineData(1e15, "1aa")]
    [InlineData(2.5e90, "2.5az")]
    public void ConvertFunc_uses_unit_suffixes(double value, string expected) => Assert.Equal(expected, KGameUnitConvert.ConvertFunc(value));

    [Fact]
    public void ConvertFunc_beyond_the_last_suffix_gives_the_divided_number_alone()
    {
        var text = KGameUnitConvert.ConvertFunc(1e94);

        // 1e94 is divided by 1e90, the step of the last suffix, leaving 10000. The text is parsed
        // with a tolerance because the division may leave a small floating-point error.
        Assert.Equal(10000d, double.Parse(text, System.Globalization.CultureInfo.InvariantCulture), 6);
    }

    /// <summary>
    /// Chinese tags with Hant or HK map to "zh-hk" and the other Chinese ones here to "zh-cn"; a
    /// language outside the known ones becomes "en".
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "zh-cn")]
    [InlineData("zh", "zh-cn")]
    [InlineData("zh-Hant-TW", "zh-hk")]
    [InlineData("zh-HK", "zh-hk")]
    [InlineData("ja-JP", "jp")]
    [InlineData("ko", "ko")]
    [InlineData("de-DE", "en")]
    public void Language_tags_map_to_the_games_codes(string tag, string code) => Assert.Equal(code, Utils.LanguageCodeOf(tag));

    [Fact]
    public void GetLang_falls_back_to_english()
    {
        var map = new Dictionary<string, string> { ["en"] = "Hello", ["zh-cn"] = "你好" };

        Assert.Equal("Hello", Utils.GetLang("jp", map));
        Assert.Equal("你好", Utils.GetLang("zh-cn", map));
        // With neither the requested language nor English in the map, the result is an empty
        // string and not null or an exception.
        Assert.Equal("", Utils.GetLang("jp", new Dictionary<string, string> { ["ko"] = "x" }));
    }

    [Fact]
    public void Small_helpers()
    {
        // int has no positive counterpart of its smallest value, so it comes back negative where
        // Math.Abs would throw.
        Assert.Equal(int.MinValue, Utils.MathfAbs(int.MinValue));
        Assert.Equal(5, Utils.MathfAbs(-5));
        Assert.Equal("c", Utils.GetNameByPath("a/b/c"));
        Assert.Equal("abc", Utils.GetNameByPath("abc"));
    }

    [Fact]
    public void Bezier_with_count_4_has_five_points_ending_on_the_target()
    {
        var target = new Vector3(4f, 0f, 7f);

        // The curve is flat: z of start and target is dropped along the way, and only the final
        // point is the exact target. Halfway, x is 0.5 × 2 + 0.25 × 4 = 2 and y is 0.5 × 4 = 2.
        var points = Utils.GetBersaier2(4, new Vector3(0f, 0f, 3f), target, new Vector3(2f, 4f, 0f), null);

        Assert.Equal(5, points.Count);
        Assert.Equal(new Vector3(0f, 0f, 0f), points[0]);
        Assert.Equal(new Vector3(2f, 2f, 0f), points[2]);
        Assert.Equal(target, points[4]);
    }
}
