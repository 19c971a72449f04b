using System.Runtime.CompilerServices;

namespace LittleBaker.Game.Guide;

/// <summary>
/// The help a host gives a child on the working screens: the idle hand, and the "do the next step"
/// help (the Space key or the help button), which performs the solver's next step through the
/// same pointer input a child uses, at a child's pace. The host calls <see cref="BeforeFrame"/>
/// once a frame after reading its devices, and must not overwrite the input while
/// <see cref="Acting"/> holds. One is attached to an engine so that the help button can find it.
/// </summary>
public sealed class GuideHelp
{
    /// <summary>Slow enough to watch the object travel, quick enough not to bore.</summary>
    public const float HelpUnitsPerSecond = 3f;
    /// <summary>Help asked for while the screen is busy (a button sliding in) waits this long for a step.</summary>
    public const float PatienceSeconds = 4f;

    private static readonly ConditionalWeakTable<Engine, GuideHelp> attached = new();

    private readonly Engine engine;
    private bool asked;
    private double askedAt;
    private int askedScreen;

    public GuideHelp(Engine engine)
    {
        this.engine = engine;
        Pilot = new AutoPilot(engine, HelpUnitsPerSecond);
        Hand = new IdleHand(engine);
    }

    public AutoPilot Pilot { get; }
    public IdleHand Hand { get; }

    /// <summary>The help is moving the pointer: the host leaves the input to it.</summary>
    public bool Acting => Pilot.Busy;

    /// <summary>Help was asked for and has not yet begun.</summary>
    public bool Asked => asked;

    public static GuideHelp Attach(Engine engine)
    {
        var help = new GuideHelp(engine);
        attached.AddOrUpdate(engine, help);
        return help;
    }

    public static GuideHelp? Of(Engine engine) => attached.TryGetValue(engine, out var help) ? help : null;

    /// <summary>Asks for the next step to be done; on the working screens only, and not while a step is under way.</summary>
    public void Ask()
    {
        if (!IdleHand.GuidedScreen(engine.CurrentScreen) || Pilot.Busy) return;
        asked = true;
        askedAt = engine.RealTime;
        askedScreen = engine.CurrentScreen;
    }

    /// <summary>Starts asked-for help when there is a step to do, sets the pilot's input for the
    /// coming frame, and works out the hand.</summary>
    public void BeforeFrame(float seconds)
    {
        if (asked && !Pilot.Busy)
        {
            if (engine.CurrentScreen != askedScreen || engine.RealTime - askedAt > PatienceSeconds)
            {
                asked = false;
            }
            else if (NextStep.For(engine) is { Kind: not StepKind.Wait } step)
            {
                asked = false;
                Pilot.Begin(step);
            }
        }
        bool acting = Pilot.Busy;
        Pilot.BeforeFrame();
        if (acting)
        {
            var input = engine.Input;
            Hand.Follow(engine.MainCamera.ScreenToWorld(new Vector3(input.PointerPosition, 0)), input.PrimaryHeld);
        }
        else
        {
            Hand.BeforeFrame(seconds);
        }
    }
}
