using LittleBaker.Game.GrownUps;
using LittleBaker.Game.Tests.GrownUps;
using LittleBaker.Platform.Scene;
using Xunit.Abstractions;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>
/// A child at the grown-ups' check, many times over: the card is asked for (rate, or the corner's
/// cog) and then pressed at random, on its keys, its cross and anywhere, with taps, long still holds
/// and slides, until it closes; then it is asked for again. Not once may it pass, open a link or show
/// the corner. The usual run is a few seconds; LB_GATE_TRIES asks for more (tens of thousands).
/// </summary>
[Collection("GameRecord")]
public class GateRandomTests(ITestOutputHelper output)
{
    private const int UsualTries = 1500;

    [Fact]
    public void A_childs_random_presses_never_pass_the_grown_ups_check()
    {
        int wanted = int.TryParse(Environment.GetEnvironmentVariable("LB_GATE_TRIES"), out var n) && n > 0 ? n : UsualTries;
        var f = new GrownUpsFixture(GrownUpsFixture.Store, GrownUpsFixture.Privacy, seed: 11);
        var e = f.Engine;
        var rng = new Random(2024);
        int tries = 0, presses = 0, longHolds = 0, rightFirst = 0, deepest = 0;
        var reached = new int[GateRiddle.Rounds + 1];
        while (tries < wanted)
        {
            // Rate or the cog, as a child finds them, once the last press on them has settled.
            e.StepSeconds(0.35);
            Assert.True(e.CurrentScreen == 0, $"screen {e.CurrentScreen} after try {tries}; log: {string.Join(" | ", e.Log.Lines.TakeLast(5))}");
            f.Tap(rng.Next(2) == 0 ? "btnRateUs" : "btnGrownUps");
            var cards = f.Cards;
            Assert.NotNull(cards.Riddle);
            tries++;
            bool first = true;
            while (cards.Riddle is { } r)
            {
                presses++;
                var at = Target(f, rng, out var key);
                if (first && key >= 0 && r.NumberOn(key) == r.Wanted) rightFirst++;
                first = false;
                // From a tap to a long still hold; sometimes wandering off in the middle.
                double hold = rng.Next(3) == 0 ? rng.NextDouble() * 0.1 : rng.NextDouble() * 3;
                if (hold >= GateRiddle.HoldSeconds) longHolds++;
                e.Input.PressAt(at);
                int frames = Math.Max(1, (int)(hold / Engine.FixedStep));
                int slideAt = rng.Next(4) == 0 ? rng.Next(frames) : -1;
                for (int i = 0; i < frames && cards.Riddle != null; i++)
                {
                    if (i == slideAt) e.Input.MoveTo(e.MainCamera.WorldToScreen(new Vector3(rng.NextSingle() * 14 - 7, rng.NextSingle() * 8 - 4, 0)));
                    e.Step();
                }
                e.Input.Release();
                e.StepFrames(2);
                deepest = Math.Max(deepest, r.Round);
                if (r.State != GateState.Asking) reached[r.Round]++;
                Assert.True(cards.Passes == 0, $"the check was passed on try {tries}");
                Assert.False(cards.CornerShowing, $"the corner showed on try {tries}");
            }
            Assert.Empty(f.Links.Opened);
            Assert.Equal(0, e.CurrentScreen);
        }
        output.WriteLine($"{tries} tries, {presses} presses ({longHolds} held past the bar's time), the first press on the right key in {rightFirst}; " +
                         $"tries ending after 0..{GateRiddle.Rounds} numbers answered: {string.Join(" ", reached)}; deepest {deepest}");
        Assert.Empty(e.Errors);
        // The child met the check for real: its presses did reach the right key now and then.
        Assert.True(rightFirst > 0);
    }

    /// <summary>A key (most often), the cross, or anywhere on or off the card.</summary>
    private static Vector2 Target(GrownUpsFixture f, Random rng, out int key)
    {
        key = -1;
        int pick = rng.Next(20);
        if (pick < 16)
        {
            key = rng.Next(GateRiddle.KeyCount);
            var k = f.Get($"GateKey{key + 1}");
            var p = Guide.NextStep.GrabPoint(k) + new Vector3(rng.NextSingle() * 2.2f - 1.1f, rng.NextSingle() * 0.8f - 0.4f, 0);
            return f.Engine.MainCamera.WorldToScreen(p);
        }
        if (pick < 17) return f.At(f.Get("GrownUpsCross"));
        return f.Engine.MainCamera.WorldToScreen(new Vector3(rng.NextSingle() * 14.2f - 7.1f, rng.NextSingle() * 8 - 4, 0));
    }
}
