/*
 * Wraps a parsed YAML tree in nodes that know their file, line and dotted path, so a mistake can
 * be reported where the writer made it. Load parses the text and insists on a mapping at the root;
 * callers then pull fields out through the typed readers, which look keys up through Child, and
 * finish each mapping with CheckUnread. On bad content the typed readers add a KitError to the
 * shared Diagnostics and return null, an empty list or the fallback. A returned value therefore
 * does not prove the source was right: the caller has to look at the error count.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Kelp.LevelKit.Source;

/// <summary>One mistake in a level source: the file, the line, the field and what is wrong.</summary>
public sealed record KitError(string File, int Line, string Field, string Message)
{
    /// <summary>
    /// Gives for example "Level3.yaml:12: parts[0].delay: missing".
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{File}:{Line}: {Field}: {Message}");
}

/// <summary>The mistakes found so far; compiling goes on after one so a writer sees them all at once.</summary>
public sealed class Diagnostics
{
    /// <summary>
    /// Grows only; callers that share one Diagnostics compare counts to tell their own mistakes
    /// from earlier ones.
    /// </summary>
    private readonly List<KitError> _errors = [];

    /// <summary>
    /// A live view of the list, not a snapshot: its Count rises as mistakes are added.
    /// </summary>
    public IReadOnlyList<KitError> Errors => _errors;

    public void Add(string file, int line, string field, string message) => _errors.Add(new KitError(file, line, field, message));
}

/// <summary>
/// A node of a level source with the place it came from. Reading a field marks it used, so a field
/// nobody reads (a typo, a field of another verb) is reported by <see cref="CheckUnread"/>.
/// </summary>
public sealed class SourceNode
{
    /// <summary>
    /// Texts demands exactly these keys and compares its result with this length, so adding a
    /// language here makes it required in every text.
    /// </summary>
    public static readonly string[] Languages = ["en", "zh-cn", "zh-hk", "jp", "ko"];

    /// <summary>
    /// Belongs to this wrapper, not to the YAML node. Get builds a new wrapper on each call, so the
    /// fields of a nested mapping must be read and checked through one and the same instance.
    /// </summary>
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public SourceNode(YamlNode node, string file, string path, Diagnostics diagnostics)
    {
        Node = node;
        File = file;
        Path = path;
        Diagnostics = diagnostics;
    }

    public YamlNode Node { get; }

    public string File { get; }

    /// <summary>Where in the level this is, as a writer reads it: "parts[1].props[0].card".</summary>
    public string Path { get; }

    public Diagnostics Diagnostics { get; }

    /// <summary>
    /// Where the value starts, which for a nested list or mapping can be below the line of its key.
    /// </summary>
    public int Line => (int)Node.Start.Line;

    public bool IsMap => Node is YamlMappingNode;

    public bool IsList => Node is YamlSequenceNode;

    public bool IsScalar => Node is YamlScalarNode;

    /// <summary>
    /// The text as YAML holds it, unconverted and untrimmed; null for a list or a mapping, which
    /// the readers use to word their errors.
    /// </summary>
    public string? Scalar => (Node as YamlScalarNode)?.Value;

    /// <summary>Loads one source file; a file that is not YAML is one error at its line.</summary>
    public static SourceNode? Load(string text, string file, Diagnostics diagnostics)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            diagnostics.Add(file, (int)e.Start.Line, "(file)", "not readable YAML: " + e.Message);
            return null;
        }

        // Blank text parses without an exception but yields no document, so it needs its own error
        // before the first document is taken.
        if (stream.Documents.Count == 0)
        {
            diagnostics.Add(file, 1, "(file)", "the file is empty");
            return null;
        }

        // The empty path makes Join give top-level fields their bare name, "reward" rather than
        // ".reward".
        var root = new SourceNode(stream.Documents[0].RootNode, file, string.Empty, diagnostics);
        if (!root.IsMap)
        {
            root.Fail("a level is a mapping of fields (level:, reward:, parts: ...)");
            return null;
        }

        return root;
    }

    /// <summary>
    /// Blames the node itself; the root has no path, so it is shown as "(level)".
    /// </summary>
    public void Fail(string message) => Diagnostics.Add(File, Line, Path.Length == 0 ? "(level)" : Path, message);

    /// <summary>
    /// Blames a field of this mapping but gives the mapping's own line, since a missing field has
    /// no line.
    /// </summary>
    public void Fail(string field, string message) => Diagnostics.Add(File, Line, Join(field), message);

    /// <summary>
    /// Asks without marking the field used, so a field that is only tested here is still reported
    /// by CheckUnread.
    /// </summary>
    public bool Has(string key) => Child(key, markRead: false) is not null;

    /// <summary>
    /// Skips keys that are themselves lists or mappings, and marks nothing as used. Anything but a
    /// mapping has no keys.
    /// </summary>
    public IEnumerable<string> Keys => Node is YamlMappingNode map
        ? map.Children.Keys.OfType<YamlScalarNode>().Select(k => k.Value ?? string.Empty)
        : [];

    /// <summary>
    /// Null means the field is absent; nothing is reported. A field that is present counts as used
    /// even if its value later proves wrong.
    /// </summary>
    public SourceNode? Get(string key) => Child(key, markRead: true);

    /// <summary>A required field; a missing one is an error naming it.</summary>
    public SourceNode? Need(string key)
    {
        var child = Get(key);
        if (child is null)
        {
            Fail(key, "missing");
        }

        return child;
    }

    /// <summary>
    /// An absent optional field gives null silently, while one that is present but blank, or is a
    /// list or mapping, gives null and an error. The text comes back trimmed.
    /// </summary>
    public string? Str(string key, bool required = false)
    {
        var child = required ? Need(key) : Get(key);
        if (child is null)
        {
            return null;
        }

        if (!child.IsScalar || string.IsNullOrWhiteSpace(child.Scalar))
        {
            child.Fail("a word is wanted here");
            return null;
        }

        return child.Scalar!.Trim();
    }

    /// <summary>
    /// The fallback is returned as it is, without being held to the range.
    /// </summary>
    public float Number(string key, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        var child = Get(key);
        return child is null ? fallback : child.AsFloat(fallback, min, max);
    }

    /// <summary>
    /// Parses with the invariant culture, so "1.5" is read alike on every machine and "1,5" is
    /// refused. The finite test keeps NaN and infinity out, which would otherwise parse; NaN would
    /// also slip through both range comparisons. The limits themselves are allowed.
    /// </summary>
    public float AsFloat(float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!IsScalar || !float.TryParse(Scalar, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            Fail("a number is wanted here, not '" + (Scalar ?? "a list or mapping") + "'");
            return fallback;
        }

        if (value < min || value > max)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"{value} is out of range ({min} to {max})"));
            return fallback;
        }

        return value;
    }

    /// <summary>
    /// Takes digits with an optional sign, so "3" passes but "3.0" and numbers too big for an int
    /// are errors. A missing required field is reported by Need and still returns the fallback; a
    /// fallback outside the range, such as 0 for a minimum of 1, lets the caller recognise failure.
    /// </summary>
    public int Whole(string key, int fallback, int min = int.MinValue, int max = int.MaxValue, bool required = false)
    {
        var child = required ? Need(key) : Get(key);
        if (child is null)
        {
            return fallback;
        }

        if (!child.IsScalar || !int.TryParse(child.Scalar, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            child.Fail("a whole number is wanted here, not '" + (child.Scalar ?? "a list or mapping") + "'");
            return fallback;
        }

        if (value < min || value > max)
        {
            child.Fail(string.Create(CultureInfo.InvariantCulture, $"{value} is out of range ({min} to {max})"));
            return fallback;
        }

        return value;
    }

    public bool Bool(string key, bool fallback)
    {
        var child = Get(key);
        if (child is null)
        {
            return fallback;
        }

        // Matches exactly and in lower case, so "True" is an error. A list or mapping has a null
        // Scalar and lands in the default case.
        switch (child.Scalar)
        {
            case "true" or "yes":
                return true;
            case "false" or "no":
                return false;
            default:
                child.Fail("true or false is wanted here");
                return fallback;
        }
    }

    /// <summary>A point written [x, y] in world units from the middle of the screen.</summary>
    public (float X, float Y)? Vec(string key, bool required = false)
    {
        var child = required ? Need(key) : Get(key);
        return child?.AsVec();
    }

    /// <summary>
    /// Returns null only when this is not a list of two. A bad coordinate is reported under its own
    /// path, such as "at[1]", and becomes 0 while the other one is kept.
    /// </summary>
    public (float X, float Y)? AsVec()
    {
        if (Node is not YamlSequenceNode list || list.Children.Count != 2)
        {
            Fail("a point [x, y] is wanted here");
            return null;
        }

        var x = Item(0).AsFloat(0f);
        var y = Item(1).AsFloat(0f);
        return (x, y);
    }

    /// <summary>
    /// Absent and wrongly shaped fields both give an empty list, so callers can loop without a null
    /// test; the wrong shape is reported as well.
    /// </summary>
    public IReadOnlyList<SourceNode> List(string key, bool required = false)
    {
        var child = required ? Need(key) : Get(key);
        if (child is null)
        {
            return [];
        }

        if (child.Node is not YamlSequenceNode list)
        {
            child.Fail("a list (lines starting with '-') is wanted here");
            return [];
        }

        var items = new List<SourceNode>(list.Children.Count);
        for (var i = 0; i < list.Children.Count; i++)
        {
            // Going through the child puts the field and index in the path, as in "parts[1]", and
            // later "parts[1].props[0]".
            items.Add(child.Item(i));
        }

        return items;
    }

    /// <summary>A text in every language the game ships: en, zh-cn, zh-hk, jp and ko.</summary>
    public IReadOnlyDictionary<string, string>? Texts(string key)
    {
        // A text has no optional form: a missing one is an error and null.
        var child = Need(key);
        if (child is null)
        {
            return null;
        }

        if (!child.IsMap)
        {
            child.Fail("a text is a mapping of the five languages: { en: ..., zh-cn: ..., zh-hk: ..., jp: ..., ko: ... }");
            return null;
        }

        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        // Goes on after a bad language so that one pass reports them all; each bad one is left out
        // of the result.
        foreach (var language in Languages)
        {
            var text = child.Get(language);
            if (text is null)
            {
                child.Fail(language, "missing text language '" + language + "'");
                continue;
            }

            if (!text.IsScalar || string.IsNullOrWhiteSpace(text.Scalar))
            {
                text.Fail("an empty text");
                continue;
            }

            if (text.Scalar!.Contains('|', StringComparison.Ordinal))
            {
                text.Fail("'|' separates dialog lines in the table; write each line as its own entry");
                continue;
            }

            texts[language] = text.Scalar.Trim();
        }

        // Catches languages outside the list, such as "fr", as unknown fields.
        child.CheckUnread();
        // All or nothing: a skipped language leaves fewer than five entries, and the caller gets
        // null rather than a partial text.
        return texts.Count == Languages.Length ? texts : null;
    }

    /// <summary>Reports every field of this mapping that nothing read.</summary>
    public void CheckUnread()
    {
        if (Node is not YamlMappingNode map)
        {
            return;
        }

        foreach (var (keyNode, value) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value ?? string.Empty;
            if (!_read.Contains(key))
            {
                // Uses the key's line, not the mapping's, so the error points at the misspelt
                // field.
                Diagnostics.Add(File, (int)keyNode.Start.Line, Join(key), "unknown field");
            }
        }
    }

    /// <summary>
    /// The node must be a list and the index within it, or this throws; AsVec and List check that
    /// first.
    /// </summary>
    public SourceNode Item(int index)
    {
        var list = (YamlSequenceNode)Node;
        return new SourceNode(list.Children[index], File, string.Create(CultureInfo.InvariantCulture, $"{Path}[{index}]"), Diagnostics);
    }

    /// <summary>
    /// The one lookup behind Has and Get: an exact, case-sensitive search that marks the key here
    /// only when it is found and returns a fresh wrapper with an extended path.
    /// </summary>
    private SourceNode? Child(string key, bool markRead)
    {
        if (Node is not YamlMappingNode map)
        {
            return null;
        }

        foreach (var (keyNode, value) in map.Children)
        {
            if (keyNode is YamlScalarNode { Value: { } name } && name == key)
            {
                if (markRead)
                {
                    _read.Add(key);
                }

                return new SourceNode(value, File, Join(key), Diagnostics);
            }
        }

        return null;
    }

    private string Join(string field) => Path.Length == 0 ? field : Path + "." + field;
}
