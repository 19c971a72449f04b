namespace LittleBaker.Game.Guide;

/// <summary>Performs a step through <see cref="Engine.Input"/> exactly as a mouse would: a tap is a
/// press and a release one frame apart; a drag presses the object, waits a moment as a child does,
/// moves the pointer a little each frame at a child's pace, holds it there, and lets go.</summary>
public sealed class AutoPilot
{
    // A child's finger rests a moment on what it has grabbed before it moves; the stove's lighter
    // needs that moment to light its flame.
    private const float SettleSeconds = 0.25f;
    private const float MinimumHold = 0.1f;

    private enum Phase { Idle, LetGo, Press, Settle, Move, Hold, Release, Waiting }

    private readonly Engine engine;
    private readonly float unitsPerSecond;
    private GuideStep step;
    private Phase phase = Phase.Idle;
    private Vector3 pointer;
    private double phaseStart;
    private int screen;

    public AutoPilot(Engine engine, float unitsPerSecond = 6f)
    {
        this.engine = engine;
        this.unitsPerSecond = unitsPerSecond;
    }

    public bool Busy => phase != Phase.Idle;

    /// <summary>The step under way, while <see cref="Busy"/>.</summary>
    public GuideStep Current => step;

    public void Begin(GuideStep next)
    {
        step = next;
        screen = engine.CurrentScreen;
        phaseStart = engine.Time;
        if (next.Kind == StepKind.Wait)
        {
            phase = Phase.Waiting;
            return;
        }
        // A finger still down from before is lifted first, or the press would not be a new one.
        phase = engine.Input.PrimaryHeld ? Phase.LetGo : Phase.Press;
    }

    /// <summary>Sets engine.Input for the coming frame.</summary>
    public void BeforeFrame()
    {
        var input = engine.Input;
        if (phase != Phase.Idle && phase != Phase.Waiting && engine.CurrentScreen != screen)
        {
            // The screen has changed under the step: nothing of it is left to act on.
            input.Release();
            phase = Phase.Idle;
            return;
        }
        double elapsed = engine.Time - phaseStart;
        switch (phase)
        {
            case Phase.Idle:
                return;
            case Phase.Waiting:
                if (elapsed + 1e-6 >= Math.Max(step.HoldSeconds, Engine.FixedStep)) phase = Phase.Idle;
                return;
            case Phase.LetGo:
                input.Release();
                Enter(Phase.Press);
                return;
            case Phase.Press:
            {
                var o = engine.Find(step.ObjectName);
                if (o == null)
                {
                    phase = Phase.Idle;
                    return;
                }
                pointer = NextStep.PressPoint(engine, o);
                input.PressAt(engine.MainCamera.WorldToScreen(pointer));
                Enter(step.Kind == StepKind.Tap ? Phase.Release : step.Kind == StepKind.Drag ? Phase.Settle : Phase.Hold);
                return;
            }
            case Phase.Settle:
                if (elapsed + 1e-6 >= SettleSeconds) Enter(Phase.Move);
                return;
            case Phase.Move:
            {
                var to = step.Target with { Z = pointer.Z };
                var way = to - pointer;
                float stepLength = unitsPerSecond * Engine.FixedStep;
                pointer = way.Length() <= stepLength ? to : pointer + Vector3.Normalize(way) * stepLength;
                input.MoveTo(engine.MainCamera.WorldToScreen(pointer));
                if (pointer == to) Enter(Phase.Hold);
                return;
            }
            case Phase.Hold:
                if (elapsed + 1e-6 >= Math.Max(step.HoldSeconds, MinimumHold)) Enter(Phase.Release);
                return;
            case Phase.Release:
                input.Release();
                phase = Phase.Idle;
                return;
        }
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseStart = engine.Time;
    }
}
