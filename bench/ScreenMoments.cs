using System.Diagnostics;
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Bench;

/// <summary>
/// The shipped content played through the pointer by a playthrough script, with the engine's own
/// frame (<see cref="Engine.Step"/>) timed and its allocations counted frame by frame. The script
/// runner's work between frames is left out: it stands in for the player's hand.
/// </summary>
internal static class ScreenMoments
{
    /// <summary>A stretch of one screen: either while the script line <paramref name="Line"/> plays,
    /// or from <paramref name="From"/> to <paramref name="To"/> seconds after the screen loaded.</summary>
    private sealed record Moment(string Name, int Screen, string? Line = null, int Occurrence = 1, double From = 0, double To = 0);

    private static readonly Moment[] Moments =
    [
        new("title: words and play button in", 0, From: 0.1, To: 3),
        new("intro: loading bar", 1, From: 0.1, To: 5),
        new("cake choice", 2, From: 0.1, To: 0.5),
        new("recipe card", 3, From: 0.1, To: 12),
        new("stove: stirring while the chocolate melts", 4, Line: "hold 2.2"),
        new("batter: sifter pouring flour", 5, Line: "hold 3.4"),
        new("batter: mixer whisking", 5, Line: "hold 0.8"),
        new("pour: batter streaming", 6, Line: "wait 4"),
        new("oven: baking countdown", 7, Line: "wait 15.2"),
        new("decorating: knife fading a cream layer", 8, Line: "hold 1.8"),
        new("decorating: base piece laying a base", 8, Line: "hold 1.8", Occurrence: 2),
        new("decorating: lollipop strip dragged", 8, Line: "move 0.5 -3.8 -1"),
        new("serving: tower settling", 9, From: 3.0, To: 4.0),
        new("finale: buttons dropping in", 10, From: 5.0, To: 6.0),
    ];

    private sealed class Stats
    {
        public int Frames;
        public long Ticks;
        public long MaxTicks;
        public long Bytes;
        public long MaxBytes;
        public int FramesAllocating;
        public readonly List<long> All = new();

        public void Add(long ticks, long bytes)
        {
            Frames++;
            Ticks += ticks;
            MaxTicks = Math.Max(MaxTicks, ticks);
            Bytes += bytes;
            MaxBytes = Math.Max(MaxBytes, bytes);
            if (bytes > 0) FramesAllocating++;
            All.Add(ticks);
        }

        public double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        public double Mean => Frames == 0 ? 0 : Us(Ticks) / Frames;
        public double P(double q)
        {
            if (All.Count == 0) return 0;
            var s = All.OrderBy(x => x).ToArray();
            return Us(s[Math.Min(s.Length - 1, (int)(q * s.Length))]);
        }
    }

    /// <summary>One recorded frame: the pointer as the script set it, what the frame was, and which
    /// moments it belongs to (bit i for moment i).</summary>
    private readonly record struct Frame(Vector2 Pointer, bool Held, bool Down, bool Up, bool Back,
        int Screen, bool Load, int Lap, ulong Moments, int Line, float Since);

