using System.Runtime.InteropServices;

namespace Kelp.Engine.Platform;

/// <summary>What a directory entry is, seen without opening it (opening a pipe waits for a writer; a device never ends).</summary>
public enum FileEntryKind
{
    Missing,
    Regular,
    Directory,
    Link,
    Pipe,
    Device,
    Other,
}

/// <summary>A directory entry's kind and size, and for a link where it points.</summary>
public readonly partial record struct FileEntry(FileEntryKind Kind, long Size, string? LinkTarget = null)
{
    private const int AtCurrentDirectory = -100;
    private const int AtNoFollow = 0x100;
    private const uint TypeMask = 0x0001;
    private const int ModeOffset = 28;
    private const int TypeBits = 0xF000;
    private const int PipeType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int BlockDeviceType = 0x6000;
    private const int RegularType = 0x8000;

    /// <summary>The entry itself, a link not followed; throws <see cref="IOException"/> when the system cannot say.</summary>
    public static FileEntry Of(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            return new FileEntry(FileEntryKind.Link, 0, target);
        }

        if (Directory.Exists(path))
        {
            return new FileEntry(FileEntryKind.Directory, 0);
        }

        if (!info.Exists)
        {
            return new FileEntry(FileEntryKind.Missing, 0);
        }

        return new FileEntry(UnixKind(path) ?? FileEntryKind.Regular, info.Length);
    }

    /// <summary>The entry a chain of links ends at (the entry itself when it is no link); Missing for a link that leads nowhere.</summary>
    public static FileEntry Followed(string path)
    {
        var entry = Of(path);
        if (entry.Kind != FileEntryKind.Link)
        {
            return entry;
        }

        try
        {
            return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } final
                ? Of(final.FullName) with { LinkTarget = final.FullName }
                : new FileEntry(FileEntryKind.Missing, 0, entry.LinkTarget);
        }
        catch (IOException)
        {
            // A loop of links, or one too long to follow.
            return new FileEntry(FileEntryKind.Other, 0, entry.LinkTarget);
        }
    }

    /// <summary>The type bits of the entry on Linux; null where they cannot be had (every non-empty entry is then taken as regular).</summary>
    private static FileEntryKind? UnixKind(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var buffer = new byte[256];
        int result;
        try
        {
            result = statx(AtCurrentDirectory, path, AtNoFollow, TypeMask, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (result != 0)
        {
            throw new IOException($"'{path}' cannot be examined (error {Marshal.GetLastPInvokeError()}).");
        }

        return (BitConverter.ToUInt16(buffer, ModeOffset) & TypeBits) switch
        {
            RegularType => FileEntryKind.Regular,
            PipeType => FileEntryKind.Pipe,
            CharacterDeviceType or BlockDeviceType => FileEntryKind.Device,
            _ => FileEntryKind.Other,
        };
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
