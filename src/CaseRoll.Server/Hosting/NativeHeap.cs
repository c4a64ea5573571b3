using System.Runtime.InteropServices;

namespace CaseRoll.Server.Hosting;

/// <summary>
/// SQLite copies every save record it stores or reads (3 MB at 20,000 items) into C memory. The GNU C library
/// then raises its bar for handing big blocks straight to the system to the largest block freed, so those
/// copies land in the heaps of the threads that made them, and each thread's heap stays at its busiest size.
/// Fixing the bar keeps big blocks apart, given back as soon as they are freed.
/// </summary>
public static class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int BigBlockBytes = 128 * 1024;

    /// <summary>Call once, early; does nothing outside Linux or without the GNU C library.</summary>
    public static void GiveBackBigBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, BigBlockBytes);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: its allocator is left to itself.
        }
    }

    [DllImport("libc")]
    private static extern int mallopt(int param, int value);
}