    public static void Run(string script, int warmups, int sampleReplays = 0)
    {
        var path = Path.Combine(GameSetup.FindContentRoot(), "playthroughs", script);
        var lines = File.ReadAllLines(path);
        var play = PlayScript.Load(path);
        var lineOf = Moments.Where(m => m.Line != null).ToDictionary(m => m, m => FindLine(lines, m));

        // The script plays twice on one engine (home after the finale brings the title back), and its
        // input is recorded. Replays then give the same frames to engines that carry no observer, so
        // the figures are the game's and the engine's alone, not the script runner's bookkeeping.
        var frames = Record(play, lineOf, laps: 2, out var scripted);
        // At least that many replays and at least a few seconds of them: the runtime swaps in its
        // optimised code in the background some time after a method's first calls, and a frame
        // count alone (3 replays are about half a second) measured its first-tier code instead.
        double warmSeconds = double.TryParse(Environment.GetEnvironmentVariable("LB_BENCH_WARM_SECONDS"),
            System.Globalization.CultureInfo.InvariantCulture, out var ws) ? ws : 3;
        var warm = Stopwatch.StartNew();
        int warmed = 0;
        while (warmed < warmups || warm.Elapsed.TotalSeconds < warmSeconds)
        {
            Replay(frames, null);
            warmed++;
        }
        // Lap 1 is a new process's first cake; lap 2 the next cake on the same engine, once the
        // engine's stores (log, tween and timer pools) have met the game once.
        var stats = new Stats[2, Moments.Length];
        for (int lap = 0; lap < 2; lap++)
        for (int m = 0; m < Moments.Length; m++) stats[lap, m] = new Stats();
        var perScreen = new SortedDictionary<int, Stats>();
        var allocating = new List<(int Index, Frame F, long Bytes)>();
        int index = 0;
        var replayed = Replay(frames, (f, _, ticks, bytes) =>
        {
            if (f.Lap == 1 && bytes > 0) allocating.Add((index, f, bytes));
            index++;
            for (int m = 0; m < Moments.Length; m++)
                if ((f.Moments & (1UL << m)) != 0) stats[f.Lap, m].Add(ticks, bytes);
            if (f.Lap == 1 && !f.Load)
            {
                if (!perScreen.TryGetValue(f.Screen, out var s)) perScreen[f.Screen] = s = new Stats();
                s.Add(ticks, bytes);
            }
        });

        // The event log keeps its newest 20000 lines; until its store has grown to that, a frame that
        // logs may grow it. One more replay with the store grown first tells those bytes apart.
        var logFull = new long[Moments.Length];
        Replay(frames, (f, _, ticks, bytes) =>
        {
            for (int m = 0; m < Moments.Length; m++)
                if (f.Lap == 1 && (f.Moments & (1UL << m)) != 0) logFull[m] += bytes;
        }, growLog: true);

        Console.WriteLine($"{script} twice on one engine, shipped content; load average {LoadAverage()}");
        Console.WriteLine($"  scripted (play runner attached): {scripted}");
        Console.WriteLine($"  replayed after {warmed} warm-up replays ({warm.Elapsed.TotalSeconds:F1} s) (no observer): {replayed}");
        Console.WriteLine("  busiest moments, engine frame only; times and 'bytes' from lap 2, 'lap-1 bytes' from lap 1,");
        Console.WriteLine("  'log-full bytes' from lap 2 of a replay whose event log store was grown to its cap first:");
        Console.WriteLine($"  {"moment",-44} {"frames",6} {"mean us",8} {"p99 us",8} {"max us",8} {"bytes",8} {"lap-1 bytes",11} {"log-full bytes",14}");
        for (int m = 0; m < Moments.Length; m++)
        {
            var s = stats[1, m];
            if (s.Frames == 0) throw new InvalidOperationException($"the moment '{Moments[m].Name}' never played in {script}");
            Console.WriteLine($"  {Moments[m].Name,-44} {s.Frames,6} {s.Mean,8:F1} {s.P(0.99),8:F1} {s.Us(s.MaxTicks),8:F1} {s.Bytes,8} {stats[0, m].Bytes,11} {logFull[m],14}");
        }
        Console.WriteLine("  whole screens in lap 2 (load frames excluded; 'alloc frames' = frames that allocated at all):");
        Console.WriteLine($"  {"screen",-6} {"frames",6} {"mean us",8} {"p99 us",8} {"max us",8} {"bytes",9} {"alloc frames",12}");
        foreach (var (screen, s) in perScreen)
            Console.WriteLine($"  {screen,-6} {s.Frames,6} {s.Mean,8:F1} {s.P(0.99),8:F1} {s.Us(s.MaxTicks),8:F1} {s.Bytes,9} {s.FramesAllocating,12}");
        EventFrames(frames, allocating, sampleReplays, lines);
    }

