using LittleBaker.Game.Guide;
using Xunit.Abstractions;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>A hundred playthroughs in a row on one engine, leaving the finale by home and by play
/// again in turn: whatever one round leaves behind would pile up over the hundred.</summary>
[Collection("GameRecord")]
public class LongPlayTests(ITestOutputHelper output)
{
    private const int Rounds = 100;

    private readonly record struct Sample(int Round, int Screen, int Objects, int Tweens, int Calls, int Routines, long Bytes, int LogLines);

    [Fact]
    public void A_hundred_playthroughs_leave_objects_tweens_timers_and_memory_flat()
    {
        var game = new GuidedGame(seed: 7);
        // The log keeps its newest lines only (about 140 a round); filled to that bound first, it
        // stays at it, so what is left to grow is what the rounds leave behind.
        for (int i = 0; i < game.Engine.Log.Capacity; i++) game.Engine.Log.Write($"before the first round {i,6}");
        game.Engine.Start(0);
        var samples = new List<Sample>();
        for (int round = 0; round < Rounds; round++)
        {
            game.Choices = new GuideChoices(Cake: 1 + round % 2, PlayAgain: round % 2 == 1);
            // From wherever the last round came back (the title or the intro) round to the finale and out.
            int guard = 0;
            do
            {
                var reached = game.SolveScreen(maxSeconds: 90);
                Assert.True(game.Broken == null, $"round {round}: {game.Broken}");
                Assert.True(reached != null, $"round {round}: the solver could not finish screen {game.Engine.CurrentScreen}");
                Assert.True(++guard < 20, $"round {round}: no way back from the finale");
            }
            while (game.Engine.CurrentScreen != 10);
            var back = game.SolveScreen(maxSeconds: 30);
            Assert.Equal(round % 2 == 1 ? 1 : 0, back);
            // Half a second in: the title words are flying, the intro is playing.
            for (int i = 0; i < 30; i++) game.Step();
            samples.Add(Measure(game, round));
        }

        foreach (var s in samples.Where(s => s.Round < 4 || s.Round >= Rounds - 4))
            output.WriteLine($"round {s.Round + 1,3} back on screen {s.Screen}: {s.Objects} objects, {s.Tweens} tweens, " +
                             $"{s.Calls} timed calls, {s.Routines} routines, {s.Bytes / 1024} KiB managed, {s.LogLines} log lines kept");

        foreach (int screen in (int[])[0, 1])
        {
            var same = samples.Where(s => s.Screen == screen).ToList();
            var first = same[1];
            // Counts are exact from the second return on (the first round starts from a fresh engine).
            foreach (var s in same.Skip(1))
            {
                Assert.True(s.Objects == first.Objects && s.Tweens == first.Tweens && s.Calls == first.Calls && s.Routines == first.Routines,
                    $"screen {screen}, round {s.Round + 1}: {s} against {first}");
            }
            var firstHalf = same.Take(same.Count / 2).Skip(1).Average(s => (double)s.Bytes);
            var secondHalf = same.Skip(same.Count / 2).Average(s => (double)s.Bytes);
            output.WriteLine($"screen {screen}: managed memory {firstHalf / 1024:F0} KiB over the first half, {secondHalf / 1024:F0} KiB over the second");
            // A leak of even one screen's objects a round would add far more than this over fifty rounds.
            Assert.True(secondHalf - firstHalf < 512 * 1024, $"managed memory grows: {firstHalf:F0} then {secondHalf:F0} bytes");
        }
        Assert.Empty(game.Engine.Errors);
        Assert.Equal(1, game.MostCakes);
    }

    private static Sample Measure(GuidedGame game, int round)
    {
        var e = game.Engine;
        long bytes = GC.GetTotalMemory(forceFullCollection: true);
        return new Sample(round, e.CurrentScreen, e.Objects.Count, e.Tweens.Count, e.Scheduler.PendingCalls, e.Scheduler.RunningRoutines, bytes, e.Log.Lines.Count);
    }
}
