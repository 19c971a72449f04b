namespace LittleBaker.Game.Interaction;

/// <summary>Turns its object endlessly clockwise; each pass of three turns starts again from the start angle.</summary>
public sealed class LoopRotate : Behaviour
{
    protected override void OnStart() =>
        Engine.Tweens.RotateTo(Owner, new TweenArgs { Z = -1080, Speed = 45, Ease = EaseType.Linear, Loop = LoopType.Loop, Space = Space.World });
}