    /// <summary>The frames of lap 2 past their screen's load that still allocate, by screen and
    /// script line: how many, their bytes, and (with sample replays) the types the runtime's
    /// allocation sampling found in them.</summary>
    private static void EventFrames(List<Frame> frames, List<(int Index, Frame F, long Bytes)> allocating, int sampleReplays, string[] script)
    {
        var groups = new SortedDictionary<(int Screen, int Line), (int Frames, long Bytes, long Max, float From, float To)>();
        var byFrame = new Dictionary<int, (int, int)>();
        foreach (var (i, f, b) in allocating)
        {
            if (f.Load) continue;
            var key = (f.Screen, f.Line);
            byFrame[i] = key;
            groups[key] = groups.TryGetValue(key, out var g)
                ? (g.Frames + 1, g.Bytes + b, Math.Max(g.Max, b), g.From, f.Since)
                : (1, b, b, f.Since, f.Since);
        }
        // The probe's replay first: the sampling's listener, once made, perturbs the frames' bytes.
        var handlers = Handlers(frames, byFrame, allocating, out int unexplained);
        string summary = "";
        var types = sampleReplays > 0 ? SampleTypes(frames, byFrame, sampleReplays, out summary) : null;
        Console.WriteLine($"  event frames of lap 2 that still allocate (load frames excluded): {groups.Values.Sum(g => g.Frames)} frames, {groups.Values.Sum(g => g.Bytes)} bytes");
        Console.WriteLine(unexplained < 0
            ? "  why: this engine has no frame probe; no handler is named"
            : $"  why: the bytes each handler allocated itself (Type.method, routine = a routine's step), or the engine outside any handler, from one more replay with a probe ({unexplained} frames where the probe's sum differs from the frame's)");
        if (types != null) Console.WriteLine($"  types: the runtime's allocation sampling over {sampleReplays} more replays ({summary})");
        Console.WriteLine($"  {"screen",-6} {"line",5} {"script line",-24} {"seconds in",13} {"frames",6} {"bytes",7} {"max",6}  why (bytes){(types != null ? "; sampled types (samples)" : "")}");
        foreach (var (key, g) in groups)
        {
            string why = handlers.TryGetValue(key, out var h)
                ? string.Join(", ", h.OrderByDescending(kv => kv.Value).Take(4).Select(kv => $"{kv.Key} {kv.Value}"))
                : "";
            if (types != null && types.TryGetValue(key, out var t))
                why += "; " + string.Join(", ", t.OrderByDescending(kv => kv.Value).Take(3).Select(kv => $"{kv.Key} ({kv.Value})"));
            string text = key.Line >= 1 && key.Line <= script.Length ? script[key.Line - 1].Trim() : "";
            if (text.Length > 24) text = text[..24];
            Console.WriteLine($"  {key.Screen,-6} {key.Line,5} {text,-24} {g.From,6:F2}-{g.To,6:F2} {g.Frames,6} {g.Bytes,7} {g.Max,6}  {why}");
        }
    }

    private static Dictionary<(int, int), Dictionary<string, long>> Handlers(List<Frame> frames, Dictionary<int, (int, int)> byFrame,
        List<(int Index, Frame F, long Bytes)> allocating, out int unexplained)
    {
        var found = new Dictionary<(int, int), Dictionary<string, long>>();
#if FRAME_PROBE
        var measured = allocating.ToDictionary(a => a.Index, a => a.Bytes);
        var probe = new ByteProbe();
        int index = -1, off = 0;
        Replay(frames, (_, _, _, bytes) =>
        {
            if (!byFrame.TryGetValue(index, out var key)) return;
            if (probe.Frame.Values.Sum() != measured[index]) off++;
            if (!found.TryGetValue(key, out var d)) found[key] = d = new Dictionary<string, long>();
            foreach (var (k, v) in probe.Frame) d[k] = d.GetValueOrDefault(k) + v;
        }, beforeStep: n =>
        {
            index = n;
            probe.BeginFrame();
        }, probe: probe);
        unexplained = off;
#else
        // An engine without the frame probe: no handler is named.
        unexplained = -1;
#endif
        return found;
    }

