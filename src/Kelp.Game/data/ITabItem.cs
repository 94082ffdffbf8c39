namespace Kelp.Game.Data;

/// <summary>Marker of every table record.</summary>
public interface ITabItem
{
}
