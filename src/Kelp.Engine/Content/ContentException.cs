namespace Kelp.Engine.Content;

/// <summary>Bad content, naming the file, the object path and the field it was found in.</summary>
public sealed class ContentException(string file, string objectPath, string field, string problem)
    : Exception(new ContentProblem(file, objectPath, field, problem, ContentSeverity.Error).ToString())
{
    public string File { get; } = file;

    public string ObjectPath { get; } = objectPath;

    public string Field { get; } = field;

    public ContentProblemKind Kind { get; init; }

    /// <summary>The problem alone, without where it is.</summary>
    public string Problem { get; } = problem;
}
