using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Assets;

/// <summary>Small shared operations: level numbers, languages and localised texts, typing time, asset names, curves, copies.</summary>
public static class Utils
{
    /// <summary>The last run of decimal digits as a number; −1 without digits (and for a run beyond 32 bits).</summary>
    public static int GetNumByStr(string? _text)
    {
        if (_text is null)
        {
            return -1;
        }

        var end = _text.Length - 1;
        while (end >= 0 && !char.IsAsciiDigit(_text[end]))
        {
            end--;
        }

        if (end < 0)
        {
            return -1;
        }

        var start = end;
        while (start > 0 && char.IsAsciiDigit(_text[start - 1]))
        {
            start--;
        }

        return int.TryParse(_text.AsSpan(start, end - start + 1), out var number) ? number : -1;
    }

    /// <summary>Absolute value; the smallest 32-bit integer stays negative.</summary>
    public static int MathfAbs(int _value) => _value < 0 ? unchecked(-_value) : _value;

    public static float MathfAbs(float _value) => MathF.Abs(_value);

    /// <summary>The part after the last "/".</summary>
    public static string GetNameByPath(string _path)
    {
        var slash = _path.LastIndexOf('/');
        return slash < 0 ? _path : _path[(slash + 1)..];
    }

    /// <summary>
    /// Typing time of a dialog line: 0.05 s per character the player sees typed, spaces included;
    /// rich-text tags ("&lt;" to "&gt;") are not typed out, so they are not counted.
    /// </summary>
    public static float GetTimeByStr(string _text)
    {
        var inTag = false;
        var count = 0;
        foreach (var c in _text)
        {
            if (c == '<')
            {
                inTag = true;
            }
            else if (c == '>')
            {
                inTag = false;
            }
            else if (!inTag)
            {
                count++;
            }
        }

        return count * 0.05f;
    }

    /// <summary>Length in seconds of the controller's first clip; 0 without a controller.</summary>
    public static float GetAnimLength(Kelp.Engine.Animation.Animator? _animator) => _animator?.FirstClipLength ?? 0f;

    /// <summary>The device's language as one of "zh-cn", "zh-hk", "jp", "ko", "en".</summary>
    public static string SystemLanguage => LanguageCodeOf(World.Current?.Platform.SystemLanguage);

    /// <summary>Maps a system language tag ("zh-CN", "zh-Hant-TW", "ja", "ko-KR") to a language code.</summary>
    public static string LanguageCodeOf(string? _tag)
    {
        if (string.IsNullOrEmpty(_tag))
        {
            return "en";
        }

        var parts = _tag.Replace('_', '-').ToLowerInvariant().Split('-');
        switch (parts[0])
        {
            case "zh":
                foreach (var part in parts)
                {
                    if (part is "hant" or "tw" or "hk" or "mo")
                    {
                        return "zh-hk";
                    }
                }

                return "zh-cn";
            case "ja":
                return "jp";
            case "ko":
                return "ko";
            default:
                return "en";
        }
    }

    /// <summary>The map's text for the language, else its "en" text; empty (reported) when it has neither.</summary>
    public static string GetLang(string _lang, Dictionary<string, string>? _dic)
    {
        if (_dic is not null)
        {
            if (_dic.TryGetValue(_lang, out var text) || _dic.TryGetValue("en", out text))
            {
                return text;
            }
        }

        KDebug.LogWarning("多语言文本缺少 " + _lang + " 和 en");
        return "";
    }

    /// <summary>
    /// The short name of an asset path: cut at the first ".", then the last two path segments
    /// ("…/Res/UIPanels/UIPanel_Start.prefab" gives "UIPanels/UIPanel_Start").
    /// </summary>
    public static string ClipAeetPathKelp(string _path)
    {
        if (!_path.Contains('/') || !_path.Contains('.'))
        {
            return _path;
        }

        var cut = _path[.._path.IndexOf('.')];
        var last = cut.LastIndexOf('/');
        if (last <= 0)
        {
            return cut;
        }

        var previous = cut.LastIndexOf('/', last - 1);
        return previous < 0 ? cut : cut[(previous + 1)..];
    }

    /// <summary>Points of a quadratic Bézier curve from origin to target around the control point; the count must be positive.</summary>
    public static List<Vector3> GetBersaier2(int _count, Vector3 _origin, Vector3 _target, Vector3 _p, Transform? _parent)
    {
        var points = new List<Vector3>(_count + 1);
        var t = 0f;
        var step = 1f / _count;
        do
        {
            var u = 1f - t;
            var point = (u * u * _origin) + (2f * t * u * _p) + (t * t * _target);
            points.Add(point with { Z = 0f });
            t += step;
        }
        while (t < 1f);

        points.Add(_target);
        return points;
    }

    /// <summary>The object's component of the type, added when it has none.</summary>
    public static T AddMissComponment<T>(SceneObject _go)
        where T : Component, new() => _go.GetComponent<T>() ?? _go.AddComponent<T>();

    /// <summary>An independent deep copy of a record: nothing of the result is shared with the argument.</summary>
    public static T? GetDepthCopy<T>(T? _record)
        where T : class => _record is null ? null : KJson.Deserialize<T>(KJson.Serialize(_record));
}
