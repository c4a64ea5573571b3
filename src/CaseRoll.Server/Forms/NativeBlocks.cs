using System.Runtime.InteropServices;

namespace CaseRoll.Server.Forms;

/// <summary>
/// On Linux the C allocator keeps blocks of a megabyte or so it was handed back for reuse, and after the first
/// one it stops asking the system for them afresh, so a burst of large bodies left the process at its peak size.
/// Fixing its threshold makes every such block the system's again the moment it is freed.
/// </summary>
public static class NativeBlocks
{
    private const int MmapThreshold = -3;
    private static int _done;

    /// <summary>Fixes the threshold for this process, once; nothing outside Linux or where the C library has no such setting.</summary>
    public static void ReturnedAtOnce()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _done, 1) == 1)
        {
            return;
        }
        if (NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
        {
            unsafe
            {
                ((delegate* unmanaged<int, int, int>)mallopt)(MmapThreshold, 128 * 1024);
            }
        }
    }
}
