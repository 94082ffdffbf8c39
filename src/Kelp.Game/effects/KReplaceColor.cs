using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>Draws its object in one colour (a highlight); at most one on an object.</summary>
public abstract class KReplaceColor : Component
{
    public Color color = Color.White;
    public Material? mShaderMaterial;

    public virtual void ReplaceColor() => mShaderMaterial?.SetColor(KShaderNames.Color, color);
}
