namespace LittleBaker.Game.Interaction;

/// <summary>Wobbles a button between +5 and -5 degrees, for ever.</summary>
public sealed class ButtonEffect : Behaviour
{
    protected override void OnStart()
    {
        // Tilt first, so the swing is symmetric about the resting angle.
        Owner.LocalEulerAngles += new Vector3(0, 0, 5);
        Engine.Tweens.RotateTo(Owner, new TweenArgs { Z = -5, Speed = 45, Ease = EaseType.Linear, Loop = LoopType.PingPong, Space = Space.World });
    }
}
