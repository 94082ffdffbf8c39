namespace Kelp.Lint;

/// <summary>One thing wrong with the content: the file (from the content folder), the object or row, the field, what is wrong.</summary>
public sealed record LintProblem(string File, string ObjectPath, string Field, string Message)
{
    /// <summary>"file: object/path: field: message"; an empty object or field shows as "-".</summary>
    public override string ToString() => $"{File}: {Or(ObjectPath)}: {Or(Field)}: {Message}";

    private static string Or(string part) => part.Length == 0 ? "-" : part;
}
