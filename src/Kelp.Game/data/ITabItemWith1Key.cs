/*
 * Table records supply their own key, as FabaoVo returns its ID.
 */
namespace Kelp.Game.Data;

public interface ITabItemWith1Key<TKey1> : ITabItem
{
    TKey1 GetKey1();
}
