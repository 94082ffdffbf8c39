using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Effects;
using Kelp.Game.Tests.Effects;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>An image that a scene or panel file sets grey: it looks grey and takes no tap from its first frame.</summary>
public sealed class SceneGreyTests : EffectsFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_grey_state_set_in_the_scene_shows_and_blocks_taps_from_the_start(bool grey)
    {
        // Fields are filled in before the object joins the scene, as the scene loader does.
        var obj = UIObject("Level 3");
        var image = obj.AddComponent<KCustomImage>();
        image.Sprite = Sprite.FromTexture(new Texture2D("lock", 100, 100, null));
        var gray = obj.AddComponent<KImageGray>();
        gray.m_IsGray = grey;
        var clicks = 0;
        image.onClick.AddListener(() => clicks++);
        obj.SetActive(true);
        Host.RunFrame();

        Assert.Equal(grey, image.MaterialForRendering!.IsKeywordEnabled(KShaderNames.KeywordGray));
        Host.Tap(UIPoint());
        Host.RunFrames(2);
        Assert.Equal(grey ? 0 : 1, clicks);
    }
}
