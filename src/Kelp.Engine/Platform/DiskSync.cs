using System.Runtime.InteropServices;

namespace Kelp.Engine.Platform;

/// <summary>
/// fsync through the C library on Unix-like systems, with its result checked: the runtime's
/// <c>FileStream.Flush(true)</c> ignores a failed fsync, which would let a save look durable when it is not.
/// </summary>
internal static partial class DiskSync
{
    private const int ReadOnly = 0;
    private const int Interrupted = 4;
    private const int InvalidArgument = 22;
    private const int NotSupportedLinux = 95;
    private const int NotSupportedBsd = 45;

    private static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    public static void FlushFile(string path)
    {
        if (IsUnix && TrySync(path, isDirectory: false))
        {
            return;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    public static void FlushDirectory(string directory)
    {
        // Windows makes a rename durable with the file itself; there is no directory handle to flush.
        if (IsUnix)
        {
            TrySync(directory, isDirectory: true);
        }
    }

    /// <summary>False when the C library cannot be reached; throws <see cref="IOException"/> when the system reports a failure.</summary>
    private static bool TrySync(string path, bool isDirectory)
    {
        int fd;
        try
        {
            fd = open(path, ReadOnly);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        if (fd < 0)
        {
            throw new IOException($"'{path}' could not be opened to flush it (error {Marshal.GetLastPInvokeError()}).");
        }

        try
        {
            int result;
            do
            {
                result = fsync(fd);
            }
            while (result != 0 && Marshal.GetLastPInvokeError() == Interrupted);

            if (result != 0)
            {
                var error = Marshal.GetLastPInvokeError();

                // Some file systems cannot flush a directory at all; that is no failure of this write.
                if (isDirectory && error is InvalidArgument or NotSupportedLinux or NotSupportedBsd)
                {
                    return true;
                }

                throw new IOException($"Flushing '{path}' to the disk failed (error {error}).");
            }
        }
        finally
        {
            _ = close(fd);
        }

        return true;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
