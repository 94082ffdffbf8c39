namespace Kelp.Game.Data;

/// <summary>A table of records in file order, read by position.</summary>
public abstract class CCfgListMgrTemplate<TManager, TItem> : Framework.Singleton<TManager>, IConfigManager
    where TManager : class, new()
    where TItem : class, ITabItem, new()
{
    protected List<TItem> m_ItemTable = [];

    public virtual List<TItem> ItemTable => m_ItemTable;

    public virtual bool Init(string? _text)
    {
        var rows = TabLoad.ParseRows<TItem>(GetType().Name, _text, m_ItemTable.Count > 0, describeText: false);
        if (rows is null)
        {
            return false;
        }

        m_ItemTable.Clear();
        foreach (var row in rows)
        {
            if (row is not null)
            {
                m_ItemTable.Add(row);
            }
        }

        return true;
    }

    /// <summary>The record at a position in 0 … count − 1.</summary>
    public virtual TItem this[int _index] => m_ItemTable[_index];
}
