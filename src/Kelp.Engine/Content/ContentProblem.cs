namespace Kelp.Engine.Content;

/// <summary>One problem found while loading a content file, naming where it is.</summary>
public sealed record ContentProblem(string File, string ObjectPath, string Field, string Message, ContentSeverity Severity)
{
    public ContentProblemKind Kind { get; init; }

    public override string ToString()
    {
        var where = File;
        if (ObjectPath.Length > 0)
        {
            where += $", object '{ObjectPath}'";
        }

        if (Field.Length > 0)
        {
            where += $", field '{Field}'";
        }

        return $"{where}: {Message}";
    }
}
