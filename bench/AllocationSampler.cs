using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace LittleBaker.Bench;

/// <summary>
/// The runtime's own allocation sampling (about one object for every 100 KB allocated, each byte
/// equally likely), heard through an in-process listener: which types a stretch of frames allocates.
/// The samples come on the runtime's dispatch thread a little later, so each keeps the time it was
/// taken, put on the <see cref="Stopwatch"/> clock by <see cref="Calibrate"/>.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords AllocationSampling = (EventKeywords)0x80000000000;

    public readonly record struct Sample(long Timestamp, string Type, long Size, long Address);

    private readonly ConcurrentQueue<Sample> samples = new();
    private long offsetTicks;
    private volatile bool enabled;

    public int Count => samples.Count;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name != "Microsoft-Windows-DotNETRuntime") return;
        EnableEvents(source, EventLevel.Verbose, AllocationSampling);
        enabled = true;
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "AllocationSampled" || e.Payload == null || e.PayloadNames == null) return;
        int type = e.PayloadNames.IndexOf("TypeName");
        int size = e.PayloadNames.IndexOf("ObjectSize");
        int address = e.PayloadNames.IndexOf("Address");
        long at = Stopwatch.GetTimestamp() + (e.TimeStamp.ToUniversalTime() - DateTime.UtcNow).Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
        samples.Enqueue(new Sample(at, type >= 0 ? e.Payload[type]?.ToString() ?? "?" : "?", size >= 0 ? Convert.ToInt64(e.Payload[size]) : 0,
            address >= 0 ? AsLong(e.Payload[address]) : 0));
    }

    private static long AsLong(object? v) => v switch
    {
        nint n => n,
        nuint u => (long)u,
        ulong u => (long)u,
        null => 0,
        _ => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Whether the runtime delivers samples at all (they came with .NET 10).</summary>
    public bool Ready()
    {
        // A large array is as good as certain to be sampled.
        var sw = Stopwatch.StartNew();
        while (!enabled && sw.ElapsedMilliseconds < 2000) Thread.Sleep(10);
        GC.KeepAlive(new byte[4 << 20]);
        while (samples.IsEmpty && sw.ElapsedMilliseconds < 3000) Thread.Sleep(10);
        return !samples.IsEmpty;
    }

    /// <summary>Measures how far the samples' times lie from the allocations' own: a large array,
    /// timed on either side, several times; the median offset is kept.</summary>
    public void Calibrate()
    {
        Drain(_ => { });
        var offsets = new List<long>();
        for (int i = 0; i < 9; i++)
        {
            long before = Stopwatch.GetTimestamp();
            GC.KeepAlive(new byte[1 << 20]);
            long after = Stopwatch.GetTimestamp();
            var sw = Stopwatch.StartNew();
            while (samples.IsEmpty && sw.ElapsedMilliseconds < 1000) Thread.Sleep(1);
            Sample last = default;
            bool any = false;
            Drain(s => { last = s; any = true; });
            if (any) offsets.Add(last.Timestamp - (before + after) / 2);
        }
        offsets.Sort();
        offsetTicks = offsets.Count == 0 ? 0 : offsets[offsets.Count / 2];
    }

    /// <summary>Waits for samples still on their way, then hands them out with their times moved
    /// onto the clock of the allocating thread.</summary>
    public void Settle(Action<Sample> each, bool wait)
    {
        if (wait) Thread.Sleep(500);
        Drain(s => each(s with { Timestamp = s.Timestamp - offsetTicks }));
    }

    private void Drain(Action<Sample> each)
    {
        while (samples.TryDequeue(out var s)) each(s);
    }
}
