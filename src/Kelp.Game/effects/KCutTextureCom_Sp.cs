/*
 * Gives the base cycle its frame count and drawing step; the base advances mIndex and calls
 * UpdateTexture after each interval.
 */
using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>Cycles a sprite renderer through <see cref="spArray"/>.</summary>
public sealed class KCutTextureCom_Sp : KCutTextureCom
{
    public Sprite?[] spArray = [];
    public SpriteRenderer? mSpr;

    protected override void OnCreated()
    {
        mArrayLength = spArray.Length;
        mSpr = GetComponent<SpriteRenderer>();
    }

    public override void UpdateTexture()
    {
        // Skips the draw if spArray was later swapped for a shorter one.
        if (mSpr is not null && mIndex < spArray.Length)
        {
            mSpr.Sprite = spArray[mIndex];
        }
    }
}
