using System.Runtime.InteropServices;

namespace Arkenza.Desktop;

/// <summary>How the C library's allocator treats the large blocks that decoded pictures live in.</summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3;

    /// <summary>
    /// Every block of 128 KB or more gets pages of its own, given back to the system when freed. By default the
    /// allocator raises that bar after the first such block is freed, and a picture a hidden screen lets go of then
    /// stays in the process as free heap.
    /// </summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its own allocator stays as it is.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
