/*
 * Checks how a Text component wraps, aligns, limits and draws its characters, and how FontLibrary
 * picks and measures the fonts behind it. The layout tests open a HeadlessHost, let AddText put a
 * Text in a centred rectangle on a canvas, set a size or alignment, and read the layout or a
 * character count back. AddText writes generated fonts into the test's own temporary folder, so
 * expected positions follow from known advances and not from installed fonts. The font tests hand
 * FontLibrary a resolver from pattern to file, and one of them asks the system's fontconfig
 * instead.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Tests.Core;
using Kelp.Engine.UI;
using static Kelp.Engine.Tests.UI.UITestKit;

namespace Kelp.Engine.Tests.UI;

public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and Dispose
    /// can delete it without touching another case's fonts.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("kelp-fonts-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    // "aaaa aaaa aaaa aaaa" in a 100×40 box; 'a' advances half the size, a space a quarter.
    // 20: two lines of two words, 40 high, all shown. 21: two words still fit a line but the second
    // line (42) does not. 30: one word a line, one line fits. 45: not even one line fits.
    [Theory]
    [InlineData(10, 19)]
    [InlineData(20, 19)]
    [InlineData(21, 10)]
    [InlineData(30, 5)]
    [InlineData(45, 0)]
    public void VisibleCharactersShrinkAsTheFontGrows(int size, int visible)
    {
        using var host = new HeadlessHost();
        var text = AddText(AddCanvas(), "aaaa aaaa aaaa aaaa", new Vector2(100f, 40f));

        // The space at a line break is counted with the line it ends: at 21 the first line gives 9
        // characters plus that space, 10, and at 30 it gives 4 + 1 = 5. At 10 the whole text is 16
        // × 5 + 3 × 2.5 = 87.5 wide and fits one line.
        Assert.Equal(visible, text.GetVisibleCharacterCount(size));
    }

    [Fact]
    public void FittingDownFromALargeSizeStopsAtTheFirstSizeThatShowsEverything()
    {
        using var host = new HeadlessHost();
        var text = AddText(AddCanvas(), "aaaa aaaa aaaa aaaa", new Vector2(100f, 40f));
        // int.MaxValue marks that no larger size has been measured yet, so the first pass skips
        // the comparison.
        var previous = int.MaxValue;
        var fitted = 10;
        for (var s = 40; s >= 10; s--)
        {
            var count = text.GetVisibleCharacterCount(s);
            Assert.True(count >= 0 && count <= text.Value.Length);
            // Searching downwards and stopping at the first full fit only finds the largest
            // fitting size if the count never falls as the font shrinks.
            Assert.True(previous == int.MaxValue || count >= previous, $"size {s} shows {count}, fewer than one size up ({previous})");
            previous = count;
            if (count >= text.Value.Length)
            {
                fitted = s;
                break;
            }
        }

        Assert.Equal(20, fitted);
        text.FontSize = fitted;
        // GetVisibleCharacterCount tries a size without setting it; once the size is set, the
        // property has to agree with that trial.
        Assert.Equal(text.Value.Length, text.VisibleCharacterCount);
    }

    // Tags count as characters of the text: they are shown with the line they start.
    [Theory]
    [InlineData(20, 42)]
    [InlineData(21, 33)]
    public void RichTextTagsCountWithTheLinesTheyOpen(int size, int visible)
    {
        using var host = new HeadlessHost();
        var text = AddText(AddCanvas(), "<color=#ff0000>aaaa aaaa</color> aaaa aaaa", new Vector2(100f, 40f));

        // At 21 only the first line fits: 15 characters of opening tag, 9 of text, 8 of closing
        // tag and the space at the break make 33. At 20 the remaining 9 are added, giving 42.
        Assert.Equal(visible, text.GetVisibleCharacterCount(size));
    }

    [Fact]
    public void RichTextRunsCarryTheirColourSizeAndBoldFace()
    {
        using var host = new HeadlessHost();
        // The 1000 wide box keeps everything on one line, so runs split only where the style
        // changes. The unknown tag <x> is kept as plain text and joins the space before it.
        var text = AddText(AddCanvas(), "ab <color=#00ff00>cd</color> <size=40>W</size><b>ef</b> <x>", new Vector2(1000f, 100f));
        text.FontSize = 20;
        text.Color = new Color(1f, 1f, 1f, 0.5f);
        host.RunFrame();

        var runs = text.Layout.Runs;
        Assert.Equal(["ab ", "cd", " ", "W", "ef", " <x>"], runs.Select(r => r.Text));
        Assert.Equal(new Color(0f, 1f, 0f), runs[1].Color);
        Assert.Equal(40f, runs[3].Size);
        Assert.Equal(text.Fonts!.Bold, runs[4].Font);
        Assert.Equal(text.Fonts.Regular, runs[0].Font);

        // Runs follow each other by the font's advances: "ab " is 10 + 10 + 5.
        Assert.Equal(25f, runs[1].Offset.X);
        var drawn = host.Renderer.LastFrame.Where(r => r.Kind == "text").ToList();
        Assert.Equal(runs.Count, drawn.Count);
        // The tag replaces the colour but not the component's transparency: the layout's run is
        // opaque green, and the half alpha of text.Color appears in what is drawn.
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), drawn[1].Color);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 40f)]
    [InlineData(TextAnchor.LowerRight, 80f, 80f)]
    public void AlignmentPlacesTheLinesInTheRectangle(TextAnchor alignment, float x, float y)
    {
        using var host = new HeadlessHost();
        var text = AddText(AddCanvas(), "aaaa", new Vector2(120f, 100f));
        text.FontSize = 20;
        text.Alignment = alignment;

        var run = text.Layout.Runs.Single();
        // At size 20 the line is 4 × 10 = 40 wide and 20 high, which leaves 80 free both ways in a
        // 120×100 box. The middle takes half of that, the lower right the whole; y grows
        // downwards.
        Assert.Equal(new Vector2(x, y), run.Offset);
    }

    [Fact]
    public void CjkTextsUseTheCjkFontWhenOneIsInstalled()
    {
        var latin = TestFont.Write(_directory, "latin.ttf", withCjk: false);
        var cjk = TestFont.Write(_directory, "cjk.ttf", withCjk: true);
        var fonts = new FontLibrary(pattern => pattern.Contains("lang=zh-cn") ? cjk : latin);
        using var host = new HeadlessHost();
        var text = AddText(AddCanvas(), "中文", new Vector2(200f, 50f));
        text.Fonts = fonts;
        text.FontSize = 20;

        Assert.True(fonts.HasCjkFont);
        Assert.Equal(cjk, text.Layout.Runs.Single().Font.FilePath);

        // "中" is a full em wide in the CJK font; "文" is missing and advances like the placeholder.
        Assert.Equal(new Vector2(32f, 20f), text.PreferredSize);

        // The font follows the current text, so replacing the value with Latin letters returns to
        // the regular file without setting Fonts again.
        text.Value = "ab";
        Assert.Equal(latin, text.Layout.Runs.Single().Font.FilePath);
    }

    [Fact]
    public void WithoutACjkFontTheLogSaysSoOnceAndTheRegularFontIsUsed()
    {
        var latin = TestFont.Write(_directory, "latin.ttf", withCjk: false);
        var fonts = new FontLibrary(_ => latin);
        // The capture opens after the library is built, so the warning has to come from a lookup
        // and not from the constructor. Reading CjkBold afterwards is a further lookup that must
        // not log it again.
        using var log = new LogCapture();

        Assert.False(fonts.HasCjkFont);
        Assert.Equal(latin, fonts.Pick(cjk: true, bold: false).FilePath);
        _ = fonts.CjkBold;
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("No CJK-capable font is installed"));
    }

    [Fact]
    public void AnUnreadableFontFileIsNamedInTheLogAndMeasuredWithFixedMetrics()
    {
        var broken = Path.Combine(_directory, "broken.ttf");
        File.WriteAllBytes(broken, [0, 1, 0, 0, 0, 9, 0, 0]);
        var fonts = new FontLibrary(_ => broken);
        using var log = new LogCapture();

        var metrics = fonts.MetricsOf(fonts.Regular);

        // Fixed is one shared instance, so comparing by reference proves the fallback was taken;
        // it advances 'a' by half the size.
        Assert.Same(FontMetrics.Fixed, metrics);
        Assert.True(log.Has(LogLevel.Error, broken));
        Assert.Equal(10f, metrics.Advance('a', 20f));
    }

    [Fact]
    public void SystemFontsAreFoundThroughFontconfigAndMeasuredFromTheirFiles()
    {
        // Needs fontconfig and a sans-serif font on the machine running the test. The later checks
        // are loose, a quarter to three quarters of the size for 'a', because the font found
        // differs between machines.
        var regular = FontLibrary.FcMatch("sans-serif");
        Assert.NotNull(regular);
        var metrics = new FontLibrary(FontLibrary.FcMatch).MetricsOf(new Kelp.Engine.Rendering.FontFace("sans", regular, false));
        Assert.True(metrics.HasGlyph('a'));
        Assert.True(metrics.Advance('W', 20f) > metrics.Advance('i', 20f));
        Assert.InRange(metrics.Advance('a', 20f), 5f, 15f);
    }

    [Fact]
    public void TypedPrefixKeepsTagsWholeAndClosesThem()
    {
        const string line = "Hi <color=#ff0000>there</color>!";
        // The limit counts visible characters only, 9 in this line. Five reach into the coloured
        // word, so the closing tag is added; three end just before the tag, so it is not opened at
        // all.
        Assert.Equal("Hi <color=#ff0000>th</color>", RichText.TypedPrefix(line, 5));
        Assert.Equal("Hi ", RichText.TypedPrefix(line, 3));
        Assert.Equal(line, RichText.TypedPrefix(line, 9));
        Assert.Equal(9, RichText.VisibleLength(line));
    }

    [Fact]
    public void ALimitOnShownCharactersKeepsTheWholeTextsLineBreaks()
    {
        using var host = new HeadlessHost();
        var text = AddText(AddCanvas(), "<b>aaaa</b> aaaa aaaa", new Vector2(100f, 100f));
        text.FontSize = 20;
        // Centring is what makes this test tell: laid out from the shown characters alone, the
        // first line would be 40 + 5 + 20 = 65 wide instead of 85 and would start further right.
        text.Alignment = TextAnchor.UpperCenter;
        var full = text.Layout.Runs.Select(r => r.Offset).ToList();

        // Unlike GetVisibleCharacterCount, this limit leaves tags out: 7 is the four bold letters,
        // the space and two more letters.
        text.MaxVisibleCharacters = 7;

        var runs = text.Layout.Runs;
        Assert.Equal(["aaaa", " aa"], runs.Select(r => r.Text));
        Assert.Equal(full.Take(2), runs.Select(r => r.Offset));
        text.MaxVisibleCharacters = 0;
        Assert.Empty(text.Layout.Runs);
    }

    [Fact]
    public void LayoutIsKeptUntilTheTextOrTheRectangleChanges()
    {
        using var host = new HeadlessHost();
        var text = AddText(AddCanvas(), "aaaa aaaa", new Vector2(100f, 40f));
        var first = text.Layout.Runs[0].Text;
        host.RunFrames(3);
        // Compares references, since equal text alone would not show that the same string was kept
        // over the frames.
        Assert.Same(first, text.Layout.Runs[0].Text);

        text.RectTransform.SizeDelta = new Vector2(40f, 200f);
        // Read without running a frame, so the changed rectangle must take effect on the next read
        // of Layout.
        Assert.Equal(2, text.Layout.LineCount);
    }

    /// <summary>
    /// Both faces come from the same generator but live in separate files, which lets a test tell
    /// them apart by path. The font size is left at its default, so tests that depend on it set it
    /// themselves.
    /// </summary>
    private Text AddText(Canvas canvas, string value, Vector2 size)
    {
        var half = new Vector2(0.5f, 0.5f);
        var rect = AddRect("Text", canvas.Transform, half, half, half, Vector2.Zero, size);
        var text = rect.SceneObject.AddComponent<Text>();
        var path = TestFont.Write(_directory, "test.ttf", withCjk: false);
        var bold = TestFont.Write(_directory, "test-bold.ttf", withCjk: false);
        text.Fonts = new FontLibrary(pattern => pattern.Contains("bold") ? bold : path);
        text.Value = value;
        return text;
    }
}
