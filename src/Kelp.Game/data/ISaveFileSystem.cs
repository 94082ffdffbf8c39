using Kelp.Engine.Platform;

namespace Kelp.Game.Data;

/// <summary>
/// The file operations of the save, small enough that a test can stand in for the disk and cut the
/// power between any two of them. Failures are thrown as <see cref="IOException"/> (or
/// <see cref="UnauthorizedAccessException"/>).
/// </summary>
public interface ISaveFileSystem
{
    bool Exists(string path);

    /// <summary>What the path names, links followed to their end (<see cref="FileEntry.LinkTarget"/> is then set), without opening it.</summary>
    FileEntry Inspect(string path);

    /// <summary>The file's bytes, at most <paramref name="maxBytes"/> + 1 of them (more means the file is too large).</summary>
    byte[] ReadAll(string path, int maxBytes);

    /// <summary>Writes the bytes to a new, uniquely named file in the directory and returns its path; a failed write leaves no file.</summary>
    string WriteTemp(string directory, string baseName, byte[] data);

    /// <summary>Makes the file's contents durable.</summary>
    void FlushFile(string path);

    /// <summary>Renames a file over another in one step.</summary>
    void Rename(string from, string to);

    /// <summary>Makes the directory's entries (renames, new files) durable where the platform allows it.</summary>
    void FlushDirectory(string directory);

    void Copy(string from, string to);

    /// <summary>Renames a file or a directory to a name that must not exist yet.</summary>
    void Move(string from, string to);

    /// <summary>Removes a temporary file if it exists.</summary>
    void DeleteTemp(string path);

    /// <summary>The paths of the directory's files whose names start with the prefix.</summary>
    IReadOnlyList<string> FilesStartingWith(string directory, string prefix);
}
