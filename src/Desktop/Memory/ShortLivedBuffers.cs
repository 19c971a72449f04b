namespace LittleBaker.Desktop.Memory;

/// <summary>
/// Counts the large buffers that are dropped soon after they are made (a picture's pixels once
/// uploaded, the music's working layers once the piece is rendered) and, after every 16 MB of
/// them, asks the collector for a background full collection. Large buffers are only
/// ever reclaimed by a full collection, and the game makes so little other garbage that none would
/// come by itself: the dead buffers piled up for the whole run. A background collection marks while
/// the game runs on, stopping its threads only twice, briefly.
/// </summary>
internal static class ShortLivedBuffers
{
    // Each collection stops the game's threads twice, about a millisecond each time. Measured over
    // a playthrough: 16 MB peaked 36 MB under 32 MB; 8 MB only 10 MB under 16, with twice the pauses.
    private const long Threshold = 16L << 20;
    private static long dropped;

    /// <summary>Any thread: <paramref name="bytes"/> of large buffers are garbage now.</summary>
    public static void Dropped(long bytes)
    {
        if (Interlocked.Add(ref dropped, bytes) < Threshold) return;
        Interlocked.Exchange(ref dropped, 0);
        // Asked from a pool thread: the asking thread waits while the collection starts (2-9 ms
        // seen under load), and uploads report here from the main thread, between two frames.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false), null);
    }
}
