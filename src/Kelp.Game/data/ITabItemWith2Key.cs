/*
 * Adds a second key to a record, which must still implement GetKey1.
 */
namespace Kelp.Game.Data;

public interface ITabItemWith2Key<TKey1, TKey2> : ITabItemWith1Key<TKey1>
{
    TKey2 GetKey2();
}
