/*
 * Checks the effects that change a sprite, an image or a text: the countdown ring, frame cycling,
 * the fade, the text that fits its box, and the mirrored image. Objects come inactive from
 * EffectsFixture, and most tests set the component's fields before activating the object, so that
 * it starts with its final settings. Time moves only when a test runs frames on Host, which makes
 * the checked moments repeatable. The flip test and the first fitting test run no frames, because
 * there the change shows as soon as a property is set.
 */
using System.Numerics;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Effects;

namespace Kelp.Game.Tests.Effects;

/// <summary>
/// Shares a collection with the other tests on game singletons, so xUnit does not run them in
/// parallel; the fixture resets process-wide state for each test.
/// </summary>
[Collection(Framework.GameSingletonCollection.Name)]
public sealed class ImageTextTests : EffectsFixture
{
    /// <summary>
    /// Builds a countdown with its ring and number. The fields are filled while the object is
    /// inactive, and the caller starts the count with StartDwonTime.
    /// </summary>
    private (KDownTimeCom_Num_Img Count, Image Ring, Text Number) Countdown(int seconds)
    {
        var obj = UIObject("Relive");
        var ring = obj.AddComponent<Image>();
        ring.Type = ImageType.Filled;
        var number = UIObject("Number").AddComponent<Text>();
        // The number is an object of its own on the canvas, so activating the ring's object would
        // not show it.
        number.SceneObject.SetActive(true);
        var count = obj.AddComponent<KDownTimeCom_Num_Img>();
        count.downImg = ring;
        count.downText = number;
        count.downTime = seconds;
        obj.SetActive(true);
        return (count, ring, number);
    }

