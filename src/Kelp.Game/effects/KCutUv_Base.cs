namespace Kelp.Game.Effects;

/// <summary>A cut-off fill, with a soft or a hard edge.</summary>
public abstract class KCutUv_Base : KShaderUv_Base
{
    /// <summary>是否平滑过渡</summary>
    public bool isSmooth = true;

    protected string ShaderName => isSmooth ? KShaderNames.CutUvAlpha : KShaderNames.CutUv;
}
