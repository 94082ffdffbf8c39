namespace Kelp.Engine.Content;

/// <summary>One problem found while loading a content file, naming where it is.</summary>
public sealed record ContentProblem(string File, string ObjectPath, string Field, string Message, ContentSeverity Severity)
{
    public ContentProblemKind Kind { get; init; }

    public override string ToString() => $"{Where(File, ObjectPath, Field)}: {Message}";

    /// <summary>"file, object 'path', field 'name'" with the empty parts left out: how every content message names its place.</summary>
    public static string Where(string file, string objectPath, string field)
    {
        var where = file;
        if (objectPath.Length > 0)
        {
            where += $"{(where.Length > 0 ? ", " : "")}object '{objectPath}'";
        }

        if (field.Length > 0)
        {
            where += $"{(where.Length > 0 ? ", " : "")}field '{field}'";
        }

        return where;
    }
}
