using System.Diagnostics;
using System.Numerics;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Bench;

/// <summary>
/// How the engine's costs grow with the size of a screen: tweens started in one frame, a screen of
/// tweened objects ended, moving colliders at the bench's density and all clustered in a small
/// area. Every size is warmed up, then measured several times with a full collection before each
/// timed frame, and the median printed with the growth per doubling; the quartiles show the noise.
/// Between the collection and the timed frame run one or two untimed frames that allocate nothing,
/// as every frame but the first after a collection has before it: a collection leaves the
/// processor's caches full of its own work. A timed frame that a collection still fell into is
/// measured again.
/// Only public engine calls are used, so the same file measures an older engine too.
/// </summary>
internal static class EngineScale
{
    private static readonly int[] Sizes = [1_000, 2_000, 4_000, 8_000, 16_000];
    private const int Repeats = 7;

    public static void Run()
    {
        Curve("start N tweens in one frame (ms, that frame)", StartTweens);
        Curve("end a screen of N tweened objects (ms, the load frame)", EndScreen);
        Curve("N moving colliders, bench density (ms a frame, whole engine frame)", n => Colliders(n, clustered: false));
        // Clustered, the real overlaps grow with the square of N, so the curve stops at 4k.
        Curve("N moving colliders clustered in 8x5 units (ms a frame, whole engine frame)", n => Colliders(n, clustered: true), Sizes[..3]);
        Console.WriteLine("  overlapping pairs a frame, clustered: " +
            string.Join("   ", Sizes[..3].Select(n => $"{n / 1000}k {Overlaps(n),7}")));
    }

    /// <summary>One case over and over for a profiler: start, end, spread or cluster.</summary>
    public static int Profile(string what, int n, double seconds)
    {
        Func<int, double> measure = what switch
        {
            "start" => StartTweens,
            "end" => EndScreen,
            "spread" => x => Colliders(x, clustered: false),
            "cluster" => x => Colliders(x, clustered: true),
            _ => throw new ArgumentException($"unknown case '{what}'"),
        };
        var sw = Stopwatch.StartNew();
        var runs = new List<double>();
        while (sw.Elapsed.TotalSeconds < seconds) runs.Add(measure(n));
        runs.Sort();
        Console.WriteLine($"{what} {n}: {runs.Count} runs, median {runs[runs.Count / 2]:F3} ms");
        return 0;
    }

    private static void Curve(string title, Func<int, double> measure, int[]? sizes = null)
    {
        // Long enough for the runtime to replace ahead-compiled and first-JIT code with its
        // optimised code, which it does in the background after a method's first calls.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) measure(Sizes[0]);
        Console.WriteLine($"  {title}");
        var line = new System.Text.StringBuilder("    ");
        var spread = new System.Text.StringBuilder("    quartiles ");
        double last = 0;
        foreach (int n in sizes ?? Sizes)
        {
            measure(n); // JIT and the runtime's first growth at this size
            var runs = new List<double>();
            for (int r = 0; r < Repeats; r++) runs.Add(measure(n));
            runs.Sort();
            double m = runs[runs.Count / 2];
            line.Append($"{n / 1000}k {m,8:F3}");
            if (last > 0) line.Append($" (x{m / last:F2})");
            line.Append("   ");
            spread.Append($"{n / 1000}k {runs[runs.Count / 4]:F3}-{runs[runs.Count * 3 / 4]:F3}   ");
            last = m;
        }
        Console.WriteLine(line.ToString().TrimEnd());
        Console.WriteLine(spread.ToString().TrimEnd());
    }

    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static Engine Screens(Action<Engine> first)
    {
        var e = new Engine();
        e.Screens.Register(0, first);
        e.Screens.Register(1, _ => { });
        e.Start(0);
        e.Step();
        return e;
    }

    // The second round is timed: the first one grows the engine's pools, as a screen's first
    // moments do once per process.
    private static double StartTweens(int n) => StartTweens(n, tries: 3);

