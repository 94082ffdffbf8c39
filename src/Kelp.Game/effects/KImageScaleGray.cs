namespace Kelp.Game.Effects;

/// <summary>A press button on a UI image that greys the image once tapped, which also stops its taps.</summary>
public sealed class KImageScaleGray : KClickScale_Texture
{
    public KImageGray? mKImageGray;

    protected override void OnCreate() => mKImageGray = GetComponent<KImageGray>();

    public override void ResponseClick()
    {
        onClick.Invoke();
        mKImageGray ??= GetComponent<KImageGray>();
        if (mKImageGray is not null)
        {
            mKImageGray.IsGray = true;
        }
    }
}
