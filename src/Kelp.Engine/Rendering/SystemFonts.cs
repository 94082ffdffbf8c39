using System.Diagnostics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// Fonts installed on the machine, found through fontconfig (<c>fc-match</c>). Answers are cached for
/// the run. When no font file can be found the face has no path and the renderer's built-in font is
/// used, with one log line saying so.
/// </summary>
public static class SystemFonts
{
    private static readonly Dictionary<string, FontFace> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The plain sans-serif face for Latin texts.</summary>
    public static FontFace Default => ForLanguage("en");

    /// <summary>A face for texts in a language: a CJK-capable one for Chinese, Japanese and Korean when installed.</summary>
    public static FontFace ForLanguage(string language)
    {
        var fcLang = FontconfigLanguage(language);
        lock (Gate)
        {
            if (Cache.TryGetValue(fcLang, out var cached))
            {
                return cached;
            }

            var face = Find(fcLang);
            Cache[fcLang] = face;
            return face;
        }
    }

    /// <summary>True for languages whose texts need CJK glyphs.</summary>
    public static bool IsCjk(string language) => FontconfigLanguage(language) is "zh-cn" or "zh-tw" or "ja" or "ko";

    /// <summary>A fontconfig language tag: "zh-Hant"/"zh-TW" become "zh-tw", "ja-JP" becomes "ja", unknown ones "en".</summary>
    internal static string FontconfigLanguage(string language)
    {
        var tag = language.Trim().Replace('_', '-').ToLowerInvariant();
        if (tag.StartsWith("zh", StringComparison.Ordinal))
        {
            return tag.Contains("hant", StringComparison.Ordinal) || tag.EndsWith("-tw", StringComparison.Ordinal) || tag.EndsWith("-hk", StringComparison.Ordinal) || tag.EndsWith("-mo", StringComparison.Ordinal)
                ? "zh-tw"
                : "zh-cn";
        }

        var dash = tag.IndexOf('-');
        var primary = dash < 0 ? tag : tag[..dash];

        // Only plain letters reach fontconfig's pattern, so no input can change what is asked.
        foreach (var c in primary)
        {
            if (c is < 'a' or > 'z')
            {
                return "en";
            }
        }

        return primary.Length is 2 or 3 ? primary : "en";
    }

    private static FontFace Find(string fcLang)
    {
        var cjk = fcLang is "zh-cn" or "zh-tw" or "ja" or "ko";
        var name = "sans-serif:lang=" + fcLang;
        string? file = null;
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add(cjk ? "%{file}\n%{lang}" : "%{file}");
            start.ArgumentList.Add(name);
            using var process = Process.Start(start);
            if (process is not null)
            {
                var output = process.StandardOutput.ReadToEnd();
                process.WaitForExit(5000);
                var lines = output.Split('\n', 2);
                var path = lines[0].Trim();
                var covers = !cjk || (lines.Length > 1 && CoversLanguage(lines[1], fcLang));
                if (path.Length > 0 && File.Exists(path) && covers)
                {
                    file = path;
                }
                else if (path.Length > 0 && cjk && !covers)
                {
                    Log.Warning($"No installed font covers '{fcLang}' (fontconfig offered {path}); install one such as fonts-wqy-microhei. Texts in it use the default font.");
                    return Default;
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"fontconfig could not be asked for '{name}' ({e.Message}); texts use the built-in font.");
        }

        if (file is null)
        {
            Log.Warning($"No font file found for '{name}'; texts use the built-in font.");
        }

        return new FontFace(name, file, cjk && file is not null);
    }

    private static bool CoversLanguage(string langs, string fcLang)
    {
        foreach (var lang in langs.Split('|'))
        {
            if (lang.Trim() == fcLang)
            {
                return true;
            }
        }

        return false;
    }
}
