using System.Diagnostics;
using System.Numerics;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Bench;

/// <summary>
/// How the engine's costs grow with the size of a screen: tweens started in one frame, a screen of
/// tweened objects ended, moving colliders at the bench's density and all clustered in a small
/// area. Each size is measured a few times and the median printed, with the growth per doubling.
/// Only public engine calls are used, so the same file measures an older engine too.
/// </summary>
internal static class EngineScale
{
    private static readonly int[] Sizes = [1_000, 2_000, 4_000, 8_000, 16_000];
    private const int Repeats = 3;

    public static void Run()
    {
        Curve("start N tweens in one frame (ms, that frame)", StartTweens);
        Curve("end a screen of N tweened objects (ms, the load frame)", EndScreen);
        Curve("N moving colliders, bench density (ms a frame)", n => Colliders(n, clustered: false));
        // Clustered, the real overlaps grow with the square of N, so the curve stops at 4k.
        Curve("N moving colliders clustered in 8x5 units (ms a frame)", n => Colliders(n, clustered: true), Sizes[..3]);
    }

    private static void Curve(string title, Func<int, double> measure, int[]? sizes = null)
    {
        measure(Sizes[0]); // JIT
        Console.WriteLine($"  {title}");
        var line = new System.Text.StringBuilder("    ");
        double last = 0;
        foreach (int n in sizes ?? Sizes)
        {
            var runs = new List<double>();
            for (int r = 0; r < Repeats; r++) runs.Add(measure(n));
            runs.Sort();
            double m = runs[runs.Count / 2];
            line.Append($"{n / 1000}k {m,8:F3}");
            if (last > 0) line.Append($" (x{m / last:F2})");
            line.Append("   ");
            last = m;
        }
        Console.WriteLine(line.ToString().TrimEnd());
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
    private static double StartTweens(int n)
    {
        var e = Screens(eng => { for (int i = 0; i < n; i++) eng.CreateObject("t"); });
        var objects = e.Objects.ToArray();
        foreach (var o in objects) e.Tweens.MoveTo(o, new TweenArgs { X = 5, Time = 0.05f });
        e.StepFrames(10);
        var sw = Stopwatch.StartNew();
        foreach (var o in objects) e.Tweens.MoveTo(o, new TweenArgs { X = 1, Time = 10 });
        e.Step();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double EndScreen(int n)
    {
        var e = Screens(eng => { for (int i = 0; i < n; i++) eng.CreateObject("t"); });
        foreach (var o in e.Objects.ToArray())
        {
            e.Tweens.MoveTo(o, new TweenArgs { X = 5, Time = 10 });
            e.Tweens.ScaleTo(o, new TweenArgs { X = 2, Time = 10 });
        }
        e.Step();
        e.LoadScreen(1);
        var sw = Stopwatch.StartNew();
        e.Step();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Colliders(int n, bool clustered)
    {
        var rnd = new Random(7);
        // The bench's layout: 2,000 colliders in 100 x 60 units; the area grows with N.
        float k = MathF.Sqrt(n / 2000f);
        float w = clustered ? 8 : 100 * k, h = clustered ? 5 : 60 * k;
        var e = Screens(eng =>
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
        e.StepFrames(clustered ? 2 : 5);
        int frames = clustered ? 5 : 60;
        var sw = Stopwatch.StartNew();
        e.StepFrames(frames);
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
