namespace LittleBaker.Game.Baking;

/// <summary>The egg trigger in the bowl: counts the eggs dropped into it and shows each one at
/// the bowl. The counter is the only number the batter screen keeps.</summary>
public sealed class CollisionScript4a : Behaviour
{
    /// <summary>One egg at the bowl for each egg that may be dropped; all inactive at start.</summary>
    public List<SceneObject> invisibleEgg = new();
    public int invisbleEggsCount;

    protected override void OnTriggerEnter(Collider other)
    {
        Log(LogLines.Trigger(Owner.Name));
        var entering = other.Owner;
        if (entering.Tag != "Egg") return;
        Log(LogLines.Trigger(entering.Name));
        // Gone with its drag and its button, so the finger lets go of nothing.
        Engine.Destroy(entering);
        int n = invisbleEggsCount;
        (n < invisibleEgg.Count ? invisibleEgg[n] : throw new MissingObjectException($"invisibleEgg element {n}")).SetActive(true);
        invisbleEggsCount++;
        // The egg's flight starts a moment later; till the next thing can be used the arrow waits
        // out of view (an egg carried in without a press of its own left it at the eggs).
        if (Engine.Find("arrow") is { } arrow) arrow.LocalPosition = new Vector3(20, 20, 20);
    }
}
