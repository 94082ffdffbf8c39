/*
 * Turns the level sources of a content folder into the text of scene files and three merged
 * tables, held in memory, then compares or writes that text. Compile runs one LevelCompiler over
 * the sources so that mistakes gather in one Diagnostics, then has CheckChain test the links
 * between levels; a single mistake means no files at all. Stale and Write take the map Compile
 * returned and judge by the same text comparison through Read. Look at the errors before passing
 * the map on, since an empty one has nothing to differ or to write.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelp.LevelKit.Source;

namespace Kelp.LevelKit.Compile;

/// <summary>
/// Compiles every level source of a content folder into the files it produces: the level scenes and
/// the three tables with the levels' rows. Nothing is written here; build writes, check compares.
/// </summary>
public static class KitBuild
{
    public const string LevelsFolder = "Levels";

    private static readonly JsonSerializerOptions SceneJson = new()
    {
        WriteIndented = true,
        IndentSize = 1,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The produced files by their path under the content folder, or the mistakes of the sources.</summary>
    public static (SortedDictionary<string, string> Files, IReadOnlyList<KitError> Errors) Compile(string contentDirectory)
    {
        var diagnostics = new Diagnostics();
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var sources = Path.Combine(contentDirectory, LevelsFolder);
        var outputs = new List<LevelOutput>();
        // A missing folder is no mistake: there are no outputs, and the tables are still merged
        // from their present text with no row picked out by number.
        if (Directory.Exists(sources))
        {
            var content = new ContentIndex(contentDirectory);
            var compiler = new LevelCompiler(content, diagnostics);
            // Ordinal order keeps mistakes and rows in the same sequence whatever order the file
            // system lists the files in.
            foreach (var file in Directory.GetFiles(sources, "*.yaml").Order(StringComparer.Ordinal))
            {
                var shown = "content/" + Path.GetRelativePath(contentDirectory, file).Replace('\\', '/');
                if (compiler.Compile(File.ReadAllText(file), shown) is { } output)
                {
                    outputs.Add(output);
                }
            }
        }

        // A level that failed to compile is not among the outputs, so a link to it passes here
        // only through a row already in the level table.
        CheckChain(outputs, diagnostics, sources);
        if (diagnostics.Errors.Count > 0)
        {
            return (files, diagnostics.Errors);
        }

        foreach (var output in outputs)
        {
            files["Scenes/Level" + output.Number.ToString(CultureInfo.InvariantCulture) + ".json"] = output.Scene.ToJsonString(SceneJson) + "\n";
        }

        var numbers = outputs.Select(o => o.Number).ToHashSet();
        files[Tables.LevelTable] = Tables.Merge(
            Read(contentDirectory, Tables.LevelTable),
            outputs.Select(o => o.LevelRow),
            row => numbers.Contains((int)Tables.LevelOrder(row)),
            Tables.LevelOrder);
        // Dividing a row's id by MessageRange as whole numbers gives its level, which picks out
        // the rows of the levels compiled now. Dialogs work the same way with their own range.
        files[Tables.MessageTable] = Tables.Merge(
            Read(contentDirectory, Tables.MessageTable),
            outputs.SelectMany(o => o.Messages),
            row => numbers.Contains((int)Tables.IdOrder(row) / LevelContext.MessageRange),
            Tables.IdOrder);
        files[Tables.DialogTable] = Tables.Merge(
            Read(contentDirectory, Tables.DialogTable),
            outputs.SelectMany(o => o.Dialogs),
            row => numbers.Contains((int)Tables.IdOrder(row) / LevelContext.DialogRange),
            Tables.IdOrder);
        return (files, []);
    }

    /// <summary>The produced files that differ from the ones in the folder.</summary>
    public static IReadOnlyList<string> Stale(string contentDirectory, IReadOnlyDictionary<string, string> files)
    {
        var stale = new List<string>();
        foreach (var (path, text) in files)
        {
            // An absent file reads as null, which differs from any text, so it counts as stale.
            if (Read(contentDirectory, path) != text)
            {
                stale.Add(path);
            }
        }

        return stale;
    }

    public static void Write(string contentDirectory, IReadOnlyDictionary<string, string> files)
    {
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(contentDirectory, path);
            // A file whose text is already right is left untouched, along with its time stamp. The
            // target's folder must exist, since WriteAllText creates only the file.
            if (Read(contentDirectory, path) != text)
            {
                File.WriteAllText(full, text, new UTF8Encoding(false));
            }
        }
    }

    private static string? Read(string contentDirectory, string path)
    {
        var full = Path.Combine(contentDirectory, path);
        return File.Exists(full) ? File.ReadAllText(full) : null;
    }

    // A level leads to a level that has a source or a row, never to itself.
    private static void CheckChain(List<LevelOutput> outputs, Diagnostics diagnostics, string sources)
    {
        // Links are compared as row ids, so level 12 is known as "s12", from its source or from
        // the table.
        var known = outputs.Select(o => "s" + o.Number.ToString(CultureInfo.InvariantCulture)).ToHashSet(StringComparer.Ordinal);
        var table = Read(Path.GetDirectoryName(sources)!, Tables.LevelTable);
        if (table is not null)
        {
            foreach (var row in JsonNode.Parse(table)!.AsArray())
            {
                if ((string?)row?["ID"] is { } id)
                {
                    known.Add(id);
                }
            }
        }

        foreach (var output in outputs)
        {
            var next = (string?)output.LevelRow["NextID"] ?? string.Empty;
            var file = "content/" + LevelsFolder + "/Level" + output.Number.ToString(CultureInfo.InvariantCulture) + ".yaml";
            // An empty NextID ends the chain and passes. A level 5 leading to "s5" is refused
            // although "s5" is known, as it would never move on.
            if (next.Length > 0 && (!known.Contains(next) || next == (string?)output.LevelRow["ID"]))
            {
                diagnostics.Add(file, 1, "next", "level " + next.TrimStart('s') + " has no source and no row in the level table");
            }
        }
    }
}
