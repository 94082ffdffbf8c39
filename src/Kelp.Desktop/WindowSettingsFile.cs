using System.Text.Json;
using Kelp.Backend.Raylib;
using Kelp.Engine.Core;

namespace Kelp.Desktop;

/// <summary>
/// The window's size, position and fullscreen state between runs, in their own small file in the
/// data folder (the save and the game's settings are not touched by it). A file that cannot be
/// read or makes no sense costs one log line and the default window.
/// </summary>
public static class WindowSettingsFile
{
    public const string FileName = "window.json";

    /// <summary>Beyond this a coordinate is no desktop's.</summary>
    private const int MaxCoordinate = 1 << 16;

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>Last run's placement, or null when there is none or it is broken (then logged once).</summary>
    public static WindowPlacement? Read(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be read ({e.Message}); the window opens at its default place.");
            return null;
        }

        var placement = Parse(text, out var problem);
        if (placement is null)
        {
            Log.Warning($"{path} is ignored: {problem}; the window opens at its default place.");
        }

        return placement;
    }

    /// <summary>The placement in <paramref name="json"/>, or null with the reason.</summary>
    public static WindowPlacement? Parse(string json, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }

            if (Int(root, "x", -MaxCoordinate, MaxCoordinate, out var x, out problem)
                && Int(root, "y", -MaxCoordinate, MaxCoordinate, out var y, out problem)
                && Int(root, "width", WindowPlacer.MinWidth, MaxCoordinate, out var width, out problem)
                && Int(root, "height", WindowPlacer.MinHeight, MaxCoordinate, out var height, out problem))
            {
                var fullscreen = false;
                if (root.TryGetProperty("fullscreen", out var flag))
                {
                    if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        problem = "\"fullscreen\" is not true or false";
                        return null;
                    }

                    fullscreen = flag.GetBoolean();
                }

                return new WindowPlacement(new ScreenRect(x, y, width, height), fullscreen);
            }

            return null;
        }
        catch (JsonException e)
        {
            problem = $"not JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})";
            return null;
        }
    }

    public static string Format(WindowPlacement placement)
    {
        var w = placement.Window;
        return $$"""{ "x": {{w.X}}, "y": {{w.Y}}, "width": {{w.Width}}, "height": {{w.Height}}, "fullscreen": {{(placement.Fullscreen ? "true" : "false")}} }""" + "\n";
    }

    /// <summary>Writes the placement whole (a crash mid-write leaves the old file); a failure is logged, not thrown.</summary>
    public static bool Write(string path, WindowPlacement placement)
    {
        var temporary = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(temporary, Format(placement));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be remembered in {path}: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception) when (e is IOException or UnauthorizedAccessException)
            {
            }

            return false;
        }
    }

    private static bool Int(JsonElement root, string name, int min, int max, out int value, out string problem)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out value))
        {
            problem = $"\"{name}\" is missing or not a whole number";
            return false;
        }

        if (value < min || value > max)
        {
            problem = $"\"{name}\" is {value}, outside {min}…{max}";
            return false;
        }

        problem = string.Empty;
        return true;
    }
}
