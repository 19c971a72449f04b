namespace LittleBaker.Game.Interaction;

/// <summary>Spins a fan clockwise at 100 degrees a second. Screens switch it on when the fan starts.</summary>
public sealed class Rotation : Behaviour
{
    // So far away that the turn never arrives (about 1.5e9 s at this speed).
    private const float FarAngle = -1.5e11f;

    protected override void OnStart()
    {
        Owner.LocalEulerAngles += new Vector3(0, 0, 5);
        Engine.Tweens.RotateTo(Owner, new TweenArgs { Z = FarAngle, Speed = 100, Ease = EaseType.Linear, Space = Space.World });
    }
}
