using System.Diagnostics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>
/// The system fonts texts use, found once through fontconfig: a sans-serif face in regular and bold,
/// and a CJK-capable pair for texts with Chinese, Japanese or Korean characters. When no CJK font is
/// installed the log says so once and those texts fall back to the regular faces.
/// </summary>
public sealed class FontLibrary
{
    private static readonly Lock DefaultGate = new();
    private static FontLibrary? _default;

    private readonly Func<string, string?> _match;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, FontMetrics> _metrics = [];
    private Faces? _faces;

    /// <param name="match">Finds the file for a fontconfig pattern; null when nothing matches.</param>
    public FontLibrary(Func<string, string?> match) => _match = match;

    /// <summary>The library texts use unless given a font; it asks fc-match.</summary>
    public static FontLibrary Default
    {
        get
        {
            lock (DefaultGate)
            {
                return _default ??= new FontLibrary(FcMatch);
            }
        }

        set
        {
            lock (DefaultGate)
            {
                _default = value;
            }
        }
    }

    /// <summary>
    /// Finds the default library's faces and reads their metrics on a worker, so the first text drawn
    /// does not wait for fontconfig and the font files; whoever needs them first waits for what is left.
    /// </summary>
    public static Task WarmUp() => Task.Run(static () =>
    {
        try
        {
            var library = Default;
            library.MetricsOf(library.Regular);
            library.MetricsOf(library.Bold);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The frame's thread meets the same problem when it asks, and says so there.
        }
    });

    public FontFace Regular => Load().Regular;

    public FontFace Bold => Load().Bold;

    /// <summary>The CJK regular face, or <see cref="Regular"/> when none is installed.</summary>
    public FontFace CjkRegular => Load().CjkRegular;

    public FontFace CjkBold => Load().CjkBold;

    public bool HasCjkFont => Load().CjkRegular.CoversCjk;

    /// <summary>The face for a text: CJK-capable when it holds CJK characters.</summary>
    public FontFace Pick(bool cjk, bool bold)
    {
        var faces = Load();
        return cjk ? (bold ? faces.CjkBold : faces.CjkRegular) : (bold ? faces.Bold : faces.Regular);
    }

    /// <summary>Glyph metrics of a face's file (fixed metrics for a face without one). Read once per file.</summary>
    public FontMetrics MetricsOf(FontFace face)
    {
        var path = face.FilePath;
        if (path is null)
        {
            return FontMetrics.Fixed;
        }

        lock (_gate)
        {
            if (_metrics.TryGetValue(path, out var known))
            {
                return known;
            }

            FontMetrics metrics;
            try
            {
                metrics = FontMetrics.Load(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"Font '{path}' could not be read ({e.Message}); texts in it are measured with fixed metrics.");
                metrics = FontMetrics.Fixed;
            }

            _metrics[path] = metrics;
            return metrics;
        }
    }

    /// <summary>Whether a text needs the CJK face.</summary>
    public static bool ContainsCjk(string text)
    {
        foreach (var c in text)
        {
            if (FontMetrics.IsWide(c))
            {
                return true;
            }
        }

        return false;
    }

    private Faces Load()
    {
        lock (_gate)
        {
            return _faces ??= Find();
        }
    }

    private Faces Find()
    {
        var regularPath = _match("sans-serif");
        var boldPath = _match("sans-serif:bold") ?? regularPath;
        if (regularPath is null)
        {
            Log.Warning("No system font was found through fontconfig (fc-match 'sans-serif'); texts use the renderer's built-in font and fixed metrics.");
        }

        var regular = new FontFace("sans-serif", regularPath, false);
        var bold = new FontFace("sans-serif:bold", boldPath, false);
        var cjkPath = _match("sans-serif:lang=zh-cn");
        if (cjkPath is null || !CoversCjk(cjkPath))
        {
            Log.Warning("No CJK-capable font is installed (fc-match 'sans-serif:lang=zh-cn' found none): texts with Chinese, Japanese or Korean characters use "
                + (regularPath ?? "the built-in font") + " and may show placeholder glyphs. Installing a CJK font (for example fonts-wqy-microhei) fixes this.");
            return new Faces(regular, bold, regular, bold);
        }

        var cjkBoldPath = _match("sans-serif:bold:lang=zh-cn");
        if (cjkBoldPath is null || !CoversCjk(cjkBoldPath))
        {
            cjkBoldPath = cjkPath;
        }

        Log.Info($"Fonts: {regularPath ?? "built-in"} (bold {boldPath ?? "built-in"}), CJK {cjkPath} (bold {cjkBoldPath}).");
        return new Faces(regular, bold, new FontFace("sans-serif:lang=zh-cn", cjkPath, true), new FontFace("sans-serif:bold:lang=zh-cn", cjkBoldPath, true));
    }

    private bool CoversCjk(string path)
    {
        if (!_metrics.TryGetValue(path, out var metrics))
        {
            try
            {
                metrics = FontMetrics.Load(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return false;
            }

            _metrics[path] = metrics;
        }

        // The fallback fontconfig answers with may lack CJK glyphs; "中" and "あ" tell.
        return metrics.HasGlyph(0x4E2D) && metrics.HasGlyph(0x3042);
    }

    /// <summary>Asks fontconfig for the file of a fixed pattern; null when fc-match is missing or finds no file.</summary>
    public static string? FcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            var file = output.Trim();
            return process.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private sealed record Faces(FontFace Regular, FontFace Bold, FontFace CjkRegular, FontFace CjkBold);
}
