/*
 * Checks KGameInit.Compute, a calculation from screen size and configuration that needs no running
 * game.
 */
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

[Collection(Kelp.Testing.NoProcessState.Name)]
public class ScreenAdaptationTests
{
    /// <summary>
    /// A 1280 by 720 screen gives scale 1 and camera size 3.6. At 2340 by 1080, matching the height
    /// gives 720/1080 = 0.6667, matching the width 1280/2340 = 0.5470. FixHeight switches to the
    /// width on the narrower 1024 by 768: 1280/1024 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, ScreenAdaptationType.FixHeight, 1f, 0.6667f, 3.6f)]
    [InlineData(1024, 768, ScreenAdaptationType.FixHeight, 0f, 1.25f, 4.8f)]
    [InlineData(2340, 1080, ScreenAdaptationType.FixWidth, 0f, 0.5470f, 2.9538f)]
    [InlineData(1280, 720, ScreenAdaptationType.FixHeight, 1f, 1f, 3.6f)]
    [InlineData(1280, 720, ScreenAdaptationType.FixWidth, 0f, 1f, 3.6f)]
    public void Adaptation_matches_the_axis_that_keeps_the_reference_visible(
        int width, int height, ScreenAdaptationType type, float match, float uiScale, float cameraSize)
    {
        var config = new KGameConfig { mScreenAdaptationType = type };

        var result = KGameInit.Compute(width, height, config);

        Assert.Equal(match, result.Match);
        Assert.Equal(uiScale, result.UIScale, 3);
        Assert.Equal(cameraSize, result.CameraSize, 3);
    }
}
