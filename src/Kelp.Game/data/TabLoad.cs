using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Kelp.Engine.Core;

namespace Kelp.Game.Data;

/// <summary>The steps every table template shares when it loads its text.</summary>
internal static class TabLoad
{
    private const string Prefix = "[ERROR] Failed to init TabManager:";

    /// <summary>
    /// Checks the text and the table's state, then parses the rows; null (after an error line) when
    /// the table must not be loaded. A text that is not an array of row objects loads nothing.
    /// </summary>
    public static List<TItem?>? ParseRows<TItem>(string manager, string? text, bool isLoaded, bool describeText)
        where TItem : class
    {
        if (text is null)
        {
            Log.Error($"{Prefix}{manager}, text is null");
            return null;
        }

        if (isLoaded)
        {
            Log.Error($"{Prefix}{manager}, already inited" + (describeText ? $" (text of {text.Length} characters)" : ""));
            return null;
        }

        try
        {
            var rows = JsonSerializer.Deserialize<List<TItem?>>(text, KJson.Options);
            if (rows is null)
            {
                Log.Error($"{Prefix}{manager}, text is not a JSON array of rows");
            }

            return rows;
        }
        catch (JsonException e)
        {
            Log.Error($"{Prefix}{manager}, text is not a JSON array of {typeof(TItem).Name} rows: {e.Message}");
            return null;
        }
        catch (NotSupportedException e)
        {
            Log.Error($"{Prefix}{manager}, rows cannot be read as {typeof(TItem).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The row's first key; a null row or a row without its key is reported and skipped.</summary>
    public static bool TryGetKey1<TKey>(string manager, ITabItemWith1Key<TKey>? row, int index, [MaybeNullWhen(false)] out TKey key)
    {
        if (row is null)
        {
            Log.Error($"{Prefix}{manager}, empty row, line:{index + 1}");
            key = default;
            return false;
        }

        key = row.GetKey1();
        if (key is null)
        {
            MissingKey(manager, index);
            return false;
        }

        return true;
    }

    public static void MissingKey(string manager, int index) =>
        Log.Error($"{Prefix}{manager}, row without a key, line:{index + 1}");

    public static void MultiKey(string manager, object key, int index) =>
        Log.Error($"{Prefix}{manager}, multi key:{key}, line:{index + 1}");

    public static void MultiKey(string manager, object key1, object key2, int index) =>
        Log.Error($"{Prefix}{manager}, multi key1:{key1}, key2:{key2}, line:{index + 1}");
}