    private static double StartTweens(int n, int tries)
    {
        var e = Screens(eng => { for (int i = 0; i < n; i++) eng.CreateObject("t"); });
        var objects = e.Objects.ToArray();
        foreach (var o in objects) e.Tweens.MoveTo(o, new TweenArgs { X = 5, Time = 0.05f });
        e.StepFrames(10);
        Settle();
        int collections = GC.CollectionCount(0);
        e.StepFrames(2);
        var sw = Stopwatch.StartNew();
        foreach (var o in objects) e.Tweens.MoveTo(o, new TweenArgs { X = 1, Time = 10 });
        e.Step();
        double ms = sw.Elapsed.TotalMilliseconds;
        return GC.CollectionCount(0) == collections || tries == 0 ? ms : StartTweens(n, tries - 1);
    }

    private static double EndScreen(int n) => EndScreen(n, tries: 3);

    // As with starting, the second screen's end is timed: the first grows the engine's lists.
    private static double EndScreen(int n, int tries)
    {
        Action<Engine> build = eng => { for (int i = 0; i < n; i++) eng.CreateObject("t"); };
        var e = Screens(build);
        e.Screens.Register(2, build);
        for (int round = 0; round < 2; round++)
        {
            foreach (var o in e.Objects.ToArray())
            {
                e.Tweens.MoveTo(o, new TweenArgs { X = 5, Time = 10 });
                e.Tweens.ScaleTo(o, new TweenArgs { X = 2, Time = 10 });
            }
            e.Step();
            if (round == 1) break;
            e.LoadScreen(1);
            e.StepFrames(2);
            e.LoadScreen(2);
            e.StepFrames(2);
        }
        Settle();
        int collections = GC.CollectionCount(0);
        e.Step();
        e.LoadScreen(1);
        var sw = Stopwatch.StartNew();
        e.Step();
        double ms = sw.Elapsed.TotalMilliseconds;
        return GC.CollectionCount(0) == collections || tries == 0 ? ms : EndScreen(n, tries - 1);
    }

    private static Engine ColliderScreen(int n, bool clustered)
    {
        var rnd = new Random(7);
        // The bench's layout: 2,000 colliders in 100 x 60 units; the area grows with N.
        float k = MathF.Sqrt(n / 2000f);
        float w = clustered ? 8 : 100 * k, h = clustered ? 5 : 60 * k;
        return Screens(eng =>
        {
            for (int i = 0; i < n; i++)
            {
                var o = eng.CreateObject("c");
                o.LocalPosition = new Vector3(rnd.NextSingle() * w - w / 2, rnd.NextSingle() * h - h / 2, 0);
                o.Collider = i % 4 == 0
                    ? new BoxCollider2D { Size = new Vector2(1, 1), IsTrigger = true }
                    : new CircleCollider2D { Radius = 0.3f };
                if (i % 4 != 0) eng.Tweens.MoveTo(o, new TweenArgs { X = rnd.NextSingle() * w - w / 2, Time = 5, Loop = LoopType.PingPong });
            }
        });
    }

    // The median of single frames, each after a full collection, over a few seconds of motion.
    private static double Colliders(int n, bool clustered)
    {
        var e = ColliderScreen(n, clustered);
        e.StepFrames(5);
        int frames = clustered ? 5 : 15;
        var times = new double[frames];
        int retries = 0;
        for (int f = 0; f < frames; f++)
        {
            e.StepFrames(clustered ? 3 : 10);
            Settle();
            int collections = GC.CollectionCount(0);
            e.StepFrames(2);
            var sw = Stopwatch.StartNew();
            e.Step();
            times[f] = sw.Elapsed.TotalMilliseconds;
            if (GC.CollectionCount(0) != collections && retries++ < frames) f--;
        }
        Array.Sort(times);
        return times[frames / 2];
    }

    // Trigger-other pairs whose bounds and shapes overlap in the clustered layout's first frame,
    // counted by testing every pair: the work the clustered case cannot avoid.
    private static int Overlaps(int n)
    {
        var e = ColliderScreen(n, clustered: true);
        var cs = e.Objects.Select(o => o.Collider!).ToArray();
        var bs = cs.Select(c => c.WorldBounds()).ToArray();
        int count = 0;
        for (int t = 0; t < cs.Length; t++)
        {
            if (!cs[t].IsTrigger) continue;
            for (int o = 0; o < cs.Length; o++)
                if (o != t && bs[t].Overlaps2D(bs[o]) && cs[t].Overlaps(cs[o])) count++;
        }
        return count;
    }
}
