using Kelp.Engine.Content;

namespace Kelp.Lint;

/// <summary>
/// Checks a content folder the way the game will use it: the tables, the level scenes they name,
/// the scenes and panels the game opens by name, and every object-tree file as the engine's loader
/// builds it. Problems come back in file order, each naming its file, object and field.
/// </summary>
public sealed class ContentLinter(string contentRoot)
{
    /// <summary>Folders of object-tree files that are built and checked.</summary>
    public static readonly string[] TreeFolders = ["Scenes", "UIPanels", "FurniturePrefab", Resources.FolderName + "/UIPanels"];

    public IReadOnlyList<LintProblem> Lint()
    {
        var problems = new List<LintProblem>();
        var index = new ContentIndex(contentRoot);
        var engine = new EngineLoadLinter(index, problems);
        engine.Take(index.Catalog.LabelsReport);
        new RequiredContentLinter(index, problems).Run();
        var tables = new TableLinter(index, problems).Run();
        var references = new ReferenceLinter(index, tables, problems);
        var levels = new LevelSceneLinter(problems);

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
                if (engine.Read(file) is not { } scene)
                {
                    continue;
                }

                references.Check(scene);
                if (partsByScene.TryGetValue(file, out var parts) && parts > 0)
                {
                    levels.Check(scene, parts);
                }
            }
        }

        return problems;
    }
}
