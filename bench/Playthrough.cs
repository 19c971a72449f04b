using System.Diagnostics;
using LittleBaker.Game;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Bench;

/// <summary>The full-cake playthroughs headless in this process: a cold first run (JIT included, as
/// a fresh process has it), then warm runs, content reading and engine building included in each.</summary>
internal static class Playthrough
{
    public static void Run()
    {
        var root = GameSetup.FindContentRoot();
        foreach (var script in new[] { "full-cake1.play", "full-cake2.play" })
        {
            var play = PlayScript.Load(Path.Combine(root, "playthroughs", script));
            var times = new List<double>();
            double game = 0;
            for (int i = 0; i < 6; i++)
            {
                var sw = Stopwatch.StartNew();
                var engine = GameSetup.CreateEngine(root);
                var runner = new PlayRunner(engine, play);
                engine.Start(play.StartScreen ?? 0);
                bool ok = runner.RunHeadless();
                sw.Stop();
                if (!ok || engine.Errors.Count > 0) throw new InvalidOperationException($"{script} failed: {runner.Failure ?? engine.Errors[0]}");
                game = engine.Time;
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            var warm = times.Skip(1).OrderBy(t => t).ToArray();
            Console.WriteLine($"{script}: {game:F1} s of game time; first run in this process {times[0]:F0} ms wall, later runs median {warm[warm.Length / 2]:F0} ms (min {warm[0]:F0}, max {warm[^1]:F0})");
        }
    }
}
