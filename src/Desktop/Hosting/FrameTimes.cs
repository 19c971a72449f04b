using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// --frame-times: the engine's own time in each frame of the window, and the rasters uploaded,
/// kept per screen and printed when the run ends: the figures of the real window, first use and
/// all, next to the bench's headless ones; and the interval from each frame's start to the next's,
/// where a hitch a child could see shows whatever held it up (a collection, the sound, the
/// renderer). Storage is reserved up front so that keeping them costs
/// the frames nothing.
/// </summary>
internal sealed class FrameTimes
{
    private const double SettledSeconds = Drawing.ArtWarmer.AheadSeconds;

    private readonly record struct Sample(int Screen, float Ms, int Uploads, bool Settled, int Frame, float IntervalMs);

    // Two frames' time at 60 a second: a frame over it was missed.
    private const float MissedMs = 25f;

    private readonly List<Sample> samples = new(1 << 16);
    private long started;
    private float stepMs;
    private float intervalMs;

    public void Begin()
    {
        long now = Stopwatch.GetTimestamp();
        intervalMs = started == 0 ? 0 : (float)Stopwatch.GetElapsedTime(started, now).TotalMilliseconds;
        started = now;
    }

    /// <summary>Right after the engine's step.</summary>
    public void Stepped() => stepMs = (float)Stopwatch.GetElapsedTime(started).TotalMilliseconds;

    /// <summary>Once the frame's uploads are done: which screen it was, how long since that screen
    /// loaded, and how many rasters the frame uploaded.</summary>
    public void End(int screen, double secondsOnScreen, int uploads, int frame) =>
        samples.Add(new Sample(screen, stepMs, uploads, secondsOnScreen >= SettledSeconds, frame, intervalMs));

    public string Report()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        double worst = 0;
        foreach (var group in samples.GroupBy(s => s.Screen).OrderBy(g => g.Key))
        {
            var ms = group.Select(s => s.Ms).Order().ToArray();
            var top = group.OrderByDescending(s => s.Ms).Take(3).ToArray();
            int settledUploads = group.Where(s => s.Settled).Sum(s => s.Uploads);
            worst = Math.Max(worst, ms[^1]);
            sb.Append(inv, $"  screen {group.Key,2}: {ms.Length,5} frames, mean {ms.Average() * 1000,6:F0} us, p99 {ms[Math.Min(ms.Length - 1, (int)(0.99 * ms.Length))] * 1000,6:F0} us, worst");
            foreach (var t in top) sb.Append(inv, $" {t.Ms,6:F2} ms (frame {t.Frame})");
            sb.Append(inv, $"; uploads {group.Sum(s => s.Uploads)}, after its first {SettledSeconds:F0} s {settledUploads}\n");
        }

        // The first frame's interval is the window's opening, not a frame.
        var intervals = samples.Skip(1).ToArray();
        if (intervals.Length > 0)
        {
            var order = intervals.Select(s => s.IntervalMs).Order().ToArray();
            sb.Append(inv, $"frame intervals: median {order[order.Length / 2]:F1} ms, p99 {order[Math.Min(order.Length - 1, (int)(0.99 * order.Length))]:F1} ms, over {MissedMs:F0} ms {order.Count(x => x > MissedMs)}, worst");
            foreach (var t in intervals.OrderByDescending(s => s.IntervalMs).Take(5)) sb.Append(inv, $" {t.IntervalMs:F1} ms (screen {t.Screen}, frame {t.Frame})");
            sb.Append('\n');
        }

        return string.Create(inv, $"engine frame in the window, per screen (worst {worst:F2} ms):\n") + sb;
    }
}
