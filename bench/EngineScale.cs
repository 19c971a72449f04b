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
/// timed frame, and the median printed with the growth per doubling (the median of the rounds'
/// ratios); the quartiles show the noise.
/// Between the collection and the timed frame run one or two untimed frames that allocate nothing,
/// as every frame but the first after a collection has before it: a collection leaves the
/// processor's caches full of its own work. A timed frame that a collection still fell into is
/// measured again.
/// Only public engine calls are used, so the same file measures an older engine too.
/// </summary>
internal static class EngineScale
{
    private static readonly int[] Sizes = [1_000, 2_000, 4_000, 8_000, 16_000];
    private const int Repeats = 9;

    public static void Run()
    {
        Curve("start N tweens in one frame (ms, that frame)", StartTweens);
        Curve("end a screen of N tweened objects (ms, the load frame)", EndScreen);
        // The ended screen's tweens are taken out in the next frame's tween pass.
        Curve("the frame after that end (ms)", n => EndScreen(n, 3, after: true));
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

    /// <summary>Where the time of the end-of-screen frame (and the frame after it) and of a spread
    /// colliders frame goes, part by part of the engine's frame: medians of the repeats.</summary>
    public static void Phases()
    {
#if !FRAME_PROBE
        Console.WriteLine("  this engine has no frame probe: no parts to time");
#else
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) { EndScreen(Sizes[0]); Colliders(Sizes[0], clustered: false); }
        foreach (var (title, run) in new (string, Func<int, PhaseProbe, double>)[]
        {
            ("end a screen: the load frame", (n, p) => EndScreen(n, 3, p, after: false)),
            ("end a screen: the frame after it", (n, p) => EndScreen(n, 3, p, after: true)),
            ("spread colliders", (n, p) => Colliders(n, clustered: false, p)),
        })
        {
            Console.WriteLine($"  {title} (us a part, medians of {Repeats})");
            foreach (int n in Sizes)
            {
                var all = new List<double[]>();
                run(n, new PhaseProbe());
                for (int r = 0; r < Repeats; r++)
                {
                    var p = new PhaseProbe();
                    run(n, p);
                    all.Add(p.Us);
                }
                var line = new System.Text.StringBuilder($"    {n / 1000,2}k");
                for (int k = 0; k < PhaseProbe.Names.Length; k++)
                {
                    var v = all.Select(a => a[k]).OrderBy(x => x).ToArray();
                    line.Append($"  {PhaseProbe.Names[k]} {v[v.Length / 2],7:F1}");
                }
                Console.WriteLine(line.ToString());
            }
        }
#endif
    }

    // The sizes are measured in rounds, each round every size once, so that a busy stretch of a
    // shared machine falls on all sizes alike; the growth per doubling is the median of each
    // round's own ratio, which such a stretch moves least.
    private static void Curve(string title, Func<int, double> measure, int[]? sizes = null)
    {
        // Long enough for the runtime to replace ahead-compiled and first-JIT code with its
        // optimised code, which it does in the background after a method's first calls.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) measure(Sizes[0]);
        Console.WriteLine($"  {title}");
        var ns = sizes ?? Sizes;
        foreach (int n in ns) measure(n); // JIT and the runtime's first growth at each size
        var runs = new double[ns.Length, Repeats];
        for (int r = 0; r < Repeats; r++)
            for (int k = 0; k < ns.Length; k++) runs[k, r] = measure(ns[k]);
        static double Median(IEnumerable<double> v)
        {
            var a = v.OrderBy(x => x).ToArray();
            return a[a.Length / 2];
        }
        var line = new System.Text.StringBuilder("    ");
        var spread = new System.Text.StringBuilder("    quartiles ");
        for (int k = 0; k < ns.Length; k++)
        {
            var mine = Enumerable.Range(0, Repeats).Select(r => runs[k, r]).OrderBy(x => x).ToArray();
            line.Append($"{ns[k] / 1000}k {mine[Repeats / 2],8:F3}");
            if (k > 0) line.Append($" (x{Median(Enumerable.Range(0, Repeats).Select(r => runs[k, r] / runs[k - 1, r])):F2})");
            line.Append("   ");
            spread.Append($"{ns[k] / 1000}k {mine[Repeats / 4]:F3}-{mine[Repeats * 3 / 4]:F3}   ");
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
    private static double EndScreen(int n, int tries, PhaseProbe? probe = null, bool after = false)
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
        if (after) e.Step();
        if (probe != null) Attach(e, probe.Begin());
        var sw = Stopwatch.StartNew();
        e.Step();
        double ms = sw.Elapsed.TotalMilliseconds;
        Attach(e, null);
        return GC.CollectionCount(0) == collections || tries == 0 ? ms : EndScreen(n, tries - 1, probe, after);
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
    private static double Colliders(int n, bool clustered, PhaseProbe? probe = null)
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
            if (probe != null && f == frames / 2) Attach(e, probe.Begin());
            var sw = Stopwatch.StartNew();
            e.Step();
            times[f] = sw.Elapsed.TotalMilliseconds;
            Attach(e, null);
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

    // bench/figures.sh builds this bench against older engines too, some without the frame probe.
    private static void Attach(Engine e, PhaseProbe? probe)
    {
#if FRAME_PROBE
        e.Probe = probe;
#endif
    }

    /// <summary>The time from the frame's start to each of its parts' ends.</summary>
    private sealed class PhaseProbe
#if FRAME_PROBE
        : IFrameProbe
#endif
    {
        public static readonly string[] Names = ["starts", "pointer", "updates", "calls", "tweens", "triggers", "parts", "end"];
        private readonly long[] at = new long[Names.Length];
        private long start;
        public PhaseProbe Begin()
        {
            start = Stopwatch.GetTimestamp();
            return this;
        }
#if FRAME_PROBE
        public void Enter(Behaviour behaviour, string what) { }
        public void Leave() { }
        public void PhaseDone(FramePhase phase) => at[(int)phase] = Stopwatch.GetTimestamp();
#endif
        public double[] Us => at.Select((t, i) => (t - (i == 0 ? start : at[i - 1])) * 1e6 / Stopwatch.Frequency).ToArray();
    }
}
