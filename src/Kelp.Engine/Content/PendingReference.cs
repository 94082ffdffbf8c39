namespace Kelp.Engine.Content;

/// <summary>
/// A reference to an object or component of the same file, kept until the whole tree is built.
/// <see cref="Assign"/> writes the found value into the field, list slot or dictionary entry it came from.
/// </summary>
internal sealed record PendingReference(
    string? Path,
    string? Id,
    Type? ComponentType,
    Type TargetType,
    string ObjectPath,
    string Field,
    bool MayBeAsset,
    Action<object?> Assign);
