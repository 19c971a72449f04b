using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>The trigger inside the oven: the tin of batter brought here stays in the oven.</summary>
public sealed class CollisionScript3 : Behaviour
{
    /// <summary>The tin standing in the oven; shown when the dragged tin arrives.</summary>
    public SceneObject? baowl;
    public SoundSource? a1;

    protected override void OnTriggerEnter(Collider other)
    {
        Log(LogLines.Trigger(Owner.Name));
        var entering = other.Owner;
        if (entering.Name != "baowl") return;
        Log(LogLines.Trigger(entering.Name));
        Engine.Destroy(entering);
        baowl.Require(nameof(baowl)).SetActive(true);
        a1.Require(nameof(a1)).Play();
        var hint = Require("arrow");
        hint.LocalPosition = new Vector3(-4.02f, -2.5f, 0);
        hint.LocalScale = Vector3.One;
        hint.EulerAngles = new Vector3(0, 0, 25.14f);
        Require("door").Switch<VorelButton>(true);
    }
}
