/*
 * Checks the letterbox arithmetic without opening a window. Each test builds a box with
 * Letterbox.Fit from game size and window size, then reads its destination rectangle, its scale or
 * its pointer mapping.
 */
using System.Numerics;
using Kelp.Backend.Raylib;

namespace Kelp.Desktop.Tests;

[Collection(Kelp.Testing.NoProcessState.Name)]
public sealed class LetterboxTests
{
    /// <summary>
    /// The smaller of the two size ratios sets the scale, and the leftover space is halved into
    /// bars. For 640x480 in 1280x720, min(2, 1.5) = 1.5 gives 960x720 with bars of (1280 - 960) / 2
    /// = 160.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 0, 0, 1280, 720)] // same size
    [InlineData(1280, 720, 1280, 1024, 0, 152, 1280, 720)] // taller window: bars top and bottom
    [InlineData(1280, 720, 1920, 720, 320, 0, 1280, 720)] // wider window: bars left and right
    [InlineData(1280, 720, 640, 480, 0, 60, 640, 360)] // smaller window scales down
    [InlineData(640, 480, 1280, 720, 160, 0, 960, 720)] // 4:3 game in a 16:9 window
    public void Fits_the_game_screen_centred_with_its_aspect(int gw, int gh, int ww, int wh, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(gw, gh, ww, wh);

        Assert.Equal(x, box.Destination.X, 3);
        Assert.Equal(y, box.Destination.Y, 3);
        Assert.Equal(w, box.Destination.Width, 3);
        Assert.Equal(h, box.Destination.Height, 3);
    }

    [Fact]
    public void Pointer_positions_map_back_to_game_pixels_and_bars_are_outside()
    {
        // Scale 0.5 gives a 640x360 picture from y 60 to y 420, so y 30 and y 450 below fall in
        // the bars.
        var box = Letterbox.Fit(1280, 720, 640, 480);

        Assert.Equal(new Vector2(0, 0), box.WindowToGame(new Vector2(0, 60)));
        Assert.Equal(new Vector2(1280, 720), box.WindowToGame(new Vector2(640, 420)));
        Assert.Equal(new Vector2(640, 360), box.WindowToGame(box.GameToWindow(new Vector2(640, 360))));
        Assert.True(box.Contains(new Vector2(320, 240)));
        Assert.False(box.Contains(new Vector2(320, 30)));
        Assert.False(box.Contains(new Vector2(320, 450)));
    }

    [Fact]
    public void A_minimised_window_does_not_divide_by_zero()
    {
        var box = Letterbox.Fit(1280, 720, 0, 0);

        Assert.Equal(1f, box.Scale);
        Assert.Equal(0f, box.Destination.Width);
    }
}
