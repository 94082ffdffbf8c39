using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kelp.Game.Data;

/// <summary>
/// The JSON mapping of tables and the save: records are read by public field name (case-sensitive,
/// unknown members skipped, missing members left at the constructor's values) and written compactly
/// in field order.
/// </summary>
public static class KJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Texts stay readable in the file: this JSON is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);
}
