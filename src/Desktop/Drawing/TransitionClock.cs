namespace LittleBaker.Desktop.Drawing;

/// <summary>What the screen transition shows in a frame: how far its cover is closed (0 open, 1
/// closed) and, while the old screen is wiped off, how far the wipe has come (0 to 1).</summary>
internal readonly record struct TransitionState(float Cover, float? Wipe);

/// <summary>The timing of <see cref="ScreenTransition"/>, apart from any drawing. All times are
/// game seconds, so a run with fixed frames draws the same transition every time.</summary>
internal struct TransitionClock
{
    private int seenLoads;
    private bool started;
    private float lastCover;
    private double openFrom;
    private double openAt;
    private double wipeFrom;
    private double wipeAt;
    private bool opening;
    private bool wiping;
    private float mostWait;

    // A hand-over whose load never came (its handler stopped early) leaves the screen open again.
    private const double GiveUpAfter = 0.3;

    public TransitionClock() => seenLoads = -1;

    /// <summary>The old screen's last frame is still needed.</summary>
    public readonly bool Wiping => wiping;

    /// <summary>The frame of <paramref name="loads"/> screen loads so far at game time
    /// <paramref name="now"/>; <paramref name="loadDue"/> is when a running hand-over loads.
    /// <paramref name="artReady"/>: the frame's pictures were all there; <paramref name="screenWhole"/>:
    /// so are all the screen's (a wipe waits for those: its screen may have been made only when pressed).</summary>
    public TransitionState Frame(int loads, double now, double? loadDue, bool artReady, bool screenWhole = true)
    {
        if (loads != seenLoads)
        {
            bool first = !started;
            started = true;
            seenLoads = loads;
            if (first || lastCover > 0)
            {
                opening = true;
                wiping = false;
                openFrom = now;
                openAt = double.NaN;
                mostWait = first ? ScreenTransition.MostWaitAtStart : ScreenTransition.MostWaitForArt;
            }
            else
            {
                wiping = true;
                opening = false;
                wipeFrom = now;
                wipeAt = double.NaN;
            }
        }

        float cover = 0;
        float? wipe = null;
        if (opening)
        {
            if (double.IsNaN(openAt) && (artReady || now - openFrom >= mostWait - 1e-9)) openAt = now;
            cover = double.IsNaN(openAt) ? 1 : 1 - (float)((now - openAt) / ScreenTransition.IrisSeconds);
            if (cover <= 0)
            {
                cover = 0;
                opening = false;
            }
        }
        else if (wiping)
        {
            if (double.IsNaN(wipeAt) && ((artReady && screenWhole) || now - wipeFrom >= ScreenTransition.MostWaitForWipe - 1e-9)) wipeAt = now;
            float p = double.IsNaN(wipeAt) ? 0 : (float)((now - wipeAt) / ScreenTransition.WipeSeconds);
            if (p >= 1) wiping = false;
            else wipe = p;
        }
        else if (loadDue is { } due && now - due < GiveUpAfter)
        {
            cover = Math.Clamp(1 - (float)((due - now) / ScreenTransition.IrisSeconds), 0, 1);
        }
        lastCover = cover;
        return new TransitionState(cover, wipe);
    }

    /// <summary>The window changed size: the old frame is gone, so a wipe ends.</summary>
    public void Resized() => wiping = false;
}
