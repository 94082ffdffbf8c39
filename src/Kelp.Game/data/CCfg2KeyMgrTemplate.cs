/*
 * Loads parsed rows into a two-level sorted table, outer by first key and inner by second, and
 * answers lookups by the pair or by the first key alone. Init fills it row by row and skips rows
 * that lack a key. Lookups by key go through GetGroup, as does the grouping inside Init, so an
 * override of it affects both.
 */
namespace Kelp.Game.Data;

/// <summary>A table of records keyed by a pair; a repeated pair stops the load.</summary>
public abstract class CCfg2KeyMgrTemplate<TManager, TKey1, TKey2, TItem> : Framework.Singleton<TManager>, IConfigManager
    where TManager : class, new()
    where TKey1 : notnull
    where TKey2 : notnull
    where TItem : class, ITabItemWith2Key<TKey1, TKey2>, new()
{
    protected SortedList<TKey1, SortedList<TKey2, TItem>> m_ItemTable = new(TabKeyComparer<TKey1>.Default);

    public virtual SortedList<TKey1, SortedList<TKey2, TItem>> ItemTable => m_ItemTable;

    public virtual bool Init(string? _text)
    {
        var manager = GetType().Name;
        var rows = TabLoad.ParseRows<TItem>(manager, _text, m_ItemTable.Count > 0, describeText: false);
        if (rows is null)
        {
            return false;
        }

        // Cleared only once parsing has given rows, so a null result above leaves the previous
        // contents in place.
        m_ItemTable.Clear();
        for (var i = 0; i < rows.Count; i++)
        {
            if (!TabLoad.TryGetKey1(manager, rows[i], i, out var key1))
            {
                continue;
            }

            var row = rows[i]!;
            var key2 = row.GetKey2();
            // Checked before the inner table is created, so a row without a second key never
            // leaves an empty group behind.
            if (key2 is null)
            {
                TabLoad.MissingKey(manager, i);
                continue;
            }

            var inner = GetGroup(key1);
            if (inner is null)
            {
                inner = new SortedList<TKey2, TItem>(TabKeyComparer<TKey2>.Default);
                m_ItemTable.Add(key1, inner);
            }

            if (inner.ContainsKey(key2))
            {
                // The rows stored so far stay: the table now counts as loaded.
                TabLoad.MultiKey(manager, key1, key2, i);
                return false;
            }

            inner.Add(key2, row);
        }

        return true;
    }

    public virtual TItem? GetConfig(TKey1 _key1, TKey2 _key2)
    {
        var inner = GetGroup(_key1);
        return inner?.GetValueOrDefault(_key2);
    }

    /// <summary>
    /// Gives null, not an empty table, for an unknown first key; otherwise the live inner table, so
    /// changes to it show in later lookups.
    /// </summary>
    public virtual SortedList<TKey2, TItem>? GetGroup(TKey1 _key1) => m_ItemTable.GetValueOrDefault(_key1);

    public virtual bool Has(TKey1 _key1, TKey2 _key2) => GetGroup(_key1)?.ContainsKey(_key2) ?? false;

    public virtual SortedList<TKey2, TItem>? this[TKey1 _key1] => GetGroup(_key1);

    public virtual TItem? this[TKey1 _key1, TKey2 _key2] => GetConfig(_key1, _key2);
}
