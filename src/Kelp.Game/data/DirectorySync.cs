/*
 * Opens the directory read-only, calls fsync on the descriptor and closes it, so that renames and
 * new entries survive a power loss; a failed fsync reaches the caller as an IOException.
 */
using System.Runtime.InteropServices;

namespace Kelp.Game.Data;

/// <summary>fsync of a directory through the C library on Unix-like systems; skipped quietly elsewhere.</summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    public static void Flush(string directory)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        try
        {
            var fd = open(directory, ReadOnly);
            // The C library's open returns -1 on failure, for example for a missing directory; the
            // flush is then skipped without an error.
            if (fd < 0)
            {
                return;
            }

            try
            {
                if (fsync(fd) != 0)
                {
                    // The error code is read here, before the close in the finally block can
                    // overwrite it.
                    throw new IOException($"Flushing the directory '{directory}' failed (error {Marshal.GetLastPInvokeError()}).");
                }
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
