/*
 * Adds up the runtime's allocation-tick events by phase of the run, allocation kind, type name and
 * the thread the callback runs on, until Dump prints the largest sums to stderr. The runtime calls
 * the two overrides itself once an instance exists.
 */
using System.Diagnostics.Tracing;
using System.Collections.Concurrent;
namespace LittleBaker.Desktop.Memory;
internal sealed class XAllocTicks : EventListener
{
    public static XAllocTicks? Instance;
    /// <summary>
    /// Field initialisers run before the base constructor, which may already call
    /// OnEventSourceCreated, so the sums and the start time are ready for the first event.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> sums = new();
    private readonly long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix, because the runtime's event name can end in a version suffix.
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName"); int k = e.PayloadNames.IndexOf("AllocationKind"); int a = e.PayloadNames.IndexOf("AllocationAmount64");
        double sec = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        string phase = sec < 2 ? "0-2s" : sec < 20 ? "2-20s" : "20s+";
        string key = $"{phase} {e.Payload![k]} {e.Payload[i]} [{Thread.CurrentThread.Name ?? (Thread.CurrentThread.IsThreadPoolThread ? "pool" : Environment.CurrentManagedThreadId.ToString())}]";
        sums.AddOrUpdate(key, Convert.ToInt64(e.Payload[a]), (_, v) => v + Convert.ToInt64(e.Payload[a]));
    }
    public void Dump() { foreach (var kv in sums.OrderBy(kv => kv.Key.Split(' ')[0]).ThenByDescending(kv => kv.Value).Take(60)) Console.Error.WriteLine($"XALLOC {kv.Value / 1048576.0,7:F1} MB {kv.Key}"); }
}
