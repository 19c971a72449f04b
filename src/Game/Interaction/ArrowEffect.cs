namespace LittleBaker.Game.Interaction;

/// <summary>Makes a hint arrow breathe: its width shrinks a little and grows back, for ever.</summary>
public sealed class ArrowEffect : Behaviour
{
    protected override void OnStart() =>
        Engine.Tweens.ScaleTo(Owner, new TweenArgs { X = 0.98f, Speed = 0.1f, Ease = EaseType.Linear, Loop = LoopType.PingPong });
}
