using Kelp.Engine.Content;

namespace Kelp.Lint;

/// <summary>
/// Reads object-tree files with the engine's own loader, as the game does, detached (no component
/// runs): every problem the loader meets is a problem of the content, and the tree it builds is what
/// the other checks look at. Prefab instances are built from their templates, images and sounds are stand-ins.
/// </summary>
internal sealed class EngineLoadLinter(ContentIndex index, List<LintProblem> problems)
{
    static EngineLoadLinter()
    {
        // Component types are searched among loaded assemblies; make sure the game's is one of them.
        _ = typeof(Kelp.Game.Data.LevelVo).Assembly;
    }

    /// <summary>The built tree, or null when the file gave none (not readable, not JSON).</summary>
    public SceneTree? Read(string file)
    {
        // A file of the resource folder names its assets in that folder, as Resources.Load builds it.
        var catalog = file.StartsWith(Resources.FolderName + "/", StringComparison.Ordinal) ? index.ResourceFolder : index.Catalog;
        var tree = catalog.Loader.ReadFile(index.FullPath(file), file);
        Take(tree.Report);
        return tree.IsValid ? new SceneTree(file, tree) : null;
    }

    /// <summary>Adds the errors of a loader's report; warnings load on as written.</summary>
    public void Take(ContentReport report) => AddErrors(report, problems);

    public static void AddErrors(ContentReport report, List<LintProblem> problems)
    {
        foreach (var problem in report.Problems)
        {
            if (problem.Severity == ContentSeverity.Error)
            {
                problems.Add(new LintProblem(report.File, problem.ObjectPath, problem.Field, problem.Message));
            }
        }
    }
}
