namespace Kelp.Game.Data;

/// <summary>One furniture type of the decoration room and its options.</summary>
[Serializable]
public sealed class FurnitureVo : ITabItemWith1Key<int>, KDressSceneVo
{
    public int FurnitureTypeID;

    /// <summary>ID of the option chosen on a first run; 0 for none.</summary>
    public int ChooseDefaultIndex;

    /// <summary>Camera position along the room at which the type is shown.</summary>
    public double FurniturePrefProcess;

    /// <summary>Sprite of the type's icon and name of its display root in the room.</summary>
    public string? FurnitureStylePath;

    public List<DressSceneItemInfo>? Furniture;

    public int GetKey1() => FurnitureTypeID;
}