    private static Dictionary<(int, int), Dictionary<string, int>> SampleTypes(List<Frame> frames, Dictionary<int, (int, int)> byFrame, int replays, out string summary)
    {
        var found = new Dictionary<(int, int), Dictionary<string, int>>();
        using var sampler = new AllocationSampler();
        if (!sampler.Ready())
        {
            summary = "no samples came: this runtime has no allocation sampling";
            return found;
        }
        sampler.Calibrate();
        // Each frame begins with a marker object whose address is kept: a sampled object belongs to
        // the frame whose marker lies nearest below it in the same stretch of the heap. The times
        // only narrow the search to a few frames around the sample. The last few replays are kept,
        // so that samples arriving late still find their frame.
        const int Kept = 4;
        var starts = new long[Kept][];
        var marks = new long[Kept][];
        for (int k = 0; k < Kept; k++) { starts[k] = new long[frames.Count]; marks[k] = new long[frames.Count]; }
        int inEvent = 0, inLoad = 0, inQuiet = 0, outside = 0;
        long window = Stopwatch.Frequency / 5_000;
        const long SameStretch = 1 << 16;
        void Place(AllocationSampler.Sample s)
        {
            if (s.Type == "System.Object" && s.Size <= 24) return;
            for (int k = 0; k < Kept; k++)
            {
                var st = starts[k];
                var mk = marks[k];
                if (st[^1] == 0 || s.Timestamp < st[0] - window || s.Timestamp > st[^1] + window) continue;
                int i = Array.BinarySearch(st, s.Timestamp);
                if (i < 0) i = ~i - 1;
                int best = -1;
                long bestGap = long.MaxValue;
                for (int j = Math.Max(0, i - 40); j <= Math.Min(st.Length - 1, i + 40); j++)
                {
                    if (Math.Abs(st[j] - s.Timestamp) > window) continue;
                    long gap = s.Address - mk[j];
                    if (gap > 0 && gap < SameStretch && gap < bestGap) { best = j; bestGap = gap; }
                }
                if (best < 0) break;
                if (byFrame.TryGetValue(best, out var key))
                {
                    if (!found.TryGetValue(key, out var t)) found[key] = t = new Dictionary<string, int>();
                    t[s.Type] = t.GetValueOrDefault(s.Type) + 1;
                    inEvent++;
                }
                else if (frames[best].Load || frames[best].Lap == 0) inLoad++;
                else inQuiet++;
                return;
            }
            outside++;
        }
        for (int r = 0; r < replays; r++)
        {
            int k = r % Kept;
            Array.Clear(starts[k]);
            var st = starts[k];
            var mk = marks[k];
            Replay(frames, null, beforeStep: n =>
            {
                var marker = new object();
                mk[n] = (long)System.Runtime.CompilerServices.Unsafe.As<object, nint>(ref marker);
                st[n] = Stopwatch.GetTimestamp();
                GC.KeepAlive(marker);
            });
            sampler.Settle(Place, wait: r == replays - 1);
        }
        summary = $"{inEvent} samples in those frames, {inLoad} in load frames or lap 1, {inQuiet} in frames that measured 0 bytes, {outside} outside the frames";
        return found;
    }

