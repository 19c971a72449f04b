namespace LittleBaker.Game.Guide;

/// <summary>What the child should do next on the current screen: tap an object; drag an object to a
/// world point (and, for stirring, pouring and mixing, hold it there for some seconds, then let go);
/// or wait (something is animating or counting down). A drag's target is where the pointer goes,
/// having pressed the object at <see cref="NextStep.PressPoint"/>.</summary>
public readonly record struct GuideStep(StepKind Kind, string ObjectName, Vector3 Target, float HoldSeconds)
{
    public static GuideStep Tap(string name) => new(StepKind.Tap, name, Vector3.Zero, 0);
    public static GuideStep Wait(float seconds = 0.25f) => new(StepKind.Wait, "", Vector3.Zero, seconds);
}
