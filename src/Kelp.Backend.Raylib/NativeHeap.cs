using System.Runtime.InteropServices;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Keeps large native blocks (page buffers, and the texture copies software GL keeps) out of the C
/// heap. By default glibc raises its mapping threshold each time such a block is freed, after which
/// blocks of up to 32 MiB come from the heap, where a freed page leaves a hole the next, differently
/// sized page does not fit: the process grew with every level. A fixed threshold maps each large
/// block on its own and gives it back to the system when it is freed.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int LargeBlock = 256 * 1024;

    private static bool _done;

    public static void MapLargeBlocks()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        _done = true;
        try
        {
            _ = Mallopt(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own policy.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
