namespace Kelp.Game.Data;

/// <summary>A table of records with one unique key each; the first row with a key wins.</summary>
public abstract class CCfg1KeyMgrTemplate<TManager, TKey, TItem> : Framework.Singleton<TManager>, IConfigManager
    where TManager : class, new()
    where TKey : notnull
    where TItem : class, ITabItemWith1Key<TKey>, new()
{
    protected SortedList<TKey, TItem> m_ItemTable = new(TabKeyComparer<TKey>.Default);

    /// <summary>The live table in key order (not a copy).</summary>
    public virtual SortedList<TKey, TItem> ItemTable => m_ItemTable;

    public virtual bool Init(string? _text)
    {
        var manager = GetType().Name;
        var rows = TabLoad.ParseRows<TItem>(manager, _text, m_ItemTable.Count > 0, describeText: true);
        if (rows is null)
        {
            return false;
        }

        m_ItemTable.Clear();
        for (var i = 0; i < rows.Count; i++)
        {
            if (!TabLoad.TryGetKey1(manager, rows[i], i, out var key))
            {
                continue;
            }

            if (m_ItemTable.ContainsKey(key))
            {
                TabLoad.MultiKey(manager, key, i);
                continue;
            }

            m_ItemTable.Add(key, rows[i]!);
        }

        return true;
    }

    /// <summary>The stored record itself, or null.</summary>
    public virtual TItem? GetConfig(TKey _key) => m_ItemTable.GetValueOrDefault(_key);

    public virtual bool Has(TKey _key) => m_ItemTable.ContainsKey(_key);

    public virtual TItem? this[TKey _key] => GetConfig(_key);
}
