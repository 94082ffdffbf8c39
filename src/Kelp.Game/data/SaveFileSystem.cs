/*
 * Carries out on disk the steps that KOperationGameData puts in order for a save: WriteTemp,
 * FlushFile, Rename, then FlushDirectory. Nothing here enforces that order, and renaming before
 * the flush could leave incomplete data under the save's name after a power cut. Failures surface
 * as exceptions, and the caller handles only IOException and UnauthorizedAccessException.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Platform;

namespace Kelp.Game.Data;

/// <summary>The save's file operations on the real disk; durability goes through the platform's services.</summary>
public sealed class SaveFileSystem : ISaveFileSystem
{
    private readonly IPlatformServices? mPlatform;

    /// <summary>Flushes through the platform of the world running when a flush is asked for.</summary>
    public SaveFileSystem()
    {
    }

    public SaveFileSystem(IPlatformServices _platform) => mPlatform = _platform;

    /// <summary>
    /// Looked up at each flush. A missing platform raises IOException so that the caller's handlers
    /// treat it as a failed write.
    /// </summary>
    private IPlatformServices Platform =>
        mPlatform ?? World.Current?.Platform ?? throw new IOException("no platform services to flush the save through");

    public bool Exists(string path)
    {
        var entry = FileEntry.Of(path);
        // A link whose target is gone still occupies the name, so MoveAside must try the next one.
        return entry.Kind != FileEntryKind.Missing || entry.LinkTarget is not null;
    }

    public FileEntry Inspect(string path) => FileEntry.Followed(path);

    public byte[] ReadAll(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        // The extra byte reveals a file that outgrew the limit: with maxBytes 1048576, a result of
        // 1048577 bytes makes ReadOnce report it as damaged.
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        int read;
        // Read may return fewer bytes than asked for; only 0 means the end.
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
        }

        return buffer[..length];
    }

    public string WriteTemp(string directory, string baseName, byte[] data)
    {
        var path = Path.Combine(directory, $"{baseName}.tmp-{Guid.NewGuid():N}");
        try
        {
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a partial file behind, and the caller never learns its name.
            try
            {
                File.Delete(path);
            }
            catch (Exception deleteFailure) when (deleteFailure is IOException or UnauthorizedAccessException)
            {
            }

            throw;
        }

        return path;
    }

    public void FlushFile(string path) => Platform.FlushFile(path);

    public void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    public void FlushDirectory(string directory) => Platform.FlushDirectory(directory);

    public void Copy(string from, string to) => File.Copy(from, to, overwrite: true);

    public void Move(string from, string to)
    {
        // Directory.Exists follows links, so the LinkTarget test keeps a link to a directory out
        // of this branch.
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null)
        {
            Directory.Move(from, to);
        }
        else
        {
            // Throws if the target appeared after MoveAside chose its name.
            File.Move(from, to, overwrite: false);
        }
    }

    public IReadOnlyList<string> FilesStartingWith(string directory, string prefix) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, prefix + "*") : [];

    public void DeleteTemp(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
