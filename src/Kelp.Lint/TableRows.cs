using System.Reflection;
using System.Text.Json;
using Kelp.Game.Data;

namespace Kelp.Lint;

/// <summary>One row of a table file as the game reads it, with where it sits for messages.</summary>
public sealed record TableRow<T>(int Line, string Label, JsonElement Json, T Record);

/// <summary>
/// Reads a table file row by row with the game's own JSON mapping, so a bad row is named on its own
/// and the good ones still get their checks.
/// </summary>
internal static class TableRows
{
    private static readonly JsonDocumentOptions DocumentOptions = new();

    /// <summary>The rows that map onto <typeparamref name="T"/>; problems for everything else. Null when the file is not a table at all.</summary>
    public static List<TableRow<T>>? Read<T>(string file, string text, string keyMember, List<LintProblem> problems)
        where T : class
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            problems.Add(new LintProblem(file, "", "", $"invalid JSON at line {(e.LineNumber ?? 0) + 1}: {Trim(e.Message)}"));
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new LintProblem(file, "", "", $"a table is a JSON array of row objects, found {document.RootElement.ValueKind}"));
                return null;
            }

            var rows = new List<TableRow<T>>();
            var line = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                line++;
                var label = LabelOf(element, keyMember, line);
                if (element.ValueKind != JsonValueKind.Object)
                {
                    problems.Add(new LintProblem(file, label, "", $"a row must be a JSON object, found {element.ValueKind}"));
                    continue;
                }

                CheckMembers(file, label, "", element, typeof(T), problems);
                T? record;
                try
                {
                    record = JsonSerializer.Deserialize<T>(element.GetRawText(), KJson.Options);
                }
                catch (JsonException e)
                {
                    problems.Add(new LintProblem(file, label, FieldOf(e.Path), $"does not read as {typeof(T).Name}: {Trim(e.Message)}; the game loads none of this table"));
                    continue;
                }

                if (record is null)
                {
                    problems.Add(new LintProblem(file, label, "", $"does not read as {typeof(T).Name}"));
                    continue;
                }

                rows.Add(new TableRow<T>(line, label, element.Clone(), record));
            }

            return rows;
        }
    }

    /// <summary>Rows are named by their key, or by their position when the key is missing.</summary>
    private static string LabelOf(JsonElement element, string keyMember, int line)
    {
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(keyMember, out var key))
        {
            if (key.ValueKind == JsonValueKind.String && key.GetString() is { Length: > 0 } text)
            {
                return text;
            }

            if (key.ValueKind == JsonValueKind.Number)
            {
                return key.GetRawText();
            }
        }

        return $"row {line}";
    }

    /// <summary>The mapper skips unknown members without a word, so a misspelt one silently leaves its field at the default.</summary>
    private static void CheckMembers(string file, string label, string prefix, JsonElement json, Type type, List<LintProblem> problems)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        foreach (var property in json.EnumerateObject())
        {
            FieldInfo? field = null;
            foreach (var candidate in fields)
            {
                if (candidate.Name == property.Name)
                {
                    field = candidate;
                    break;
                }
            }

            if (field is null)
            {
                problems.Add(new LintProblem(file, label, prefix + property.Name, $"{type.Name} has no field '{property.Name}'; the game ignores it"));
                continue;
            }

            var itemType = ItemTypeOf(field.FieldType);
            if (itemType is null || property.Value.ValueKind != JsonValueKind.Array)
            {
                continue;
            }

            var index = 0;
            foreach (var item in property.Value.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Object)
                {
                    CheckMembers(file, label, $"{prefix}{property.Name}[{index}].", item, itemType, problems);
                }

                index++;
            }
        }
    }

    /// <summary>The record type of a list-of-records field, else null.</summary>
    private static Type? ItemTypeOf(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var item = type.GetGenericArguments()[0];
            return item.IsClass && item != typeof(string) ? item : null;
        }

        return null;
    }

    /// <summary>"$.DelayTime[1]" → "DelayTime[1]".</summary>
    private static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return "";
        }

        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    private static string Trim(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
