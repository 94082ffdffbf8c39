using System.Text.Json;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;

namespace Kelp.Game.Framework;

/// <summary>
/// Build-time secrets that can be replaced without a rebuild: the save cipher key and the SDK
/// configuration key. Environment variables win over the optional settings file in the data
/// directory, which wins over the built-in values. The keys themselves are never logged.
/// </summary>
public sealed class KelpSettings
{
    public const string SaveKeyVariable = "KELP_SAVE_KEY";
    public const string SdkKeyVariable = "KELP_SDK_KEY";
    public const string FileName = "kelp-settings.json";

    private static readonly object Gate = new();
    private static KelpSettings? _current;

    private const string BuiltInSaveKey = "RondoBix";
    private const string BuiltInSdkKey = "pxvdrsLockWord";

    public KelpSettings(string saveKey = BuiltInSaveKey, string sdkKey = BuiltInSdkKey)
    {
        SaveKey = saveKey;
        SdkKey = sdkKey;
    }

    /// <summary>Key of the save file's cipher.</summary>
    public string SaveKey { get; }

    /// <summary>Key of the SDK configuration resources.</summary>
    public string SdkKey { get; }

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
        var (saveKey, sdkKey) = dataDirectory is null ? default : ReadFile(Path.Combine(dataDirectory, FileName));
        return new KelpSettings(
            Pick(environment(SaveKeyVariable), saveKey, BuiltInSaveKey),
            Pick(environment(SdkKeyVariable), sdkKey, BuiltInSdkKey));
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
    private static (string? SaveKey, string? SdkKey) ReadFile(string path)
    {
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
                Log.Warning($"Settings file '{path}' does not hold a JSON object; using the other settings.");
                return default;
            }

            return (StringMember(root, "SaveKey", path), StringMember(root, "SdkKey", path));
        }
        catch (JsonException e)
        {
            // The message could quote the file's text, so only the position is reported.
            Log.Warning($"Settings file '{path}' is not valid JSON (line {e.LineNumber + 1}); using the other settings.");
        }
        catch (IOException e)
        {
            Log.Warning($"Settings file '{path}' could not be read ({e.GetType().Name}); using the other settings.");
        }
        catch (UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' may not be read; using the other settings.");
        }

        return default;
    }

    private static string? StringMember(JsonElement root, string name, string path)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return null;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString();
        }

        Log.Warning($"Settings file '{path}': member '{name}' is not a string; ignored.");
        return null;
    }

    private static string? DataDirectoryOfRun()
    {
        try
        {
            return World.Current?.Platform.DataDirectory ?? DesktopPlatformServices.DefaultDataDirectory();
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
