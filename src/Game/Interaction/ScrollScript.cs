namespace LittleBaker.Game.Interaction;

/// <summary>Slides its object along its own axes every frame, with no end and no wrap.</summary>
public sealed class ScrollScript : Behaviour
{
    /// <summary>Units per second along x and y.</summary>
    public Vector2 speed = new(3, 0);
    /// <summary>Multiplies <see cref="speed"/> component by component.</summary>
    public Vector2 direction = new(-1, 0);

    protected override void OnUpdate(float deltaTime)
    {
        var step = new Vector3(speed.X * direction.X, speed.Y * direction.Y, 0) * deltaTime;
        Owner.Position += Vector3.Transform(step, Owner.WorldRotation);
    }
}