    // The first line with that text (the Occurrence-th) inside the screen's part of the script is
    // checked at run time: the moment must play on its screen or the run stops.
    private static int FindLine(string[] lines, Moment m)
    {
        int seen = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Trim() != m.Line) continue;
            if (++seen == m.Occurrence) return i + 1;
        }
        throw new InvalidOperationException($"no line '{m.Line}' for the moment '{m.Name}'");
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static List<Frame> Record(PlayScript play, Dictionary<Moment, int> lineOf, int laps, out string summary)
    {
        var frames = new List<Frame>();
        var engine = GameSetup.CreateEngine(GameSetup.FindContentRoot());
        var wall = Stopwatch.StartNew();
        for (int lap = 0; lap < laps; lap++)
        {
            var runner = new PlayRunner(engine, play);
            // The second lap begins where the first ended, on the title after its home button.
            if (engine.CurrentScreen < 0) engine.Start(play.StartScreen ?? 0);
            int loads = engine.ScreenLoads;
            double loadedAt = engine.Time;
            while (runner.PrepareFrame(Engine.FixedStep))
            {
                var input = engine.Input;
                int screen = engine.CurrentScreen;
                int? line = runner.Current?.Line;
                double since = engine.Time + Engine.FixedStep - loadedAt;
                var f = new Frame(input.PointerPosition, input.PrimaryHeld, input.PrimaryWentDown, input.PrimaryWentUp, input.BackHeld,
                    screen, false, lap, 0, line ?? 0, (float)since);
                engine.Step(Engine.FixedStep);
                bool load = engine.ScreenLoads != loads;
                ulong bits = 0;
                for (int m = 0; m < Moments.Length && !load; m++)
                {
                    var mo = Moments[m];
                    if (mo.Screen != screen) continue;
                    if (mo.Line != null ? line == lineOf[mo] : since >= mo.From && since <= mo.To) bits |= 1UL << m;
                }
                frames.Add(f with { Load = load, Moments = bits });
                if (load)
                {
                    loads = engine.ScreenLoads;
                    loadedAt = engine.Time;
                }
            }
            if (runner.Failure != null) throw new InvalidOperationException($"lap {lap + 1} failed: {runner.Failure}");
        }
        if (engine.Errors.Count > 0) throw new InvalidOperationException("the playthrough logged errors: " + engine.Errors[0]);
        summary = $"{engine.Time:F1} s of game time, {engine.FrameCount} frames, {wall.Elapsed.TotalMilliseconds:F0} ms wall";
        return frames;
    }

    private static string Replay(List<Frame> frames, Action<Frame, long, long, long>? record, bool growLog = false, Action<int>? beforeStep = null, object? probe = null)
    {
        var engine = GameSetup.CreateEngine(GameSetup.FindContentRoot());
        if (growLog)
        {
            // A cleared queue keeps its storage.
            for (int i = 0; i < engine.Log.Capacity; i++) engine.Log.Write("");
            engine.Log.Clear();
        }
        engine.Start(frames[0].Screen);
#if FRAME_PROBE
        engine.Probe = (IFrameProbe?)probe;
#endif
        int gcBefore = GC.CollectionCount(0);
        var wall = Stopwatch.StartNew();
        int index = 0;
        foreach (var f in frames)
        {
            // The same frame as recorded, or the figures would belong to another game.
            if (engine.CurrentScreen != f.Screen)
                throw new InvalidOperationException($"the replay left the recording at frame {engine.FrameCount}: screen {engine.CurrentScreen}, recorded {f.Screen}");
            var input = engine.Input;
            input.PointerPosition = f.Pointer;
            input.PrimaryHeld = f.Held;
            input.PrimaryWentDown = f.Down;
            input.PrimaryWentUp = f.Up;
            input.BackHeld = f.Back;

            beforeStep?.Invoke(index);
            index++;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Engine.FixedStep);
            long ticks = Stopwatch.GetTimestamp() - t0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            record?.Invoke(f, t0, ticks, bytes);
        }
        wall.Stop();
        if (engine.Errors.Count > 0) throw new InvalidOperationException("the replay logged errors: " + engine.Errors[0]);
        return $"{engine.Time:F1} s of game time, {engine.FrameCount} frames, {wall.Elapsed.TotalMilliseconds:F0} ms wall, {GC.CollectionCount(0) - gcBefore} gen0 collections";
    }
}
