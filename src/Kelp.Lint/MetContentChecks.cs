using Kelp.Engine.Content;

namespace Kelp.Lint;

/// <summary>
/// The linter's rules for what a running game meets, so a problem it only shows in play (a prop that
/// leads nowhere, a dialog row short of heads) is named as the linter names it: the tables and the
/// scenes and panels the game opens by name once, each level scene when the game has built it. The
/// scene checks look at the game's own build of the file, so nothing is read twice and nothing the
/// game's loader already said is said again.
/// </summary>
public sealed class MetContentChecks
{
    private readonly ContentIndex _index;
    private readonly LintTables _tables;
    private readonly Dictionary<string, int> _partsByScene = new(StringComparer.Ordinal);

    /// <summary>Opens the folder and checks the tables and the required scenes and panels (reads files: off the frame's thread).</summary>
    public MetContentChecks(string contentRoot)
    {
        _index = new ContentIndex(contentRoot);
        _index.Catalog.Loader.LogProblems = false;
        _index.ResourceFolder.Loader.LogProblems = false;
        var problems = new List<LintProblem>();
        new RequiredContentLinter(_index, problems).Run();
        _tables = new TableLinter(_index, problems).Run();
        StartProblems = problems;
        foreach (var row in _tables.Levels)
        {
            if (row.Record.Path is { } path && _index.Scenes.TryGetValue(path, out var file))
            {
                _partsByScene.TryAdd(file, row.Record.PartAllNum);
            }
        }
    }

    /// <summary>What the tables, the configuration and the required scenes and panels hold that is wrong.</summary>
    public IReadOnlyList<LintProblem> StartProblems { get; }

    /// <summary>What a scene file's objects, as the game built them, hold that is wrong; a level scene is checked as a level too.</summary>
    public IReadOnlyList<LintProblem> CheckScene(string file, ContentTree built)
    {
        var problems = new List<LintProblem>();
        var scene = new SceneTree(file, built);
        new ReferenceLinter(_index, _tables, problems).Check(scene);
        if (_partsByScene.TryGetValue(file, out var parts) && parts > 0)
        {
            new LevelSceneLinter(problems).Check(scene, parts);
        }

        return problems;
    }
}
