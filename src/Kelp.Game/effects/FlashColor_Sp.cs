/*
 * Connects the base class's flash to a SpriteRenderer, which TakeTarget must have found before
 * GiveMaterial can put the flash material on it.
 */
using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>Flashes the sprite renderer of its object.</summary>
public sealed class FlashColor_Sp : FlashColor_Base
{
    public SpriteRenderer? mSp;

    protected override bool HasTarget => mSp is not null;

    protected override bool TakeTarget()
    {
        mSp ??= GetComponent<SpriteRenderer>();
        return mSp is not null;
    }

    protected override void GiveMaterial(Material material) => mSp!.Material = material;
}
