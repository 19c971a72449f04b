namespace LittleBaker.Game.Interaction;

/// <summary>A 2D zone that removes whatever 2D collider enters it.</summary>
public sealed class CollisionScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Is2D) return;
        Log(LittleBaker.Game.Frame.LogLines.Trigger(Owner.Name));
        Log(LittleBaker.Game.Frame.LogLines.Trigger(other.Name));
        Engine.Destroy(other.Owner);
    }
}
