namespace Kelp.Game.Data;

/// <summary>One treasure.</summary>
[Serializable]
public sealed class FabaoVo : ITabItemWith1Key<int>, KDressSceneVo
{
    public int ID;

    public string? FaBaoSpPath;

    public string? FaBaoPrefPath;

    /// <summary>Chosen and unlocked on a first run.</summary>
    public bool IsDefault;

    /// <summary>0 free, −1 unlocked by a rewarded video, else a price in coins.</summary>
    public int Price;

    public int GetKey1() => ID;
}
