/*
 * Turns a level's messages and dialogs into JSON rows and folds compiled rows into the text of a
 * table that may exist already. MessageRows and DialogRows build the rows; Merge parses the old
 * text, drops what the caller's predicate claims, adds the new rows, sorts and prints them. The
 * two order methods have the shape Merge takes for sorting, and Write does the printing, one
 * recursive call per nested value. Nothing here touches a file: text goes in and text comes out.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelp.LevelKit.Source;

namespace Kelp.LevelKit.Compile;

/// <summary>
/// The level tables as the repository keeps them: one row a line, rows in id order. A build replaces
/// the rows a compiled level owns and keeps every other row as it was.
/// </summary>
public static class Tables
{
    public const string LevelTable = "TextAsset/Configs/LevelCfg.json";
    public const string MessageTable = "TextAsset/Configs/MessageBoxCfg.json";
    public const string DialogTable = "TextAsset/Configs/DialogCfg.json";

    private static readonly JsonSerializerOptions Scalars = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static IReadOnlyList<JsonObject> MessageRows(LevelContext level)
    {
        var rows = new List<JsonObject>();
        foreach (var (id, text) in level.Messages)
        {
            rows.Add(new JsonObject { ["ID"] = id, ["LangTxt"] = Languages(l => text[l]) });
        }

        return rows;
    }

    /// <summary>
    /// The four joined fields are parallel lists: the n-th piece of each belongs to the n-th line
    /// of the dialog. Two lines spoken by ids 3 and 5 give a HeadIndex of "3|5" and two pieces in
    /// each text, so a change to one list's order must be made in all of them.
    /// </summary>
    public static IReadOnlyList<JsonObject> DialogRows(LevelContext level)
    {
        var rows = new List<JsonObject>();
        foreach (var dialog in level.Dialogs)
        {
            rows.Add(new JsonObject
            {
                ["ID"] = dialog.Id,
                ["HeadIndex"] = string.Join('|', dialog.Lines.Select(l => l.Who.Id)),
                ["HeadUrl"] = string.Join('|', dialog.Lines.Select(l => l.Who.SpriteFor(l.Face))),
                ["LangTxt"] = Languages(lang => string.Join('|', dialog.Lines.Select(l => l.Text[lang]))),
                ["LangName"] = Languages(lang => string.Join('|', dialog.Lines.Select(l => l.Who.Name[lang]))),
            });
        }

        return rows;
    }

    /// <summary>
    /// The table with the compiled levels' rows in place of what they owned: a level's row by its id,
    /// its messages and dialogs by their range.
    /// </summary>
    public static string Merge(string? existing, IEnumerable<JsonObject> rows, Func<JsonNode, bool> owned, Func<JsonNode, double> order)
    {
        var kept = new List<JsonNode>();
        // Null or blank text counts as an empty table, so the result then holds just the new rows.
        if (!string.IsNullOrWhiteSpace(existing))
        {
            foreach (var row in JsonNode.Parse(existing)!.AsArray())
            {
                if (row is not null && !owned(row))
                {
                    kept.Add(row.DeepClone());
                }
            }
        }

        kept.AddRange(rows.Select(r => (JsonNode)r.DeepClone()));
        // The index breaks ties, so rows of equal order stay as they were listed, kept rows ahead
        // of new ones. Rows whose id cannot be read share double.MaxValue and gather at the end.
        var sorted = kept.Select((row, index) => (row, index)).OrderBy(r => order(r.row)).ThenBy(r => r.index).Select(r => r.row).ToList();
        var text = new StringBuilder("[\n");
        for (var i = 0; i < sorted.Count; i++)
        {
            text.Append("  ");
            Write(text, sorted[i]);
            text.Append(i + 1 < sorted.Count ? ",\n" : "\n");
        }

        return text.Append("]\n").ToString();
    }

    /// <summary>The number a level table's id ("s12") sorts by.</summary>
    public static double LevelOrder(JsonNode row) =>
        double.TryParse(((string?)row["ID"])?.TrimStart('s'), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : double.MaxValue;

    /// <summary>
    /// An ID that is missing, or that does not read as an int (the string "12" included), sorts
    /// last.
    /// </summary>
    public static double IdOrder(JsonNode row) => row["ID"] is JsonValue value && value.TryGetValue<int>(out var id) ? id : double.MaxValue;

    /// <summary>One row on one line: ", " between items and ": " after keys, letters as they are.</summary>
    public static void Write(StringBuilder text, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                text.Append('{');
                var first = true;
                foreach (var (key, value) in obj)
                {
                    text.Append(first ? string.Empty : ", ").Append(JsonSerializer.Serialize(key, Scalars)).Append(": ");
                    Write(text, value);
                    first = false;
                }

                text.Append('}');
                break;
            case JsonArray array:
                text.Append('[');
                for (var i = 0; i < array.Count; i++)
                {
                    text.Append(i == 0 ? string.Empty : ", ");
                    Write(text, array[i]);
                }

                text.Append(']');
                break;
            case null:
                text.Append("null");
                break;
            default:
                // Just plain values get this far, since objects and arrays are taken apart above
                // to control their spacing.
                text.Append(node.ToJsonString(Scalars));
                break;
        }
    }

    /// <summary>
    /// Asks for the text once per language and adds the keys in the order of SourceNode.Languages,
    /// which is the order they are printed in.
    /// </summary>
    private static JsonObject Languages(Func<string, string> text)
    {
        var obj = new JsonObject();
        foreach (var language in SourceNode.Languages)
        {
            obj[language] = text(language);
        }

        return obj;
    }
}
