using System.Diagnostics;
using LittleBaker.Game;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Bench;

/// <summary>
/// A new process's first playthrough: nothing has run before it, so every first use (the JIT, the
/// engine's pools, calls by name) lands in its frames, as it does for a child who has just started
/// the game. Only <see cref="Engine.Step"/> is timed; the worst frames of each screen are printed.
/// Run it as a process of its own each time: firstrun SCRIPT.
/// </summary>
internal static class FirstRun
{
    public static int Run(string script)
    {
        var root = GameSetup.FindContentRoot();
        var sw = Stopwatch.StartNew();
        var engine = GameSetup.CreateEngine(root);
        var play = PlayScript.Load(Path.Combine(root, "playthroughs", script));
        var runner = new PlayRunner(engine, play);
        engine.Start(play.StartScreen ?? 0);
        double setup = sw.Elapsed.TotalMilliseconds;
        var worst = new SortedDictionary<int, List<(double Ms, int Frame, int? Line)>>();
        while (runner.PrepareFrame(Engine.FixedStep))
        {
            int screen = engine.CurrentScreen;
            int? line = runner.Current?.Line;
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Engine.FixedStep);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!worst.TryGetValue(screen, out var list)) worst[screen] = list = new();
            list.Add((ms, engine.FrameCount, line));
        }
        if (runner.Failure != null) throw new InvalidOperationException(runner.Failure.ToString());
        double over = 0;
        var line1 = new System.Text.StringBuilder();
        foreach (var (screen, list) in worst)
        {
            list.Sort((a, b) => b.Ms.CompareTo(a.Ms));
            over = Math.Max(over, list[0].Ms);
            line1.Append($"  screen {screen,2}: {list.Count,5} frames, worst");
            foreach (var w in list.Take(3)) line1.Append($" {w.Ms,6:F2} ms (frame {w.Frame}{(w.Line is { } l ? $", line {l}" : "")})");
            line1.AppendLine();
        }
        Console.WriteLine($"{script}, first run of a new process: content and engine {setup:F0} ms; worst engine frame {over:F2} ms");
        Console.Write(line1);
        return 0;
    }
}
