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
            Log.Error($"{Prefix}{manager}, {FileOf(manager)}{Where(e)}: text is not a JSON array of {typeof(TItem).Name} rows: {Reason(e)}");
            return null;
        }
        catch (NotSupportedException e)
        {
            Log.Error($"{Prefix}{manager}, rows cannot be read as {typeof(TItem).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The table's file, so a level author knows which one to open.</summary>
    internal static string FileOf(string manager)
    {
        foreach (var table in KConfigTables.All)
        {
            if (table.Name is { } name && table.Manager().GetType().Name == manager)
            {
                return "TextAsset/" + name + ".json";
            }
        }

        return "its table";
    }

    /// <summary>"$[3].DelayTime" as the row and field a person reads: ", row 4, field 'DelayTime'".</summary>
    private static string Where(JsonException e)
    {
        if (e.Path is not { Length: > 2 } path || !path.StartsWith("$[", StringComparison.Ordinal))
        {
            return string.Empty;
        }

        var close = path.IndexOf(']', StringComparison.Ordinal);
        if (close < 0 || !int.TryParse(path.AsSpan(2, close - 2), out var index))
        {
            return string.Empty;
        }

        var field = path[(close + 1)..].TrimStart('.');
        return field.Length == 0 ? $", row {index + 1}" : $", row {index + 1}, field '{field}'";
    }

    /// <summary>The parser's message without the position it already gave (path, line, byte).</summary>
    private static string Reason(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>The row's first key; a null row or a row without its key is reported and skipped.</summary>
    public static bool TryGetKey1<TKey>(string manager, ITabItemWith1Key<TKey>? row, int index, [MaybeNullWhen(false)] out TKey key)
    {
        if (row is null)
        {
            Log.Error($"{Prefix}{manager}, empty row, line:{index + 1} ({FileOf(manager)}, row {index + 1})");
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
        Log.Error($"{Prefix}{manager}, row without a key, line:{index + 1} ({FileOf(manager)}, row {index + 1})");

    public static void MultiKey(string manager, object key, int index) =>
        Log.Error($"{Prefix}{manager}, multi key:{key}, line:{index + 1} ({FileOf(manager)}, row {index + 1}, key '{key}')");

    public static void MultiKey(string manager, object key1, object key2, int index) =>
        Log.Error($"{Prefix}{manager}, multi key1:{key1}, key2:{key2}, line:{index + 1} ({FileOf(manager)}, row {index + 1}, keys '{key1}', '{key2}')");
}
