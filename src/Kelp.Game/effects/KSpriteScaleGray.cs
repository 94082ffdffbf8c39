namespace Kelp.Game.Effects;

/// <summary>A press button on a sprite that turns grey once tapped (after its listeners ran): the level's props.</summary>
public sealed class KSpriteScaleGray : KClickScale_Texture
{
    public KSpriteGray? mKSpriteGray;

    /// <summary>Also greys every sprite grey below the object.</summary>
    public bool isIteraChild;

    public KSpriteGray[]? mKSpriteGrayArray;
    public int mKSpriteCount;

    protected override void OnCreate() => mKSpriteGray = GetComponent<KSpriteGray>();

    public override void ResponseClick()
    {
        onClick.Invoke();
        ChangeGray(true);
    }

    public void ChangeGray(bool _isGray)
    {
        mKSpriteGray ??= GetComponent<KSpriteGray>();
        if (mKSpriteGray is not null)
        {
            mKSpriteGray.IsGray = _isGray;
        }

        if (!isIteraChild)
        {
            return;
        }

        // Collected once: the children active at the first use are the ones greyed from then on.
        if (mKSpriteGrayArray is null)
        {
            mKSpriteGrayArray = [.. SceneObject.GetComponentsInChildren<KSpriteGray>()];
            mKSpriteCount = mKSpriteGrayArray.Length;
        }

        for (var i = 0; i < mKSpriteCount; i++)
        {
            mKSpriteGrayArray[i].IsGray = _isGray;
        }
    }
}
