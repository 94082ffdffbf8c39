using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>
/// The problems of one content file. Each problem is logged as it is found; the loader skips what
/// it names and goes on, so the rest of the file still loads.
/// </summary>
public sealed class ContentReport(string file)
{
    private readonly List<ContentProblem> _problems = [];

    public string File { get; } = file;

    public IReadOnlyList<ContentProblem> Problems => _problems;

    public bool HasErrors
    {
        get
        {
            foreach (var problem in _problems)
            {
                if (problem.Severity == ContentSeverity.Error)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>When false, problems are only collected (tools that print their own summary).</summary>
    public bool LogProblems { get; set; } = true;

    /// <summary>When true, the first error is thrown as a <see cref="ContentException"/> instead of being skipped.</summary>
    public bool ThrowOnError { get; set; }

    public void Error(string objectPath, string field, string message, ContentProblemKind kind = ContentProblemKind.Other) =>
        Add(objectPath, field, message, ContentSeverity.Error, kind);

    public void Warning(string objectPath, string field, string message, ContentProblemKind kind = ContentProblemKind.Other) =>
        Add(objectPath, field, message, ContentSeverity.Warning, kind);

    public void Add(string objectPath, string field, string message, ContentSeverity severity, ContentProblemKind kind = ContentProblemKind.Other)
    {
        if (ThrowOnError && severity == ContentSeverity.Error)
        {
            throw new ContentException(File, objectPath, field, message) { Kind = kind };
        }

        var problem = new ContentProblem(File, objectPath, field, message, severity) { Kind = kind };
        _problems.Add(problem);
        if (LogProblems)
        {
            if (severity == ContentSeverity.Error)
            {
                Log.Error(problem.ToString());
            }
            else
            {
                Log.Warning(problem.ToString());
            }
        }
    }

    public override string ToString() => _problems.Count == 0 ? $"{File}: no problems" : string.Join(Environment.NewLine, _problems);
}
