namespace LittleBaker.Game.Guide;

/// <summary>
/// The soft hand that shows a child who has stopped what to use next: after
/// <see cref="IdleSeconds"/> without a touch on the working screens it appears on the next step's
/// object and plays the motion slowly (a press, or a drag to the target and a rest there), over and
/// over until the child touches anything. It only reads the scene; the host draws <see cref="Pose"/>
/// over the picture. Call <see cref="BeforeFrame"/> once a frame, after the frame's input is read.
/// </summary>
public sealed class IdleHand
{
    public const float IdleSeconds = 6f;
    public const int FirstScreen = 4;
    public const int LastScreen = 9;
    public const float MaxAlpha = 0.85f;

    // Slower than any child would drag, so the eye can follow it.
    private const float UnitsPerSecond = 2.2f;
    private const float FadeIn = 0.45f;
    private const float PressTime = 0.3f;
    private const float FadeOut = 0.4f;
    private const float Rest = 1.8f;
    private const float ShortestTravel = 0.8f;
    // The hand comes onto a button from up and to the side, as a finger would.
    private static readonly Vector3 Approach = new(0.45f, 0.55f, 0);
    // A target that moves less than this is the same target: no restart of the motion.
    private const float SameTarget = 0.05f;
    // The solver is asked again this often while the hand shows, not every frame.
    private const float AskEvery = 0.25f;

    private readonly Engine engine;
    private int screenLoads = -1;
    private GuideStep? shown;
    private Vector3 from;
    private float cycle;
    private float sinceAsked;

    public IdleHand(Engine engine) => this.engine = engine;

    /// <summary>Seconds since the last touch on this screen.</summary>
    public float IdleTime { get; private set; }

    /// <summary>What to draw this frame; null: no hand.</summary>
    public GuidePose? Pose { get; private set; }

    /// <summary>The step the hand is showing, while it shows one.</summary>
    public GuideStep? Showing => Pose == null ? null : shown;

    public static bool GuidedScreen(int screen) => screen >= FirstScreen && screen <= LastScreen;

    /// <summary>Counts idle time on <paramref name="seconds"/> and works out the hand for this frame.</summary>
    public void BeforeFrame(float seconds)
    {
        if (engine.ScreenLoads != screenLoads)
        {
            screenLoads = engine.ScreenLoads;
            Reset();
        }
        if (Touched(engine.Input))
        {
            Reset();
            return;
        }
        IdleTime += seconds;
        // A grown-up may have switched the hand off in the corner.
        if (!GuidedScreen(engine.CurrentScreen) || IdleTime < IdleSeconds || !GameSettings.For(engine).GuideHand)
        {
            Hide();
            return;
        }
        sinceAsked += seconds;
        if (sinceAsked < AskEvery)
        {
            if (shown is { } current)
            {
                cycle += seconds;
                Pose = PoseAt(current, from, cycle);
            }
            return;
        }
        sinceAsked = 0;
        if (NextStep.For(engine) is not { Kind: not StepKind.Wait } step || engine.Find(step.ObjectName) is not { } o)
        {
            Hide();
            return;
        }
        if (shown is { } before && Same(before, step))
        {
            cycle += seconds;
        }
        else
        {
            shown = step;
            from = Flat(NextStep.GrabPoint(o));
            cycle = 0;
        }
        Pose = PoseAt(step, from, cycle);
    }

    /// <summary>While the help performs a step the hand is its finger: it follows the pointer.</summary>
    public void Follow(Vector3 tip, bool held)
    {
        screenLoads = engine.ScreenLoads;
        IdleTime = 0;
        shown = null;
        Pose = new GuidePose(Flat(tip), held ? 1 : 0, MaxAlpha);
    }

    /// <summary>The child steered the pointer with the keys or a pad: as good as a touch.</summary>
    public void Steered() => Reset();

    /// <summary>Any finger or button of the child's counts; a pointer merely moved does not.</summary>
    public static bool Touched(InputSnapshot input) =>
        input.PrimaryWentDown || input.PrimaryHeld || input.PrimaryWentUp || input.BackHeld || input.Touches.Count > 0;

    /// <summary>Seconds of one showing of the step, rest included; it then starts again.</summary>
    public static float Period(GuideStep step, Vector3 from) =>
        FadeIn + PressTime + Travel(step, from) + Dwell(step) + PressTime + FadeOut + Rest;

    /// <summary>The hand <paramref name="t"/> seconds into the showing of <paramref name="step"/>,
    /// whose object is pressed at <paramref name="from"/>.</summary>
    public static GuidePose PoseAt(GuideStep step, Vector3 from, float t)
    {
        t %= Period(step, from);
        var to = step.Kind == StepKind.Drag ? Flat(step.Target) : from;
        var start = step.Kind == StepKind.Drag ? from + new Vector3(0, 0.3f, 0) : from + Approach;
        float travel = Travel(step, from), dwell = Dwell(step);

        if (t < FadeIn)
        {
            float k = t / FadeIn;
            return new GuidePose(Vector3.Lerp(start, from, Smooth(k)), 0, MaxAlpha * k);
        }
        t -= FadeIn;
        if (t < PressTime) return new GuidePose(from, Smooth(t / PressTime), MaxAlpha);
        t -= PressTime;
        if (t < travel) return new GuidePose(Vector3.Lerp(from, to, Smooth(t / travel)), 1, MaxAlpha);
        t -= travel;
        if (t < dwell) return new GuidePose(to + Stir(step, t), 1, MaxAlpha);
        t -= dwell;
        if (t < PressTime) return new GuidePose(to, 1 - Smooth(t / PressTime), MaxAlpha);
        t -= PressTime;
        if (t < FadeOut) return new GuidePose(to, 0, MaxAlpha * (1 - t / FadeOut));
        return new GuidePose(to, 0, 0);
    }

    private static float Travel(GuideStep step, Vector3 from) =>
        step.Kind == StepKind.Drag ? MathF.Max(ShortestTravel, Vector3.Distance(from, Flat(step.Target)) / UnitsPerSecond) : 0;

    // A tap rests a moment; stirring, sifting and mixing show a little of their holding.
    private static float Dwell(GuideStep step) => Math.Clamp(step.HoldSeconds, 0.15f, 1.6f);

    // Long holds are stirs and mixes: a small circle shows the motion without leaving the zone.
    private static Vector3 Stir(GuideStep step, float t)
    {
        if (step.HoldSeconds < 0.9f) return Vector3.Zero;
        float a = t / Dwell(step) * MathF.Tau;
        return new Vector3(MathF.Sin(a) * 0.25f, (1 - MathF.Cos(a)) * 0.12f, 0);
    }

    private static bool Same(GuideStep a, GuideStep b) =>
        a.Kind == b.Kind && a.ObjectName == b.ObjectName && Vector3.Distance(a.Target, b.Target) < SameTarget;

    private void Reset()
    {
        IdleTime = 0;
        Hide();
    }

    private void Hide()
    {
        Pose = null;
        shown = null;
    }

    private static float Smooth(float k) => k * k * (3 - 2 * k);

    private static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0);
}