    [Fact]
    public void A_five_second_countdown_shows_5_to_1_while_draining_then_calls_back_once()
    {
        var (count, ring, number) = Countdown(5);
        var calls = 0;
        var shown = new List<string>();
        string? atTwoAndAHalf = null;
        var fillAtTwoAndAHalf = -1f;
        count.StartDwonTime(() => calls++);

        // The 6 s limit ends the loop even if the callback does not come.
        while (calls == 0 && Host.World.Time.Seconds < 6)
        {
            Host.RunFrame();
            // Records a value only when it differs from the last one, so the list holds the order
            // of the numbers and not one entry per frame.
            if (shown.Count == 0 || shown[^1] != number.Value)
            {
                shown.Add(number.Value);
            }

            // Takes the first frame at 2.5 s; the small margin absorbs rounding in the summed
            // frame times. With 2.5 of 5 s left, the number rounds up to 3 and the ring is at 0.5.
            if (atTwoAndAHalf is null && Host.World.Time.Seconds >= 2.5 - 1e-6)
            {
                atTwoAndAHalf = number.Value;
                fillAtTwoAndAHalf = ring.FillAmount;
            }
        }

        Assert.Equal("3", atTwoAndAHalf);
        Assert.Equal(0.5f, fillAtTwoAndAHalf, 2);

        // The last frame reaches 5 s and shows 0 as it ends.
        Assert.Equal(["5", "4", "3", "2", "1", "0"], shown);
        Assert.Equal(1, calls);
        Assert.False(count.mIsRun);
        Host.AdvanceSeconds(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_countdown_stopped_early_never_calls_back_and_a_new_start_counts_from_the_top()
    {
        var (count, ring, number) = Countdown(3);
        var calls = 0;
        count.StartDwonTime(() => calls++);
        Host.AdvanceSeconds(1.5);
        count.StopDwonTime();
        // Runs well past the 1.5 s that were left, so a countdown still running would have called
        // back.
        Host.AdvanceSeconds(3);
        Assert.Equal(0, calls);

        count.StartDwonTime(() => calls++);
        Host.RunFrame();
        // A resumed countdown would show 2 and a ring about half full; a fresh one shows 3 and is
        // almost full.
        Assert.Equal("3", number.Value);
        Assert.True(ring.FillAmount > 0.99f);
        Host.AdvanceSeconds(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Frame_cycling_waits_its_delay_then_steps_one_frame_per_interval_and_wraps()
    {
        var obj = SpriteObject("Switch");
        var frames = new[] { MakeSprite("f0"), MakeSprite("f1"), MakeSprite("f2"), MakeSprite("f3") };
        var cut = obj.AddComponent<KCutTextureCom_Sp>();
        cut.spArray = frames;
        cut.delayTime = 0.5f;
        cut.intervalTime = 0.1f;
        obj.SetActive(true);
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        var original = renderer.Sprite;

        // The delay has passed by 0.55 s but the first 0.1 s interval has not, so the sprite is
        // still the one the object was built with.
        Host.AdvanceSeconds(0.55);
        Assert.Same(original, renderer.Sprite);

        // Frame times of 0.1 s exactly: one step per frame from here on.
        var seen = new List<string>();
        // The index moves on before its sprite is shown, so the first step gives f1, and f0
        // appears only after the wrap from f3.
        for (var i = 0; i < 6; i++)
        {
            Host.RunFrame(0.1f);
            seen.Add(renderer.Sprite!.Name);
        }

        Assert.Equal(["f1", "f2", "f3", "f0", "f1", "f2"], seen);

        // A long frame still takes one step only.
        Host.RunFrame(0.35f);
        // 0.35 s holds three intervals, yet the sprite goes just from f2 to f3.
        Assert.Equal("f3", renderer.Sprite!.Name);
    }

    [Fact]
    public void Frame_cycling_stops_on_disable_and_waits_its_delay_again_on_enable()
    {
        var obj = SpriteObject("Switch");
        var cut = obj.AddComponent<KCutTextureCom_Sp>();
        cut.spArray = [MakeSprite("f0"), MakeSprite("f1")];
        cut.delayTime = 0.5f;
        cut.intervalTime = 0.1f;
        obj.SetActive(true);
        Host.AdvanceSeconds(0.7);
        Assert.True(cut.mIsRun);

        cut.Enabled = false;
        cut.Enabled = true;
        // Read after the component is enabled again, so the test holds whether or not enabling
        // resets the index.
        var index = cut.mIndex;
        Host.AdvanceSeconds(0.45);
        Assert.Equal(index, cut.mIndex);
        // 0.65 s after enabling, the 0.5 s delay and one 0.1 s interval are over. A second step
        // would bring a two-frame cycle back to the same index.
        Host.AdvanceSeconds(0.2);
        Assert.NotEqual(index, cut.mIndex);
    }

    /// <summary>
    /// spArray is left unset, and a second of running must neither fail nor move the index or
    /// change the sprite.
    /// </summary>
    [Fact]
    public void Frame_cycling_without_frames_does_nothing()
    {
        var obj = SpriteObject("Empty");
        var cut = obj.AddComponent<KCutTextureCom_Sp>();
        cut.intervalTime = 0.1f;
        obj.SetActive(true);
        var sprite = obj.GetComponent<SpriteRenderer>()!.Sprite;

        Host.AdvanceSeconds(1);

        Assert.Equal(0, cut.mIndex);
        Assert.Same(sprite, obj.GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>
    /// One round is 1 s shown, 0.5 s fading out, 1 s hidden, 0.5 s fading in and 1 s waiting, 4 s
    /// in all. At 5.25 s the second round is 1.25 s old, halfway through the fade out, so alpha is
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0)]
    [InlineData(1.0, 1.0)]
    [InlineData(1.25, 0.5)]
    [InlineData(1.5, 0.0)]
    [InlineData(2.0, 0.0)]
    [InlineData(2.5, 0.0)]
    [InlineData(2.75, 0.5)]
    [InlineData(3.0, 1.0)]
    [InlineData(3.5, 1.0)]
    [InlineData(5.25, 0.5)] // the next round, 4 s later
    [InlineData(6.5, 0.0)]
    public void The_fade_holds_fades_out_stays_hidden_fades_in_waits_and_repeats_every_4_s(double seconds, double alpha)
    {
        var obj = SpriteObject("Ghost");
        obj.GetComponent<SpriteRenderer>()!.Color = new Kelp.Engine.Core.Color(0.2f, 0.4f, 0.6f, 1f);
        var fade = obj.AddComponent<KFadeTextureCom_Sp>();
        fade.delayBegin = 1f;
        fade.holdTime1 = 0.5f;
        fade.targetAlpha = 0f;
        fade.delayMid = 1f;
        fade.holdTime2 = 0.5f;
        fade.delayEnd = 1f;
        obj.SetActive(true);

        // The times in the table are multiples of 0.05 s, so a frame ends on each of them.
        Host.FrameTime = 0.05f;
        Host.AdvanceSeconds(seconds);

        var color = obj.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(alpha, color.A, 3);
        Assert.Equal(0.4f, color.G);
    }

    [Fact]
    public void A_fitted_text_takes_the_largest_size_that_shows_it_all_and_never_grows_back()
    {
        var obj = UIObject("Message");
        obj.SetActive(true);
        var text = obj.AddComponent<AdaptFontSize_Text>();
        text.FontSize = 40;
        const string Long = "A rather long line of text that cannot fit the box at forty";

        // The object is already active, so setting the value fits the text at once, without a
        // frame.
        text.Value = Long;

        var size = text.FontSize;
        Assert.InRange(size, 11, 39);
        // Together these two checks prove the size is the largest that fits: all characters show
        // at it, and one size up loses some.
        Assert.True(text.GetVisibleCharacterCount(size) >= Long.Length);
        Assert.True(text.GetVisibleCharacterCount(size + 1) < Long.Length);

        // "Hi" would fit at a larger size, but the size once reduced stays.
        text.Value = "Hi";
        Assert.Equal(size, text.FontSize);
    }

    [Fact]
    public void A_text_set_before_its_size_and_rectangle_fits_when_it_first_shows()
    {
        var obj = UIObject("Loaded");
        var text = obj.AddComponent<AdaptFontSize_Text>();
        const string Long = "A rather long line of text that cannot fit the box at forty";
        // Set while the object is inactive and before the font size, so the fitting has to happen
        // when the object first shows.
        text.Value = Long;
        text.FontSize = 40;
        obj.SetActive(true);

        Host.RunFrame();

        Assert.True(text.FontSize < 40);
        Assert.True(text.GetVisibleCharacterCount(text.FontSize) >= Long.Length);
    }

    [Theory]
    [InlineData(40, 10)] // nothing fits: the smallest size
    [InlineData(8, 8)] // already under the smallest size: left alone
    public void A_text_that_never_fits_gets_size_10_and_a_tiny_one_is_left_alone(int start, int expected)
    {
        var obj = UIObject("Tiny");
        obj.GetComponent<RectTransform>()!.SizeDelta = new Vector2(30f, 12f);
        obj.SetActive(true);
        var text = obj.AddComponent<AdaptFontSize_Text>();
        text.FontSize = start;

        text.Value = "Far too many words for a box this small to ever hold";

        Assert.Equal(expected, text.FontSize);
    }

    [Fact]
    public void Flipping_mirrors_the_mesh_about_the_rectangle_centre_and_twice_gives_it_back()
    {
        var obj = UIObject("Arrow", 100f);
        // With the pivot on the left edge, x runs from 0 to 200 and the centre is 100, so a mirror
        // about the pivot would give other positions.
        obj.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        var image = obj.AddComponent<Image>();
        var flip = obj.AddComponent<KUIFlippable>();
        obj.SetActive(true);
        var plain = image.Mesh.Vertices.ToArray();
        Assert.Equal(6, plain.Length);

        flip.horizontal = true;
        var flipped = image.Mesh.Vertices.ToArray();
        var centre = image.RectTransform.Rect.Center;
        // Each corner keeps its texture coordinate and moves across the centre, so x 0 becomes
        // 200. The order of the vertices is left open.
        foreach (var v in plain)
        {
            Assert.Contains(flipped, f => f.Uv == v.Uv && f.Position == new Vector2((2f * centre.X) - v.Position.X, v.Position.Y));
        }

        flip.horizontal = false;
        Assert.Equal(plain, image.Mesh.Vertices.ToArray());

        // Switching both flags on and off in mixed order must not leave any mirroring behind.
        flip.vertical = true;
        flip.horizontal = true;
        flip.vertical = false;
        flip.horizontal = false;
        Assert.Equal(plain, image.Mesh.Vertices.ToArray());
    }
}
