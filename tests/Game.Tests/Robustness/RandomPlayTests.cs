using LittleBaker.Game.Guide;
using Xunit.Abstractions;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>Random play on every screen, each time followed by the solver, which must then finish
/// the screen. Across all of it: no handler error, no screen the solver cannot leave, one music
/// object, never two cakes. LB_RANDOM_EPISODES asks for a bigger run than the usual few hundred.</summary>
[Collection("GameRecord")]
public class RandomPlayTests(ITestOutputHelper output)
{
    private const int UsualEpisodes = 330;
    // The oven alone bakes for 20 s; nothing else takes half as long.
    private const double SolveLimitSeconds = 90;

    private sealed class Figures
    {
        public int Episodes;
        public int SolvedBySolver;
        public int LeftByChild;
        public int Quits;
        public int Games;
        public int MostCakes;
        public readonly int[] PerScreen = new int[11];
        public readonly Dictionary<string, int> Pictures = PictureChecks.Kinds.ToDictionary(k => k, _ => 0);
        public readonly List<string> FirstPictures = new();
        public readonly List<string> Failures = new();
    }

    [Fact]
    public void Random_play_on_every_screen_leaves_nothing_the_solver_cannot_finish()
    {
        int wanted = int.TryParse(Environment.GetEnvironmentVariable("LB_RANDOM_EPISODES"), out var n) && n > 0 ? n : UsualEpisodes;
        var figures = new Figures();
        int seed = int.TryParse(Environment.GetEnvironmentVariable("LB_RANDOM_SEED"), out var first) ? first : 1000;
        while (figures.Episodes < wanted && figures.Failures.Count < 10)
            PlayGame(seed++, wanted, figures);

        output.WriteLine($"random episodes: {figures.Episodes} in {figures.Games} games " +
                         $"(after random play the solver finished {figures.SolvedBySolver}, the random child left {figures.LeftByChild} screens itself, {figures.Quits} quits)");
        output.WriteLine("per screen: " + string.Join(" ", figures.PerScreen.Select((c, i) => $"{i}:{c}")));
        output.WriteLine($"failures: {figures.Failures.Count}; most objects named cake at once: {figures.MostCakes}");
        output.WriteLine("frames breaking what the child sees: " + string.Join(", ", figures.Pictures.Select(p => $"{p.Key} {p.Value}")));
        Assert.True(figures.Failures.Count == 0, string.Join("\n\n", figures.Failures));
        Assert.True(figures.Pictures.Values.Sum() == 0, string.Join("\n", figures.FirstPictures.Take(10)));
    }

    private void PlayGame(int seed, int wanted, Figures figures)
    {
        var rng = new Random(seed);
        var game = new GuidedGame(seed, new GuideChoices(1 + rng.Next(2), rng.Next(2) == 0));
        var child = new RandomPlayer(game, seed);
        figures.Games++;
        try
        {
            PlayRounds(seed, wanted, figures, rng, game, child);
        }
        finally
        {
            foreach (var (kind, count) in game.Pictures.Counts) figures.Pictures[kind] += count;
            if (game.Pictures.First is { } seen) figures.FirstPictures.Add($"seed {seed}: {seen}");
        }
    }

    private void PlayRounds(int seed, int wanted, Figures figures, Random rng, GuidedGame game, RandomPlayer child)
    {
        game.Engine.Start(0);
        // Each game goes round the recipe twice at most; a fresh one then starts.
        for (int round = 0; round < 22 && figures.Episodes < wanted; round++)
        {
            int screen = game.Engine.CurrentScreen;
            // Half the time the solver goes part of the way first, so that the child also meets
            // the middle of a screen: a half-lit stove, a bake under way, two eggs of three.
            if (rng.Next(2) == 0)
            {
                game.SolveSteps(rng.Next(1, 7));
                if (game.Engine.CurrentScreen != screen || game.Broken != null || game.Engine.QuitRequested)
                {
                    if (game.Broken != null) figures.Failures.Add($"seed {seed}, screen {screen}, solving part way: {game.Broken}");
                    if (game.Broken != null || game.Engine.QuitRequested) return;
                    // The solver alone finished this screen: no random play, no episode.
                    continue;
                }
            }
            figures.Episodes++;
            figures.PerScreen[screen]++;
            child.Play(1 + rng.NextDouble() * 9);
            figures.MostCakes = Math.Max(figures.MostCakes, game.MostCakes);
            if (game.Broken != null)
            {
                figures.Failures.Add($"seed {seed}, screen {screen}, random play: {game.Broken}\n  last: {child.Recent}");
                return;
            }
            if (game.Engine.QuitRequested)
            {
                figures.Quits++;
                return;
            }
            if (game.Engine.CurrentScreen != screen)
            {
                figures.LeftByChild++;
                continue;
            }
            var reached = game.SolveScreen(SolveLimitSeconds);
            figures.MostCakes = Math.Max(figures.MostCakes, game.MostCakes);
            if (game.Broken != null)
            {
                figures.Failures.Add($"seed {seed}, screen {screen}, solving: {game.Broken}\n  last random: {child.Recent}");
                return;
            }
            if (reached == null && game.Engine.QuitRequested)
            {
                // The random child's last press was on "yes, leave", let go as the solver began.
                figures.Quits++;
                return;
            }
            if (reached == null)
            {
                var step = NextStep.For(game.Engine, game.Choices);
                figures.Failures.Add($"seed {seed}, screen {screen}: soft-lock, the solver still says {step}\n  state: {game.Describe()}\n  last random: {child.Recent}");
                return;
            }
            figures.SolvedBySolver++;
        }
    }
}
