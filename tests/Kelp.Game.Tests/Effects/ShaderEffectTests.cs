/*
 * Checks the components that change a sprite's or image's look through a material: flash, cut
 * fill, wave, colour replacement and grey. Tests set the component's fields, activate the object,
 * let the host run frames, then read shader names, keywords and values back from the material.
 * Several effects read their settings only on enabling while others send them per frame, so
 * whether a field is written before or after activation matters. Material identity is compared
 * too, to show when one is kept, replaced or given back.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Effects;

namespace Kelp.Game.Tests.Effects;

[Collection(Framework.GameSingletonCollection.Name)]
public sealed class ShaderEffectTests : EffectsFixture
{
    /// <summary>
    /// The last row lies past the final key at 0.8 s and shows that the curve holds its end value
    /// of 0 there. At 0.55 s, half-way through the fall from 0.3 s to 0.8 s, the strength is half
    /// the peak: 0.7 / 2 = 0.35.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.5)]
    [InlineData(0.15, 0.6)] // half-way up: 0.5 + 0.2 × (3/4 − 2/8)
    [InlineData(0.3, 0.7)]
    [InlineData(0.55, 0.35)]
    [InlineData(0.8, 0.0)]
    [InlineData(2.0, 0.0)]
    public void The_flash_curve_starts_at_half_peaks_at_0_3_s_and_is_gone_at_0_8_s(double seconds, double strength)
    {
        var obj = SpriteObject("Prop");
        var flash = obj.AddComponent<FlashColor_Sp>();
        obj.SetActive(true);

        Assert.Equal(strength, flash.mAnimationCurve.Evaluate((float)seconds), 4);
    }

    [Fact]
    public void A_flash_runs_on_its_own_material_disables_itself_at_0_8_s_and_leaves_zero()
    {
        var a = SpriteObject("A");
        var b = SpriteObject("B", 2f);
        var flash = a.AddComponent<FlashColor_Sp>();
        b.AddComponent<FlashColor_Sp>();
        a.SetActive(true);
        b.SetActive(true);
        var sprite = a.GetComponent<SpriteRenderer>()!;

        Host.AdvanceSeconds(0.3);
        var material = DrawnMaterial(sprite.Sprite!.Texture)!;
        Assert.Equal(KShaderNames.FlashWhite, material.ShaderName);
        // Both objects run the same effect, so a shared material would let one flash overwrite the
        // strength of the other.
        Assert.NotSame(material, b.GetComponent<SpriteRenderer>()!.Material);
        Assert.Equal(0.7f, material.GetFloat(KShaderNames.FillAmount), 3);

        // 0.5 s more, and a frame for the float sum of frame times to reach 0.8.
        Host.AdvanceSeconds(0.5);
        Host.RunFrame();
        Assert.False(flash.Enabled);
        Assert.Equal(0f, material.GetFloat(KShaderNames.FillAmount));
        // The material reference is kept from before the flash ended, so these frames show that
        // the disabled component leaves the final zero in place.
        Host.RunFrames(3);
        Assert.Equal(0f, material.GetFloat(KShaderNames.FillAmount));
    }

    [Fact]
    public void Enabling_a_running_flash_again_restarts_it_from_half_strength_on_the_same_material()
    {
        var obj = UIObject("Button");
        obj.AddComponent<Image>();
        var flash = obj.AddComponent<FlashColor_Img>();
        obj.SetActive(true);
        Host.AdvanceSeconds(0.5);
        var material = obj.GetComponent<Image>()!.Material!;
        Assert.True(material.GetFloat(KShaderNames.FillAmount) < 0.6f);

        // Switching off and on resets the progress to zero but keeps the material, which the
        // reference comparison below confirms.
        flash.Enabled = false;
        flash.Enabled = true;
        Host.RunFrame();

        Assert.Same(material, obj.GetComponent<Image>()!.Material);
        // One frame into the curve the strength has hardly moved: at 0.02 s it is 0.5 + 0.2 × (3 ×
        // 0.067² − 2 × 0.067³), about 0.5025, which still rounds to 0.5 at two places.
        Assert.Equal(0.5f, material.GetFloat(KShaderNames.FillAmount), 2);
        Assert.True(flash.mProcess < 0.02f);
    }

    [Fact]
    public void A_flash_on_an_object_without_a_renderer_does_nothing()
    {
        // Built directly, because SpriteObject would bring a SpriteRenderer along. Without one the
        // effect creates no material and its progress stays at 0, so even after 1 s it has not
        // reached the 0.8 s at which it would disable itself.
        var obj = new SceneObject("Empty");
        var flash = obj.AddComponent<FlashColor_Sp>();
        Host.AdvanceSeconds(1.0);

        Assert.True(flash.Enabled);
        Assert.Null(flash.mShaderMaterial);
        Assert.Equal(0f, flash.mProcess);
    }

    [Theory]
    [InlineData(true, KShaderNames.CutUvAlpha)]
    [InlineData(false, KShaderNames.CutUv)]
    public void The_cut_fill_picks_its_edge_and_sends_the_fill_every_frame(bool smooth, string shader)
    {
        var obj = SpriteObject("Bar");
        var cut = obj.AddComponent<KCutUv_Sp>();
        cut.isSmooth = smooth;
        cut.mIsH = true;
        cut.fillAmount = 0.25f;
        obj.SetActive(true);
        // Activation alone has already chosen the shader and sent the first fill, before any frame
        // has run.
        var material = obj.GetComponent<SpriteRenderer>()!.Material!;
        Assert.Equal(shader, material.ShaderName);
        Assert.Equal(0.25f, material.GetFloat(KShaderNames.FillAmount));

        // A later write to the field needs no re-enabling; the next frame carries it into the
        // drawn material.
        cut.fillAmount = 0.8f;
        Host.RunFrame();

        Assert.Equal(0.8f, DrawnMaterial(obj.GetComponent<SpriteRenderer>()!.Sprite!.Texture)!.GetFloat(KShaderNames.FillAmount));
        Assert.True(material.IsKeywordEnabled(KShaderNames.KeywordH));
        Assert.False(material.IsKeywordEnabled(KShaderNames.KeywordV));
    }

    [Fact]
    public void Both_wave_axes_may_be_on_and_switching_them_off_later_changes_nothing()
    {
        var obj = SpriteObject("Water");
        var wave = obj.AddComponent<KMoveUvMath_Sp>();
        wave.mIsV = true;
        wave.mIsH = true;
        obj.SetActive(true);
        var material = obj.GetComponent<SpriteRenderer>()!.Material!;

        // The axis flags are turned into keywords on enabling, so clearing them now leaves both
        // keywords on, while the time value still moves forward. Code that wants other axes has to
        // set them before activation.
        wave.mIsV = false;
        wave.mIsH = false;
        Host.RunFrames(2);

        Assert.Equal(KShaderNames.SinShader, material.ShaderName);
        Assert.True(material.IsKeywordEnabled(KShaderNames.KeywordV));
        Assert.True(material.IsKeywordEnabled(KShaderNames.KeywordH));
        Assert.True(material.GetFloat(KShaderNames.Time) > 0f);
    }

    [Fact]
    public void The_mesh_wave_takes_its_own_texture_when_given()
    {
        var obj = SpriteObject("Flag");
        var own = new Texture2D("cloth", 8, 8, null);
        var wave = obj.AddComponent<KMoveUvMath_Mesh>();
        wave.texture = own;
        obj.SetActive(true);

        // The wave puts its texture on the material of the object's SpriteRenderer; the same
        // reference must arrive there, not the sprite's own texture.
        Assert.Same(own, obj.GetComponent<SpriteRenderer>()!.Material!.GetTexture(KShaderNames.MainTex));
    }

    [Fact]
    public void The_replaced_colour_takes_a_new_material_on_every_enable_and_gives_it_back_on_disable()
    {
        var obj = UIObject("Item");
        var image = obj.AddComponent<Image>();
        var replace = obj.AddComponent<KReplaceColor_Img>();
        replace.color = new Color(1f, 0.8f, 0.2f, 1f);
        obj.SetActive(true);
        var first = image.Material!;
        Assert.Equal(KShaderNames.ReplaceColor, first.ShaderName);
        Assert.Equal(replace.color, first.GetColor(KShaderNames.Color));

        // The image had no material before the effect was enabled, so giving it back means null.
        replace.Enabled = false;
        Assert.Null(image.Material);
        // Written while disabled; the colour is picked up by the new material made on the next
        // enabling.
        replace.color = Color.Red;
        replace.Enabled = true;

        Assert.NotSame(first, image.Material);
        Assert.Equal(Color.Red, image.Material!.GetColor(KShaderNames.Color));
    }

    [Fact]
    public void A_sprite_grey_shows_its_initial_state_and_writing_the_same_value_applies_nothing()
    {
        var obj = SpriteObject("Prop");
        var grey = obj.AddComponent<KSpriteGray>();
        // Writes the field instead of the property, before activation, so it is the activation
        // that must bring the initial state to the material.
        grey.m_IsGray = true;
        obj.SetActive(true);
        var material = obj.GetComponent<SpriteRenderer>()!.Material!;
        Assert.Equal(KShaderNames.UIDefault, material.ShaderName);
        Assert.True(material.IsKeywordEnabled(KShaderNames.KeywordGray));

        grey.IsGray = false;
        Assert.False(material.IsKeywordEnabled(KShaderNames.KeywordGray));
        // An unchanged Version shows that the repeated value did not touch the material, which the
        // keyword alone could not reveal.
        var version = material.Version;
        grey.IsGray = false;
        Assert.Equal(version, material.Version);
    }

    [Fact]
    public void Setting_grey_twice_updates_the_look_once()
    {
        var obj = new SceneObject("Counter");
        var grey = obj.AddComponent<CountingGray>();

        // Of the three writes, the first and the last change the value and the middle one repeats
        // it, giving 2 updates. No renderer is needed, as only the calls are counted.
        grey.IsGray = true;
        grey.IsGray = true;
        grey.IsGray = false;

        Assert.Equal(2, grey.Updates);
    }

    [Fact]
    public void A_grey_image_ignores_taps_and_turning_grey_off_makes_it_tappable_again()
    {
        var obj = UIObject("Level 3");
        var image = obj.AddComponent<KCustomImage>();
        var grey = obj.AddComponent<KImageGray>();
        var clicks = 0;
        image.onClick.AddListener(() => clicks++);
        obj.SetActive(true);
        // KImageGray was given no image; it found the one on its own object.
        Assert.Same(image, grey.mImg);
        Assert.Equal(KShaderNames.UIDefault, image.Material!.ShaderName);
        var point = UIPoint();

        // Greying blocks taps by switching RaycastTarget off, and turning grey off switches it on
        // again, so other code that sets RaycastTarget on such an image competes with this.
        grey.IsGray = true;
        Host.Tap(point);
        Host.RunFrame();
        Assert.Equal(0, clicks);
        Assert.False(image.RaycastTarget);
        Assert.True(image.MaterialForRendering!.IsKeywordEnabled(KShaderNames.KeywordGray));

        grey.IsGray = false;
        Host.Tap(point);
        Host.RunFrame();
        Assert.Equal(1, clicks);
        Assert.False(image.MaterialForRendering!.IsKeywordEnabled(KShaderNames.KeywordGray));
    }

    private sealed class CountingGray : KTextureGray
    {
        public int Updates { get; private set; }

        /// <summary>
        /// Counts and then calls the base, so the count is taken without replacing the normal
        /// behaviour.
        /// </summary>
        public override void updateGray()
        {
            Updates++;
            base.updateGray();
        }
    }
}
