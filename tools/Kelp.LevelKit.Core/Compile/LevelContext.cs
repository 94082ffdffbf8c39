/*
 * Indexes the pictures and sounds of a content folder, and gathers the rows that one level yields
 * while its beats are compiled. The folder is read once, when a ContentIndex is built, so files
 * added later are not seen by it. A LevelContext holds that index and is handed to each Stage,
 * whose beats check names against it and get back the ids of the messages and dialogs they add.
 * Those ids come from the list counts, so the order in which beats run decides the numbering.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kelp.LevelKit.Library;
using Kelp.LevelKit.Source;

namespace Kelp.LevelKit.Compile;

/// <summary>What the content folder offers a level: pictures with their sizes, and sounds.</summary>
public sealed class ContentIndex
{
    /// <summary>
    /// Divides viewBox units into world units: a viewBox of "0 0 400 300" gives a picture 2 wide
    /// and 1.5 high.
    /// </summary>
    public const float PixelsPerUnit = 200f;

    /// <summary>
    /// Keyed by file name without extension and compared ordinally, so "Hero" and "hero" are
    /// different pictures.
    /// </summary>
    private readonly Dictionary<string, (float W, float H)> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _sounds = new(StringComparer.Ordinal);

    public ContentIndex(string contentDirectory)
    {
        var sprites = Path.Combine(contentDirectory, "Sprites");
        // A missing folder leaves the index empty instead of throwing; each name then fails when a
        // level asks for it.
        if (Directory.Exists(sprites))
        {
            foreach (var file in Directory.GetFiles(sprites, "*.svg"))
            {
                _sprites[Path.GetFileNameWithoutExtension(file)] = SvgSize(File.ReadAllText(file));
            }
        }

        var audio = Path.Combine(contentDirectory, "AudioClips");
        if (Directory.Exists(audio))
        {
            foreach (var file in Directory.GetFiles(audio))
            {
                // The two formats share one name space: a.wav and a.ogg both become "a".
                if (file.EndsWith(".wav", StringComparison.Ordinal) || file.EndsWith(".ogg", StringComparison.Ordinal))
                {
                    _sounds.Add(Path.GetFileNameWithoutExtension(file));
                }
            }
        }
    }

    public bool HasSprite(string name) => _sprites.ContainsKey(name);

    public bool HasSound(string name) => _sounds.Contains(name);

    /// <summary>World size of a picture at scale 1; (1, 1) for one the folder lacks (already reported).</summary>
    public (float W, float H) SizeOf(string sprite) => _sprites.TryGetValue(sprite, out var size) ? size : (1f, 1f);

    /// <summary>
    /// Takes the third and fourth numbers of the viewBox and ignores the width and height
    /// attributes; without four usable parts the size falls back to 1 by 1.
    /// </summary>
    private static (float W, float H) SvgSize(string svg)
    {
        var at = svg.IndexOf("viewBox=\"", StringComparison.Ordinal);
        if (at >= 0)
        {
            var end = svg.IndexOf('"', at + 9);
            var parts = svg[(at + 9)..end].Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            // Invariant culture keeps "12.5" the same number on a machine whose decimal sign is a
            // comma.
            if (parts.Length == 4
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h))
            {
                return (w / PixelsPerUnit, h / PixelsPerUnit);
            }
        }

        return (1f, 1f);
    }
}

/// <summary>A dialog of the table: its lines, each with its speaker and face.</summary>
public sealed record DialogRow(int Id, IReadOnlyList<(Character Who, string Face, IReadOnlyDictionary<string, string> Text)> Lines);

/// <summary>
/// Everything one level produces besides its scene objects: its messages and dialogs (numbered in
/// the level's own range so writers never collide), the speech bubbles of the canvas, and its characters.
/// </summary>
public sealed class LevelContext
{
    /// <summary>Message rows of level N are N*1000+1 and on; dialog rows N*100+1 and on.</summary>
    public const int MessageRange = 1000;
    public const int DialogRange = 100;

    private readonly Dictionary<string, Character> _characters = new(StringComparer.Ordinal);

    public LevelContext(int number, string file, ContentIndex content, Diagnostics diagnostics)
    {
        Number = number;
        File = file;
        Content = content;
        Diagnostics = diagnostics;
        // The shared cast goes in first, so a later AddCharacter with the same id replaces the
        // library's character for this level only.
        foreach (var (id, character) in Cast.Library)
        {
            _characters[id] = character;
        }
    }

    public int Number { get; }

    public string File { get; }

    public ContentIndex Content { get; }

    public Diagnostics Diagnostics { get; }

    /// <summary>
    /// Add rows through AddMessage and don't remove any: the next id is derived from the count, so
    /// a removal would make an id repeat.
    /// </summary>
    public List<(int Id, IReadOnlyDictionary<string, string> Text)> Messages { get; } = [];

    public List<DialogRow> Dialogs { get; } = [];

    public List<JsonObject> Bubbles { get; } = [];

    public void AddCharacter(Character character) => _characters[character.Id] = character;

    public Character? FindCharacter(string id) => _characters.GetValueOrDefault(id);

    /// <summary>
    /// Sorted so that error messages list the cast in a stable order.
    /// </summary>
    public IEnumerable<string> CharacterIds => _characters.Keys.Order(StringComparer.Ordinal);

    public int AddMessage(SourceNode at, IReadOnlyDictionary<string, string> text)
    {
        var id = (Number * MessageRange) + Messages.Count + 1;
        // For level 3 the ids run from 3001 to 3999; the 1000th message would get 4000, outside
        // the level's range, and is reported.
        if (Messages.Count + 1 >= MessageRange)
        {
            at.Fail("more than 999 bubble lines in one level");
        }

        Messages.Add((id, text));
        return id;
    }

    /// <summary>
    /// Stage calls this only when all lines of the dialog resolved, so a row is not stored with
    /// some missing. Level 3 numbers its dialogs 301 to 399.
    /// </summary>
    public int AddDialog(SourceNode at, IReadOnlyList<(Character Who, string Face, IReadOnlyDictionary<string, string> Text)> lines)
    {
        var id = (Number * DialogRange) + Dialogs.Count + 1;
        if (Dialogs.Count + 1 >= DialogRange)
        {
            at.Fail("more than 99 dialogs in one level");
        }

        Dialogs.Add(new DialogRow(id, lines));
        return id;
    }

    /// <summary>A known picture, or an error naming the field and the missing file.</summary>
    public bool CheckSprite(SourceNode at, string? sprite)
    {
        // No name means nothing to look up, so this is false without an error of its own.
        if (sprite is null)
        {
            return false;
        }

        if (!Content.HasSprite(sprite))
        {
            at.Fail("unknown sprite '" + sprite + "': no content/Sprites/" + sprite + ".svg");
            return false;
        }

        return true;
    }

    /// <summary>
    /// True guarantees a non-null, indexed name; Stage relies on that before it adds the play
    /// action.
    /// </summary>
    public bool CheckSound(SourceNode at, string? sound)
    {
        if (sound is null)
        {
            return false;
        }

        if (!Content.HasSound(sound))
        {
            at.Fail("unknown sound '" + sound + "': no content/AudioClips/" + sound + ".wav");
            return false;
        }

        return true;
    }
}
