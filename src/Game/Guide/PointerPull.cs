using LittleBaker.Game.Decoration;
using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Guide;

/// <summary>
/// Tells the key and pad pointer where the guiding hand would go: with the finger up, the point
/// where the next thing to use is pressed (the nearer of the two cakes, or of home and play
/// again, where the child has the choice); with it down on the thing the hand would drag, the place
/// the hand would take it now (the second burner once the first is lit). A press on anything else
/// gets no pull until it is lifted, and a pointer resting on another button or thing to carry is
/// left there: that is the child's choice. The solver is asked a few times a second, not every frame.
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
    private Vector2 pressedAt;
    private Vector2 pressOffset;
    private string? carried;
    private Vector2? nearestPress;

    public PointerPull(Engine engine) => this.engine = engine;

    public Vector2? PullTarget(Vector2 pointer, bool fingerDown)
    {
        if (fingerDown != wasDown)
        {
            wasDown = fingerDown;
            carried = null;
            pressedAt = pointer;
            askedAt = double.NegativeInfinity;
        }
        if (engine.ScreenLoads != loads || engine.RealTime - askedAt >= AskEvery) Ask();

        if (fingerDown)
        {
            // The engine knows what was pressed from the frame after the press on.
            if (carried == null && engine.PressedObject is { } o)
            {
                carried = o.Name;
                pressOffset = pressedAt - (nearestPress ?? pressedAt);
            }
            foreach (var (step, _) in next)
                if (step.Kind == StepKind.Drag && step.ObjectName == carried)
                    return engine.MainCamera.WorldToScreen(step.Target) + pressOffset;
            return null;
        }

        nearestPress = null;
        string? nearestName = null;
        float best = float.MaxValue;
        foreach (var (step, press) in next)
        {
            float d = Vector2.DistanceSquared(press, pointer);
            if (d < best)
            {
                best = d;
                nearestPress = press;
                nearestName = step.ObjectName;
            }
        }
        // A child resting on another thing they can use has chosen it: the pull does not take them off it.
        if (nearestPress != null && Usable(pointer) is { } under && under.Name != nearestName) return null;
        return nearestPress;
    }

    public bool StillCarried() => engine.PressedObject is { } o && Carried(o);

    private SceneObject? Usable(Vector2 pointer)
    {
        if (!engine.Physics.Raycast(engine.MainCamera.ScreenPointToRay(pointer), out var hit)) return null;
        var o = hit.Collider.Owner;
        return o.GetBehaviour<VorelButton>() is { Enabled: true, IsRemoved: false } || Carried(o) ? o : null;
    }

    private static bool Carried(SceneObject o) =>
        o.GetBehaviour<Drag>() is { Enabled: true, IsRemoved: false }
        || o.GetBehaviour<DragScene7>() is { Enabled: true, IsRemoved: false }
        || o.GetBehaviour<DragScene8>() is { Enabled: true, IsRemoved: false };

    public bool CanCarry(Vector2 pointer)
    {
        return engine.Physics.Raycast(engine.MainCamera.ScreenPointToRay(pointer), out var hit) && Carried(hit.Collider.Owner);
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
