using System.Text.Json;
using Kelp.Engine.Core;

namespace Kelp.Game.Framework;

/// <summary>
/// Build-time secrets that can be replaced without a rebuild: the save cipher key and the SDK
/// configuration key. Environment variables win over the optional settings file in the data
/// directory, which wins over the built-in values. The keys themselves are never logged. A settings
/// file that cannot be used is reported as an error and remembered, so a save that then fails to
/// decipher can say why.
/// </summary>
public sealed class KelpSettings
{
    public const string SaveKeyVariable = "KELP_SAVE_KEY";
    public const string SdkKeyVariable = "KELP_SDK_KEY";
    public const string FileName = "kelp-settings.json";

    private static readonly object Gate = new();
    private static KelpSettings? _current;

    /// <summary>The save key every build shipped with; a save written under it stays readable whatever key is configured.</summary>
    public const string BuiltInSaveKey = "RondoBix";

    private const string BuiltInSdkKey = "pxvdrsLockWord";

    public KelpSettings(string saveKey = BuiltInSaveKey, string sdkKey = BuiltInSdkKey, string? fileProblem = null)
    {
        SaveKey = saveKey;
        SdkKey = sdkKey;
        FileProblem = fileProblem;
    }

    /// <summary>Key of the save file's cipher.</summary>
    public string SaveKey { get; }

    /// <summary>Key of the SDK configuration resources.</summary>
    public string SdkKey { get; }

    /// <summary>Why the settings file was not used (it is invalid or unreadable); null when it was, or when there is none.</summary>
    public string? FileProblem { get; }

    /// <summary>The settings of this run: loaded on first use from the environment and the data directory.</summary>
    public static KelpSettings Current
    {
        get
        {
            lock (Gate)
            {
                return _current ??= Load(DataDirectoryOfRun(), Environment.GetEnvironmentVariable);
            }
        }

        set
        {
            lock (Gate)
            {
                _current = value;
            }
        }
    }

    /// <summary>Forgets the settings of an earlier run; the next read loads them again.</summary>
    internal static void Forget()
    {
        lock (Gate)
        {
            _current = null;
        }
    }

    public static KelpSettings Load(string? dataDirectory, Func<string, string?> environment)
    {
        string? problem = null;
        var (saveKey, sdkKey) = dataDirectory is null ? default : ReadFile(Path.Combine(dataDirectory, FileName), out problem);
        if (problem is not null)
        {
            Log.Error($"{problem}; its keys are not used, so a save enciphered with its key cannot be read until the file is repaired.");
        }

        return new KelpSettings(
            Pick(environment(SaveKeyVariable), saveKey, BuiltInSaveKey),
            Pick(environment(SdkKeyVariable), sdkKey, BuiltInSdkKey),
            problem);
    }

    private static string Pick(string? fromEnvironment, string? fromFile, string builtIn)
    {
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        return string.IsNullOrEmpty(fromFile) ? builtIn : fromFile;
    }

    /// <summary>The file holds one JSON object with the optional string members "SaveKey" and "SdkKey".</summary>
    private static (string? SaveKey, string? SdkKey) ReadFile(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            return default;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"Settings file '{path}' does not hold a JSON object";
                return default;
            }

            var saveKey = StringMember(root, "SaveKey", path, ref problem);
            var sdkKey = StringMember(root, "SdkKey", path, ref problem);
            return (saveKey, sdkKey);
        }
        catch (JsonException e)
        {
            // The message could quote the file's text, so only the position is reported.
            problem = $"Settings file '{path}' is not valid JSON (line {e.LineNumber + 1})";
        }
        catch (IOException e)
        {
            problem = $"Settings file '{path}' could not be read ({e.GetType().Name})";
        }
        catch (UnauthorizedAccessException)
        {
            problem = $"Settings file '{path}' may not be read";
        }

        return default;
    }

    private static string? StringMember(JsonElement root, string name, string path, ref string? problem)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return null;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString();
        }

        problem ??= $"Settings file '{path}': member '{name}' is not a string";
        return null;
    }

    /// <summary>The running world's data directory; with no world there is no settings file (never the user's own folder).</summary>
    private static string? DataDirectoryOfRun()
    {
        try
        {
            return World.Current?.Platform.DataDirectory;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
