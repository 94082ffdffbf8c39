using System.Text.Json;

namespace Kelp.Lint;

/// <summary>
/// Checks a content folder the way the game will use it: the tables, the level scenes they name,
/// and every name a scene, panel or furniture file gives of a sprite, sound, message, dialog or
/// asset. Problems come back in file order, each naming its file, object and field.
/// </summary>
public sealed class ContentLinter(string contentRoot)
{
    /// <summary>Folders of object-tree files whose references are checked.</summary>
    public static readonly string[] TreeFolders = ["Scenes", "UIPanels", "FurniturePrefab"];

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public IReadOnlyList<LintProblem> Lint()
    {
        var problems = new List<LintProblem>();
        var index = new ContentIndex(contentRoot);
        var tables = new TableLinter(index, problems).Run();
        var references = new ReferenceLinter(index, tables, problems);
        var levels = new LevelSceneLinter(problems);
        var engine = new EngineLoadLinter(index, problems);

        var partsByScene = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in tables.Levels)
        {
            if (row.Record.Path is { } path && index.Scenes.TryGetValue(path, out var file))
            {
                partsByScene.TryAdd(file, row.Record.PartAllNum);
            }
        }

        foreach (var folder in TreeFolders)
        {
            foreach (var file in index.JsonFiles(folder))
            {
                if (Read(index, file, problems) is not { } scene)
                {
                    continue;
                }

                references.Check(scene);
                engine.Check(file);
                if (partsByScene.TryGetValue(file, out var parts) && parts > 0)
                {
                    levels.Check(scene, parts);
                }
            }
        }

        return problems;
    }

    private static SceneFile? Read(ContentIndex index, string file, List<LintProblem> problems)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(index.FullPath(file)), JsonOptions);
            var top = document.RootElement.Clone();
            return new SceneFile(file, SceneNode.ReadRoots(top));
        }
        catch (JsonException e)
        {
            problems.Add(new LintProblem(file, "", "", $"invalid JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}"));
            return null;
        }
    }
}
