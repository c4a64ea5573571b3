using System.Runtime.InteropServices;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Pictures and glyphs are decoded by native code on worker threads; the C allocator keeps what they freed in
/// each thread's own pool, so the process would stay as large as its busiest moment. This hands it back.
/// </summary>
internal static class NativeMemory
{
    private static int pending;
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Returns the C allocator's free memory to the system, on a worker (it takes a few milliseconds).</summary>
    public static void GiveBack()
    {
        if (unavailable || Interlocked.Exchange(ref pending, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                malloc_trim(0);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // Not the GNU C library: its allocator is left to itself.
                unavailable = true;
            }
            finally
            {
                Volatile.Write(ref pending, 0);
            }
        }, null);
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
