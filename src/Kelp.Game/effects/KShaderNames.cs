namespace Kelp.Game.Effects;

/// <summary>The game's shader names, properties and keywords that the effect components drive.</summary>
public static class KShaderNames
{
    public const string FlashWhite = "Custom/FlashWhite";
    public const string CutUvAlpha = "Custom/CutUv_Alpha";
    public const string CutUv = "Custom/CutUv";
    public const string SinShader = "Custom/SinShader";
    public const string ReplaceColor = "Custom/ReplaceColor";
    public const string UIDefault = "KelpUI-Default/Default";

    public const string FillAmount = "_FillAmount";
    public const string MainTex = "_MainTex";
    public const string Color = "_Color";

    /// <summary>Seconds of game time, fed to the wave shader by its components.</summary>
    public const string Time = "_Time";

    /// <summary>
    /// The sprite's place in its texture (left, top, right, bottom as 0…1 in a colour), so the cut and the
    /// wave work in the sprite's own coordinates when it sits in an atlas.
    /// </summary>
    public const string SpriteUvRect = "_SpriteUvRect";

    /// <summary>1 when "_MainTex" is set and replaces the drawn picture.</summary>
    public const string MainTexOwn = "_MainTexOwn";

    public const string KeywordV = "KELP_MATH_V";
    public const string KeywordH = "KELP_MATH_H";
    public const string KeywordGray = "RENDER_QXUI_ISGRAY";
}
