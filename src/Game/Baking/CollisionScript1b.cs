using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>The second burner: lighting it ends the lighter's step and hands the drag to the pan.</summary>
public sealed class CollisionScript1b : Behaviour
{
    public SceneObject? fir2;
    public SoundSource? fireSound;

    protected override void OnTriggerEnter(Collider other)
    {
        Log(LogLines.Trigger(Owner.Name));
        if (other.Tag != "Fire1") return;
        Log("Active");
        Log(LogLines.Trigger(other.Name));
        fir2.Require(nameof(fir2)).SetActive(true);
        var lighter = Require("Lighter");
        Engine.Tweens.MoveTo(lighter, new TweenArgs { X = 10f, Time = 1f, Ease = EaseType.Linear, Space = Space.World });
        lighter.Take<Drag>();
        Require("pan").Give<Drag>();
        var hint = Require("arrow");
        hint.LocalPosition = new Vector3(3.8f, 1.94f, 0);
        // The lighter's press turned the arrow toward the burners, and its release, which would
        // turn it back, never comes once the drag is taken: upright again, it points at the pan.
        hint.EulerAngles = Vector3.Zero;
        fireSound.Require(nameof(fireSound)).Play();
    }
}
