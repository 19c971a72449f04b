/*
 * Replaces the dropped chocolate with choco, starts steam and sound, then makes the spoon usable
 * and moves the arrow. Scene3 scales the spoon and later sends it off.
 */
using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>The inside of the pan on the stove: the chocolate dropped here is ready to stir.</summary>
public sealed class CollisionScript1c : Behaviour
{
    public SceneObject? choco;
    public ParticleEmitter? steam;
    public SoundSource? chocoSound;

    protected override void OnTriggerEnter(Collider other)
    {
        Log(LogLines.Trigger(Owner.Name));
        // The match is case-sensitive, so a collider tagged Choco would be ignored.
        if (other.Tag != "choco") return;
        Log(LogLines.Trigger(other.Name));
        Engine.Destroy(other.Owner);
        choco.Require(nameof(choco)).SetActive(true);
        steam.Require(nameof(steam)).Play();
        chocoSound.Require(nameof(chocoSound)).Play();
        var spoonObject = Require("Spoon");
        // Button and drag are enabled together, as Scene3.btnDown1 does for the lighter.
        spoonObject.Switch<VorelButton>(true);
        spoonObject.Give<Drag>();
        var hint = Require("arrow");
        hint.LocalPosition = new Vector3(-4.41f, -0.81f, 0);
        hint.LocalScale = new Vector3(0.75f);
    }
}
