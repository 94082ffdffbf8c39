namespace Kelp.Game.Data;

/// <summary>Key order of the tables: numbers numerically, texts by ordinal comparison ("s10" before "s2").</summary>
public static class TabKeyComparer<TKey>
{
    public static readonly IComparer<TKey> Default = typeof(TKey) == typeof(string)
        ? (IComparer<TKey>)StringComparer.Ordinal
        : Comparer<TKey>.Default;
}
