using Kelp.Engine.Content;

namespace Kelp.Lint;

/// <summary>
/// Builds a scene file with the engine's own loader, detached (no component runs), to catch what the
/// game would stumble on while loading: unknown component or action types, misspelt fields, values
/// of the wrong kind, ids used twice. Assets and references are left to the linter's own checks.
/// </summary>
internal sealed class EngineLoadLinter(ContentIndex index, List<LintProblem> problems)
{
    private readonly ContentLoader _loader = new(ContentTypeResolver.Default, new ExistenceOnly(index));

    static EngineLoadLinter()
    {
        // Component types are searched among loaded assemblies; make sure the game's is one of them.
        _ = typeof(Kelp.Game.Data.LevelVo).Assembly;
    }

    public void Check(string file)
    {
        var tree = _loader.ReadFile(index.FullPath(file), file);
        foreach (var problem in tree.Report.Problems)
        {
            if (problem.Severity != ContentSeverity.Error
                || problem.Message.Contains(ExistenceOnly.StandIn, StringComparison.Ordinal)
                || problem.Message.StartsWith("broken reference", StringComparison.Ordinal)
                || problem.Message.StartsWith("invalid JSON", StringComparison.Ordinal))
            {
                continue;
            }

            problems.Add(new LintProblem(file, problem.ObjectPath, problem.Field, problem.Message));
        }
    }

    /// <summary>Knows which assets exist but loads none: fields that name assets stay empty while the tree is built.</summary>
    private sealed class ExistenceOnly(ContentIndex index) : IContentAssetProvider
    {
        public const string StandIn = "(not loaded while linting)";

        public bool Exists(string address) => index.Exists(address);

        public object? LoadForContent(string address, Type type, out string? error)
        {
            error = $"asset '{address}' {StandIn}";
            return null;
        }
    }
}
