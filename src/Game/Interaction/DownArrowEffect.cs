namespace LittleBaker.Game.Interaction;

/// <summary>Bobs its object down and up from where it stands when it starts.</summary>
public sealed class DownArrowEffect : Behaviour
{
    protected override void OnStart()
    {
        var p = Owner.Position;
        // The bob runs in the picture plane, whatever depth the object had.
        Engine.Tweens.MoveTo(Owner, new TweenArgs
        {
            Value = new Vector3(p.X, p.Y - 0.2f, 0),
            Time = 0.5f,
            Ease = EaseType.EaseOutSine,
            Loop = LoopType.PingPong,
            Space = Space.World,
        });
    }
}
