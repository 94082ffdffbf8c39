namespace Kelp.Game.Data;

/// <summary>Marker of the decoration records (furniture types and options, treasures).</summary>
public interface KDressSceneVo
{
}
