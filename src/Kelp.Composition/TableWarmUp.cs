using System.Text.Json;
using Kelp.Game.Data;

namespace Kelp.Composition;

/// <summary>
/// Readies the JSON reader for the rows of every configuration table on a worker, while the window
/// opens: the first table read then only reads, instead of first working out how its rows are built
/// (most of the first read's time otherwise, on the frame's thread).
/// </summary>
public static class TableWarmUp
{
    /// <summary>The row type of each table manager in the game (the last type argument of its template).</summary>
    public static IReadOnlyList<Type> RowTypes() => Rows.Value;

    private static readonly Lazy<Type[]> Rows = new(FindRowTypes);

    public static Task Start() => Task.Run(static () =>
    {
        foreach (var row in RowTypes())
        {
            // An empty row is enough for the reader to build what reading rows of this type takes.
            JsonSerializer.Deserialize("[{}]", typeof(List<>).MakeGenericType(row), KJson.Options);
        }
    });

    private static Type[] FindRowTypes()
    {
        var rows = new List<Type>();
        foreach (var type in typeof(IConfigManager).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(IConfigManager).IsAssignableFrom(type))
            {
                continue;
            }

            for (var b = type.BaseType; b is not null; b = b.BaseType)
            {
                if (b.IsGenericType && typeof(IConfigManager).IsAssignableFrom(b) && b.GetGenericArguments() is [.., var row] && row.IsClass && !rows.Contains(row))
                {
                    rows.Add(row);
                    break;
                }
            }
        }

        return [.. rows];
    }
}
