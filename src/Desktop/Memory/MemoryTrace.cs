using System.Diagnostics;
using System.Globalization;

namespace LittleBaker.Desktop.Memory;

/// <summary>
/// LB_MEMORY_TRACE=1: a line on stderr every half second with the process's resident memory, the
/// collector's view of its heap (committed, per generation with what is free in it, the pinned
/// heap) and the threads, so a peak can be told apart into its parts while the game runs.
/// </summary>
internal static class MemoryTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("LB_MEMORY_TRACE") is { Length: > 0 } v && v != "0";

    private static Timer? timer;
    private static long start;

    public static void Start()
    {
        if (!On || timer != null) return;
        start = Stopwatch.GetTimestamp();
        Console.Error.WriteLine("memory: s rssMB | gc: nowMB; at the last collection committedMB heapMB fragMB (gen0 gen1 gen2 loh poh: size/free MB) | collections 0/1/2 pauses-in-all allocatedMB | threads");
        timer = new Timer(static _ => Line(), null, 0, 500);
    }

    /// <summary>A line naming a moment (the music rendered, ...), timed like the others.</summary>
    public static void Mark(string what)
    {
        if (On) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory: {Stopwatch.GetElapsedTime(start).TotalSeconds:F2} {what}"));
    }

    private static void Line()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var gens = info.GenerationInfo;
        var parts = new string[gens.Length];
        for (int i = 0; i < gens.Length; i++)
        {
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"{Mb(gens[i].SizeAfterBytes)}/{Mb(gens[i].FragmentationAfterBytes)}");
        }

        using var self = Process.GetCurrentProcess();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: {Stopwatch.GetElapsedTime(start).TotalSeconds:F1} {Mb(self.WorkingSet64)} | gc: {Mb(GC.GetTotalMemory(false))}; {Mb(info.TotalCommittedBytes)} {Mb(info.HeapSizeBytes)} {Mb(info.FragmentedBytes)} ({string.Join(' ', parts)}) | {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds:F0}ms {Mb(GC.GetTotalAllocatedBytes())} | {self.Threads.Count}"));
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
}
