namespace LittleBaker.Game.Interaction;

/// <summary>Bobs its object sideways toward +x and back from where it stands when it starts.</summary>
public sealed class LeftArrowEffect : Behaviour
{
    protected override void OnStart()
    {
        var p = Owner.Position;
        // The bob runs in the picture plane, whatever depth the object had.
        Engine.Tweens.MoveTo(Owner, new TweenArgs
        {
            Value = new Vector3(p.X + 0.2f, p.Y, 0),
            Time = 0.5f,
            Ease = EaseType.EaseOutSine,
            Loop = LoopType.PingPong,
            Space = Space.World,
        });
    }
}
