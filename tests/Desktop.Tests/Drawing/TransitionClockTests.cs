using LittleBaker.Desktop.Drawing;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>When the screen change covers what: an iris around a hand-over's load, a wipe after a
/// load nobody announced, a first screen that waits for its pictures, and never a frame covered
/// for longer than the change needs.</summary>
public class TransitionClockTests
{
    private const double Dt = 1.0 / 60;

    /// <summary>Plays frames from 0 s: the load count goes up at <paramref name="loadAt"/>; a
    /// hand-over announces it when <paramref name="announced"/>. Returns each frame's state by time.
    /// <paramref name="artFrom"/>: the frame's pictures are all there from then; <paramref name="wholeFrom"/>: all the screen's.</summary>
    private static List<(double T, TransitionState S)> Play(double loadAt, bool announced, double until, double artFrom = 0, double wholeFrom = 0)
    {
        var clock = Settled();
        var frames = new List<(double, TransitionState)>();
        for (int i = 0; i * Dt <= until + 1e-9; i++)
        {
            double t = i * Dt;
            int loads = t >= loadAt - 1e-9 ? 2 : 1;
            double? due = announced && loads == 1 ? loadAt : null;
            frames.Add((t, clock.Frame(loads, t, due, t >= artFrom - 1e-9, t >= wholeFrom - 1e-9)));
        }
        return frames;
    }

    /// <summary>A clock whose first screen has opened.</summary>
    private static TransitionClock Settled()
    {
        var clock = new TransitionClock();
        clock.Frame(1, -2, null, true);
        clock.Frame(1, -1, null, true);
        return clock;
    }

    private static TransitionState At(List<(double T, TransitionState S)> frames, double t) =>
        frames.First(f => Math.Abs(f.T - t) < Dt / 2).S;

    [Fact]
    public void A_hand_over_closes_over_its_last_moments_and_opens_over_the_new_screens_first()
    {
        var f = Play(loadAt: 2, announced: true, until: 3);
        Assert.Equal(0, At(f, 1.5).Cover);
        Assert.Equal(0, At(f, 1.8).Cover, 3);
        Assert.InRange(At(f, 1.9).Cover, 0.45f, 0.55f);
        // The load frame itself is covered; nothing of either screen cuts.
        Assert.Equal(1, At(f, 2).Cover);
        Assert.InRange(At(f, 2.1).Cover, 0.45f, 0.55f);
        Assert.Equal(0, At(f, 2.2).Cover, 3);
        Assert.All(f, x => Assert.Null(x.S.Wipe));
        // Covered, however little, for at most the whole iris.
        Assert.True(f.Count(x => x.S.Cover > 0) * Dt <= 2 * ScreenTransition.IrisSeconds + Dt);
    }

    [Fact]
    public void A_load_at_once_wipes_the_old_picture_off_within_its_time()
    {
        var f = Play(loadAt: 1, announced: false, until: 2);
        Assert.Null(At(f, 0.99).Wipe);
        Assert.Equal(0f, At(f, 1).Wipe);
        Assert.InRange(At(f, 1.2).Wipe!.Value, 0.45f, 0.55f);
        Assert.Null(At(f, 1.4).Wipe);
        Assert.All(f, x => Assert.Equal(0, x.S.Cover));
    }

    [Theory]
    [InlineData(true, 0.05, 0, 0.05)]  // a hand-over: covered until the pictures come
    [InlineData(true, 5, 0, ScreenTransition.MostWaitForArt)]   // but not for long
    [InlineData(true, 0, 5, 0)]        // its screen was made ahead: pictures shown later are not waited for
    [InlineData(false, 0.05, 0, 0.05)] // a wipe waits the same way
    [InlineData(false, 0, 0.2, 0.2)]   // and for every picture its screen shows, made only when pressed
    [InlineData(false, 5, 0, ScreenTransition.MostWaitForWipe)]
    [InlineData(false, 0, 5, ScreenTransition.MostWaitForWipe)]
    public void A_new_screen_waits_a_moment_for_its_pictures_and_no_more(bool announced, double artLate, double wholeLate, double waits)
    {
        const double load = 2;
        var f = Play(loadAt: load, announced, until: 3, artFrom: load + artLate, wholeFrom: load + wholeLate);
        double firstMove = f.First(x => x.T > load && (announced ? x.S.Cover < 1 : x.S.Wipe is > 0)).T;
        Assert.Equal(load + Math.Ceiling(waits / Dt - 1e-6) * Dt + Dt, firstMove, 3);
    }

    [Fact]
    public void The_first_screen_shows_the_cover_until_its_pictures_arrive()
    {
        var clock = new TransitionClock();
        Assert.Equal(1, clock.Frame(1, 0, null, false).Cover);
        Assert.Equal(1, clock.Frame(1, 1, null, false).Cover);
        Assert.Equal(1, clock.Frame(1, 1.5, null, true).Cover);
        Assert.InRange(clock.Frame(1, 1.6, null, true).Cover, 0.45f, 0.55f);
        Assert.Equal(0, clock.Frame(1, 1.7, null, true).Cover);
    }

    [Fact]
    public void A_hand_over_whose_load_never_comes_opens_the_screen_again()
    {
        var clock = new TransitionClock();
        clock.Frame(1, 0, null, true);
        clock.Frame(1, 0.5, null, true);
        Assert.Equal(1, clock.Frame(1, 2.1, 2, true).Cover);
        Assert.Equal(0, clock.Frame(1, 2.4, 2, true).Cover);
    }
}
