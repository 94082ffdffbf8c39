namespace Kelp.Engine.Content;

/// <summary>What sort of problem a content problem is, so tools can sort them without reading the message.</summary>
public enum ContentProblemKind
{
    /// <summary>A file or value of the wrong shape not named below.</summary>
    Other,

    /// <summary>The file could not be read from disk.</summary>
    Unreadable,

    /// <summary>The file is not valid JSON; nothing of it loads.</summary>
    InvalidJson,

    /// <summary>A member that no field of the class (or no object or scene member) has.</summary>
    UnknownMember,

    /// <summary>A value that does not fit its field: wrong JSON kind, no such enumeration value, not a colour.</summary>
    WrongValue,

    /// <summary>A component or "$type" class that cannot be found or made.</summary>
    UnknownType,

    /// <summary>An asset address that names nothing, an asset of another kind, or one that failed to import.</summary>
    MissingAsset,

    /// <summary>A reference to an object or component of the same file that is not there.</summary>
    BrokenReference,

    /// <summary>An object id used twice in one file.</summary>
    DuplicateId,
}
