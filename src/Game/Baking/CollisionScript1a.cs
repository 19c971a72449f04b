/*
 * Shows fir1 when a collider tagged Fire1 enters; CollisionScript1b tests the same tag but also
 * takes the lighter's drag away.
 */
namespace LittleBaker.Game.Baking;

/// <summary>The first burner: the lighter's flame lights it.</summary>
public sealed class CollisionScript1a : Behaviour
{
    public SceneObject? fir1;

    protected override void OnTriggerEnter(Collider other)
    {
        Log(LogLines.Trigger(Owner.Name));
        if (other.Tag != "Fire1") return;
        Log("Active");
        Log(LogLines.Trigger(other.Name));
        fir1.Require(nameof(fir1)).SetActive(true);
    }
}
