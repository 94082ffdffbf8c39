/*
 * Connects the base class's flash to a UI Image: TakeTarget looks one up unless already set, and
 * GiveMaterial relies on that lookup having succeeded.
 */
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;

namespace Kelp.Game.Effects;

/// <summary>Flashes the UI image of its object.</summary>
public sealed class FlashColor_Img : FlashColor_Base
{
    public Image? mImg;

    protected override bool HasTarget => mImg is not null;

    protected override bool TakeTarget()
    {
        mImg ??= GetComponent<Image>();
        return mImg is not null;
    }

    protected override void GiveMaterial(Material material) => mImg!.Material = material;
}
