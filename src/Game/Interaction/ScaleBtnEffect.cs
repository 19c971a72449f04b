namespace LittleBaker.Game.Interaction;

/// <summary>Pulses a button: it grows to 1.1 with an elastic overshoot and shrinks back, for ever.</summary>
public sealed class ScaleBtnEffect : Behaviour
{
    protected override void OnStart() =>
        Engine.Tweens.ScaleTo(Owner, new TweenArgs { X = 1.1f, Y = 1.1f, Time = 0.5f, Ease = EaseType.EaseOutElastic, Loop = LoopType.PingPong });
}
