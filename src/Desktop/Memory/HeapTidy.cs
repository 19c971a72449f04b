namespace LittleBaker.Desktop.Memory;

/// <summary>
/// Gives the collected heap's free memory back to the system as the screen changes. The game makes
/// so little garbage that collections are rare, and between them the collector keeps what its young
/// generation last used (a budget about the processor's cache, 16 MB here) committed and resident,
/// beside the large-object heap's holes: 34 MB committed at serving with 7 MB live. A screen change
/// is covered (the iris closed, or the old screen's last picture held up while the new one's art
/// comes), so the collection's pause, about 10 ms with the game's threads stopped, falls where
/// nothing moves on screen.
/// </summary>
internal static class HeapTidy
{
    // Less garbage than this since the last time is not worth a pause.
    private const long MinGarbage = 2L << 20;
    private static long allocatedAt;
    private static int running;

    /// <summary>A screen has just loaded (main thread).</summary>
    public static void ScreenChanged()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAt < MinGarbage || Interlocked.Exchange(ref running, 1) != 0) return;
        allocatedAt = allocated;
        // Asked from a pool thread: the main thread goes on with the frame's drawing, which is
        // mostly the renderer's native code, until the collection stops it.
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            MemoryTrace.Mark("heap tidied");
            Volatile.Write(ref running, 0);
        }, null);
    }
}
