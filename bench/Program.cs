using System.Diagnostics;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Timing;
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Bench;

/// <summary>Plain timing harness for the engine's steady frames (figures, never assertions).
/// Run: dotnet run -c Release --project bench [-- engine | screens [SAMPLE_REPLAYS [SCRIPT]] | playthrough];
/// "screens" ends with every allocating event frame and the handler behind its bytes, and with
/// SAMPLE_REPLAYS above 0 the types the runtime's allocation sampling finds there; "startup GAME [RUNS]"
/// needs a display (bench/figures.sh runs everything under Xvfb); "probe" is its yardstick program.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        switch (what)
        {
            case "probe":
                return StartupProbe.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
            case "startup":
                return Startup.Run(args.Skip(1).ToArray());
            case "cpu":
                return Startup.Cpu(args.Skip(1).ToArray());
            case "engine":
                EngineFigures();
                return 0;
            case "firstrun":
                return FirstRun.Run(args.Length > 1 ? args[1] : "full-cake1.play");
            case "scale":
                EngineScale.Run();
                return 0;
            case "scale-phases":
                // Where the end-of-screen and spread colliders frames' time goes, part by part.
                EngineScale.Phases();
                return 0;
            case "tweens":
                // tweens N: only the running-tweens figure, for comparing builds.
                ManyTweens(args.Length > 1 ? int.Parse(args[1]) : 10_000);
                return 0;
            case "scale-profile":
                // scale-profile start|end|spread|cluster N SECONDS: one case in a loop, for perf or callgrind.
                return EngineScale.Profile(args[1], int.Parse(args[2]), double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
            case "screens":
                ScreenMoments.Run(args.Length > 2 ? args[2] : "full-cake1.play", warmups: 3,
                    sampleReplays: args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
                return 0;
            case "playthrough":
                Playthrough.Run();
                return 0;
            case "all":
                EngineFigures();
                ScreenMoments.Run("full-cake1.play", warmups: 3);
                Playthrough.Run();
                return 0;
            default:
                Console.Error.WriteLine($"unknown figure '{what}'");
                return 2;
        }
    }

    private static void EngineFigures()
    {
        SteadyFrameAllocations();
        ManyTweens(10_000);
        ManyColliders(2_000);
        Console.WriteLine("engine scale, medians of 9 rounds after a warm-up (a round measures every size once), growth per doubling (the median of the rounds' own ratios) in brackets:");
        EngineScale.Run();
    }

    private sealed class Ticker : Behaviour
    {
        public IEnumerator<Wait> Loop()
        {
            while (true) yield return Wait.NextFrame;
        }

        public void Later() { }
    }

    private static Engine Screen(Action<Engine> build)
    {
        var e = new Engine();
        e.Screens.Register(0, build);
        e.Start(0);
        return e;
    }

    private static void SteadyFrameAllocations()
    {
        var e = Screen(eng =>
        {
            for (int i = 0; i < 100; i++)
            {
                var o = eng.CreateObject("o" + i);
                o.Collider = new BoxCollider2D { IsTrigger = i % 10 == 0 };
                o.LocalPosition = new System.Numerics.Vector3(i % 10, i / 10, 0);
                o.AddBehaviour<Ticker>();
            }
        });
        e.StepFrames(2);
        var objects = e.Objects;
        for (int i = 0; i < 50; i++)
            e.Tweens.MoveTo(objects[i], new TweenArgs { Y = 100, Time = 1e6f, Loop = LoopType.PingPong });
        for (int i = 0; i < 20; i++)
        {
            var t = objects[i].GetBehaviour<Ticker>()!;
            t.Schedule("Later", 1e6f);
            t.StartRoutine(t.Loop());
        }
        e.StepFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.StepFrames(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"steady frame (100 objects, 50 tweens, 20 timed calls, 20 routines): {bytes} bytes over 600 frames");
    }

    // Single frames, each after a full collection so no collection lands inside one and two
    // untimed frames that allocate nothing (so the screen is back in the caches, as it is in every
    // frame but the first after a collection); the median of 101 over about 600 frames.
    private static double MedianFrame(Action frame)
    {
        // Long enough for the runtime to replace ahead-compiled and first-JIT code with its
        // optimised code, which it does in the background after a method's first calls.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) frame();
        var times = new double[101];
        int retries = 0;
        for (int i = 0; i < times.Length; i++)
        {
            for (int k = 0; k < 3; k++) frame();
            GC.Collect();
            int collections = GC.CollectionCount(0);
            frame();
            frame();
            var sw = Stopwatch.StartNew();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (GC.CollectionCount(0) != collections && retries++ < times.Length) i--;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    private static void ManyTweens(int count)
    {
        var e = Screen(eng =>
        {
            for (int i = 0; i < count; i++) eng.CreateObject("t");
        });
        foreach (var o in e.Objects) e.Tweens.MoveTo(o, new TweenArgs { X = 5, Time = 1e6f, Ease = EaseType.EaseInOutSine });
        e.StepFrames(60);
        Console.WriteLine($"{count} running tweens: {MedianFrame(() => e.Step()):F3} ms a frame (whole engine frame, median of single frames)");
    }

    private static void ManyColliders(int count)
    {
        var rnd = new Random(7);
        var e = Screen(eng =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = eng.CreateObject("c");
                o.LocalPosition = new System.Numerics.Vector3(rnd.NextSingle() * 100 - 50, rnd.NextSingle() * 60 - 30, 0);
                o.Collider = i % 4 == 0
                    ? new BoxCollider2D { Size = new System.Numerics.Vector2(1, 1), IsTrigger = true }
                    : new CircleCollider2D { Radius = 0.3f };
                if (i % 4 != 0) eng.Tweens.MoveTo(o, new TweenArgs { X = rnd.NextSingle() * 100 - 50, Time = 5, Loop = LoopType.PingPong });
            }
        });
        e.StepFrames(60);
        Console.WriteLine($"{count} moving colliders (500 triggers): {MedianFrame(() => e.Step()):F3} ms a frame (whole engine frame, median of single frames)");
        Console.WriteLine($"{count} colliders: trigger pass alone {MedianFrame(e.Physics.Step):F3} ms a frame");
    }
}
