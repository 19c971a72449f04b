using System.Diagnostics;
using System.Globalization;

namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// LB_STARTUP_TRACE=1: a line on stderr at each step of the start-up, in milliseconds since the
/// process started, with the thread it ran on. For measuring where the first frame's time goes;
/// off, each mark is one branch. The lines are kept and written at the first complete frame (or at
/// exit): writing each as it came put the console's first use on the start it measures.
/// </summary>
internal static class StartupTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("LB_STARTUP_TRACE") is { Length: > 0 } v && v != "0";
    private static readonly double ProcessStartMs = On ? StartedAgoMs() : 0;
    private static readonly long Origin = Stopwatch.GetTimestamp();

    public static void Mark(string step)
    {
        if (!On) return;
        double ms = ProcessStartMs + Stopwatch.GetElapsedTime(Origin).TotalMilliseconds;
        var thread = Thread.CurrentThread.Name ?? (Environment.CurrentManagedThreadId == 1 ? "main" : "#" + Environment.CurrentManagedThreadId);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"startup {ms,7:F1} ms  {step}  [{thread}]  jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms; cpu {CpuMs():F0} ms; gc {GC.CollectionCount(0)}; clock {Stopwatch.GetTimestamp()}");
        lock (Kept)
        {
            if (written) Console.Error.WriteLine(line);
            else Kept.Add(line);
        }
    }

    private static readonly List<string> Kept = [];
    private static bool written;

    static StartupTrace()
    {
        if (On) AppDomain.CurrentDomain.ProcessExit += (_, _) => Write();
    }

    /// <summary>The lines so far, and every later one as it comes.</summary>
    public static void Write()
    {
        if (!On) return;
        lock (Kept)
        {
            if (!written) Kept.Add("startup threads by processor time so far: " + Threads());
            written = true;
            foreach (var line in Kept) Console.Error.WriteLine(line);
            Kept.Clear();
        }
    }

    // Each thread's processor time (user and system) from /proc, the busiest first, one name with its count.
    private static string Threads()
    {
        try
        {
            var byName = new Dictionary<string, (double Ms, int Count)>();
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var name = stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')];
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double ms = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
                var had = byName.GetValueOrDefault(name);
                byName[name] = (had.Ms + ms, had.Count + 1);
            }
            return string.Join(", ", byName.OrderByDescending(p => p.Value.Ms).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} x{p.Value.Count} {p.Value.Ms:F0} ms")));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return "not readable";
        }
    }

    // Processor time of every thread of the process so far (user and system).
    private static double CpuMs() => Environment.CpuUsage.TotalTime.TotalMilliseconds;

    // How long ago the process started, from its start time in /proc (clock ticks since boot).
    private static double StartedAgoMs()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double startS = long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0;
            double upS = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            return (upS - startS) * 1000;
        }
        catch (Exception)
        {
            return 0;
        }
    }
}
