using System.Numerics;
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>The busiest stretch of every shipped screen allocates nothing once the game has been
/// played through once: a whole-cake script's input (each cake's look) is recorded, then given twice
/// over to a fresh engine with no observer, and the engine's frames of the script's second run on
/// that engine are counted byte by byte.</summary>
[Collection("GameRecord")]
public class SteadyFrameBytesTests
{
    private readonly record struct Frame(Vector2 Pointer, bool Held, bool Down, bool Up, bool Back, int Screen, bool Load, int Lap, int Line, double Since);

    private sealed record Measured(List<Frame> Frames, long[] Bytes, string[] Script);

    private static readonly Dictionary<string, Lazy<Measured>> Runs = new()
    {
        ["full-cake1.play"] = new(() => Measure("full-cake1.play")),
        ["full-cake2.play"] = new(() => Measure("full-cake2.play")),
    };

    public static TheoryData<string, string, int, string, int, double, double, int> Cases()
    {
        var data = new TheoryData<string, string, int, string, int, double, double, int>();
        foreach (var script in Runs.Keys)
            foreach (var (name, screen, line, occurrence, from, to, allowed) in Moments)
                data.Add(script, name, screen, line, occurrence, from, to, allowed);
        return data;
    }

    private static readonly (string, int, string, int, double, double, int)[] Moments =
    [
        // name, screen, script line (or "" for seconds after the screen loaded), its occurrence, from, to, bytes allowed a frame
        ("title words and play button flying in", 0, "", 0, 0.1, 3, 0),
        ("intro loading bar", 1, "", 0, 0.1, 5, 0),
        ("recipe card", 3, "", 0, 0.1, 9.3, 0),
        ("stove: stirring while the chocolate melts", 4, "hold 2.2", 1, 0, 0, 0),
        ("batter: sifter pouring flour", 5, "hold 3.4", 1, 0, 0, 0),
        ("batter: mixer whisking", 5, "hold 0.8", 1, 0, 0, 0),
        ("pour: batter streaming", 6, "wait 4", 1, 0, 0, 0),
        // From the first tick to the one before the end of baking.
        ("oven: baking countdown", 7, "", 0, 4.0, 23.0, 0),
        ("decorating: knife fading a cream layer", 8, "hold 1.8", 1, 0, 0, 0),
        ("decorating: base piece laying a base", 8, "hold 1.8", 2, 0, 0, 0),
        // The strip logs its new position each frame it moves.
        ("decorating: lollipop strip dragged", 8, "move 0.5 -3.8 -1", 1, 0, 0, 0),
        ("serving: tower settling", 9, "", 0, 3, 4, 0),
        ("finale: buttons dropping in", 10, "", 0, 5, 6, 0),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_busy_moment_allocates_nothing_after_the_first_run(string script, string name, int screen, string line, int occurrence, double from, double to, int allowed)
    {
        var m = Runs[script].Value;
        int lineNumber = line.Length == 0 ? 0 : FindLine(m.Script, line, occurrence);
        int frames = 0;
        long bytes = 0, worst = 0;
        for (int i = 0; i < m.Frames.Count; i++)
        {
            var f = m.Frames[i];
            if (f.Lap != 1 || f.Load || f.Screen != screen) continue;
            if (lineNumber != 0 ? f.Line != lineNumber : f.Since < from || f.Since > to) continue;
            frames++;
            bytes += m.Bytes[i];
            worst = Math.Max(worst, m.Bytes[i]);
        }
        Assert.True(frames >= 10, $"{script}, {name}: only {frames} frames played");
        Assert.True(worst <= allowed, $"{script}, {name}: {bytes} bytes over {frames} frames, {worst} in the worst, {allowed} allowed a frame");
    }

    private static int FindLine(string[] script, string text, int occurrence)
    {
        int seen = 0;
        for (int i = 0; i < script.Length; i++)
            if (script[i].Trim() == text && ++seen == occurrence) return i + 1;
        throw new InvalidOperationException($"no line '{text}' in the script");
    }

    private static Measured Measure(string script)
    {
        var path = Path.Combine(TestContent.Root, "playthroughs", script);
        var play = PlayScript.Load(path);
        var frames = Record(play);
        // The first replay meets every path once (code, pools, lists); the second is counted.
        Replay(frames, null);
        var bytes = new long[frames.Count];
        Replay(frames, bytes);
        return new Measured(frames, bytes, File.ReadAllLines(path));
    }

    // Two cakes on one engine: the script ends on the finale's home button, back at the title.
    private static List<Frame> Record(PlayScript play)
    {
        var frames = new List<Frame>();
        var engine = NewEngine();
        for (int lap = 0; lap < 2; lap++)
        {
            var runner = new PlayRunner(engine, play);
            if (engine.CurrentScreen < 0) engine.Start(play.StartScreen ?? 0);
            int loads = engine.ScreenLoads;
            double loadedAt = engine.Time;
            while (runner.PrepareFrame(Engine.FixedStep))
            {
                var input = engine.Input;
                var f = new Frame(input.PointerPosition, input.PrimaryHeld, input.PrimaryWentDown, input.PrimaryWentUp, input.BackHeld,
                    engine.CurrentScreen, false, lap, runner.Current?.Line ?? 0, engine.Time + Engine.FixedStep - loadedAt);
                engine.Step(Engine.FixedStep);
                bool load = engine.ScreenLoads != loads;
                frames.Add(f with { Load = load });
                if (!load) continue;
                loads = engine.ScreenLoads;
                loadedAt = engine.Time;
            }
            Assert.True(runner.Failure == null, $"lap {lap + 1}: {runner.Failure}");
        }
        Assert.Empty(engine.Errors);
        return frames;
    }

    private static void Replay(List<Frame> frames, long[]? bytes)
    {
        var engine = NewEngine();
        engine.Start(frames[0].Screen);
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            Assert.Equal(f.Screen, engine.CurrentScreen);
            var input = engine.Input;
            input.PointerPosition = f.Pointer;
            input.PrimaryHeld = f.Held;
            input.PrimaryWentDown = f.Down;
            input.PrimaryWentUp = f.Up;
            input.BackHeld = f.Back;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(Engine.FixedStep);
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (bytes != null) bytes[i] = after - before;
        }
        Assert.Empty(engine.Errors);
    }

    private static Engine NewEngine()
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        return GameSetup.CreateEngine(TestContent.Root);
    }
}
