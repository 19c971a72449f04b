/*
 * Swaps the dragged pan for a second one on the stove, quiets the burner sound and gives Choco its
 * drag, which opens the next step.
 */
using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>The place on the stove: the dragged pan arriving here stands on the burners.</summary>
public sealed class CollisionScript1 : Behaviour
{
    public SceneObject? pan;
    public SoundSource? panSound;
    public CollisionScript1b? c1;

    protected override void OnTriggerEnter(Collider other)
    {
        Log(LogLines.Trigger(Owner.Name));
        if (other.Tag != "Pan") return;
        Log("workin");
        Log(LogLines.Trigger(other.Name));
        // The object that entered is destroyed; pan is a separate object, shown in its place.
        Engine.Destroy(other.Owner);
        pan.Require(nameof(pan)).SetActive(true);
        var hint = Require("arrow");
        hint.LocalPosition = new Vector3(-4.38f, 0.36f, 0);
        hint.LocalScale = new Vector3(0.75f);
        // CollisionScript1b starts this sound when its burner is lit; here only its volume
        // changes.
        c1.OrStop(nameof(c1)).fireSound.OrStop("fireSound of c1").Volume = 0.5f;
        panSound.Require(nameof(panSound)).Play();
        Require("Choco").Give<Drag>();
    }
}
