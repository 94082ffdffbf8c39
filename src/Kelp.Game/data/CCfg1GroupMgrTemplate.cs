namespace Kelp.Game.Data;

/// <summary>A table of records grouped by one key; each group keeps file order.</summary>
public abstract class CCfg1GroupMgrTemplate<TManager, TKey1, TItem> : Framework.Singleton<TManager>, IConfigManager
    where TManager : class, new()
    where TKey1 : notnull
    where TItem : class, ITabItemWith1Key<TKey1>, new()
{
    protected SortedList<TKey1, List<TItem>> m_ItemTable = new(TabKeyComparer<TKey1>.Default);

    public virtual SortedList<TKey1, List<TItem>> ItemTable => m_ItemTable;

    public virtual bool Init(string? _text)
    {
        var manager = GetType().Name;
        var rows = TabLoad.ParseRows<TItem>(manager, _text, m_ItemTable.Count > 0, describeText: false);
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

            var group = GetGroup(key);
            if (group is null)
            {
                group = [];
                m_ItemTable.Add(key, group);
            }

            group.Add(rows[i]!);
        }

        return true;
    }

    /// <summary>The group under the key, or null (never an empty list) when there is none.</summary>
    public virtual List<TItem>? GetGroup(TKey1 _key) => m_ItemTable.GetValueOrDefault(_key);

    public virtual List<TItem>? this[TKey1 _key] => GetGroup(_key);
}
