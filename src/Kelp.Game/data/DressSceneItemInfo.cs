namespace Kelp.Game.Data;

/// <summary>One option of a furniture type.</summary>
[Serializable]
public sealed class DressSceneItemInfo : KDressSceneVo
{
    /// <summary>Unique within its type.</summary>
    public int ID;

    public string? FurnitureSprName;

    public string? FurniturePrefName;

    /// <summary>0 free, −1 unlocked by a rewarded video, else a price in coins.</summary>
    public int Price;
}
