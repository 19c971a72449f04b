using LittleBaker.Game.Decoration;
using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Guide;

/// <summary>
/// Tells the key and pad pointer where the guiding hand would go: with the finger up, the point
/// where the next thing to use is pressed (the nearer of the two cakes, or of home and play
/// again, where the child has the choice); with it down on the thing the hand would drag, the place
/// the hand would take it. A press on anything else gets no pull until it is lifted. The solver is
/// asked a few times a second, not every frame.
/// </summary>
public sealed class PointerPull : IPointerGuide
{
    private const float AskEvery = 0.25f;
    private static readonly GuideChoices[] Choices = [new(1, false), new(2, false), new(1, true)];

    private readonly Engine engine;
    private readonly List<(GuideStep Step, Vector2 Press)> next = new();
    private double askedAt = double.NegativeInfinity;
    private int loads = -1;
    private bool wasDown;
    private bool decided;
    private (GuideStep Step, Vector2 Press)? nearest;
    private (GuideStep Step, Vector2 Press)? pressedOn;
    private Vector2 pressedAt;
    private Vector2? carryTo;

    public PointerPull(Engine engine) => this.engine = engine;

    public Vector2? PullTarget(Vector2 pointer, bool fingerDown)
    {
        if (fingerDown)
        {
            if (!wasDown)
            {
                wasDown = true;
                decided = false;
                carryTo = null;
                pressedOn = nearest;
                pressedAt = pointer;
            }
            // The engine knows what was pressed from the frame after the press on.
            if (!decided && engine.PressedObject is { } o)
            {
                decided = true;
                if (pressedOn is { Step: { Kind: StepKind.Drag } s, Press: var press } && s.ObjectName == o.Name)
                    carryTo = engine.MainCamera.WorldToScreen(s.Target) + (pressedAt - press);
            }
            return carryTo;
        }
        wasDown = false;
        if (engine.ScreenLoads != loads || engine.RealTime - askedAt >= AskEvery) Ask();

        nearest = null;
        float best = float.MaxValue;
        foreach (var candidate in next)
        {
            float d = Vector2.DistanceSquared(candidate.Press, pointer);
            if (d < best)
            {
                best = d;
                nearest = candidate;
            }
        }
        return nearest?.Press;
    }

    public bool CanCarry(Vector2 pointer)
    {
        if (!engine.Physics.Raycast(engine.MainCamera.ScreenPointToRay(pointer), out var hit)) return false;
        var o = hit.Collider.Owner;
        return o.GetBehaviour<Drag>() is { Enabled: true, IsRemoved: false }
            || o.GetBehaviour<DragScene7>() is { Enabled: true, IsRemoved: false }
            || o.GetBehaviour<DragScene8>() is { Enabled: true, IsRemoved: false };
    }

    private void Ask()
    {
        loads = engine.ScreenLoads;
        askedAt = engine.RealTime;
        next.Clear();
        foreach (var choice in Choices)
        {
            if (NextStep.For(engine, choice) is not { Kind: StepKind.Tap or StepKind.Drag } step) continue;
            if (engine.Find(step.ObjectName) is not { } o) continue;
            bool seen = false;
            foreach (var (s, _) in next) seen |= s.ObjectName == step.ObjectName;
            if (!seen) next.Add((step, engine.MainCamera.WorldToScreen(NextStep.PressPoint(engine, o))));
        }
    }
}
