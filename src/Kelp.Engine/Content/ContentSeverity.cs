namespace Kelp.Engine.Content;

/// <summary>How bad a content problem is: a warning loads on as written, an error skips the thing it names.</summary>
public enum ContentSeverity
{
    Warning,
    Error,
}
