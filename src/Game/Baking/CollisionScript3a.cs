namespace LittleBaker.Game.Baking;

/// <summary>The place beside the oven where the baked cake is put down; the cake is then carried
/// away and the next button comes in.</summary>
public sealed class CollisionScript3a : Behaviour
{
    /// <summary>The cake as put down here; shown when the dragged cake arrives.</summary>
    public SceneObject? baowl1;
    public Scene6? s6;

    protected override void OnTriggerEnter(Collider other)
    {
        Log(LogLines.Trigger(Owner.Name));
        var entering = other.Owner;
        if (entering.Name != "baowl1") return;
        Log(LogLines.Trigger(entering.Name));
        Engine.Destroy(entering);
        var cake = baowl1.Require(nameof(baowl1));
        cake.SetActive(true);
        Require("arrow").LocalPosition = new Vector3(20, 20, 20);
        Engine.Tweens.MoveTo(cake, new TweenArgs
        {
            X = 8, Time = 1, Delay = 1, Ease = EaseType.Linear, Space = Space.World,
            OnComplete = nameof(nextbtn), OnCompleteTarget = Owner,
        });
    }

    public void nextbtn() =>
        Engine.Tweens.MoveTo((s6 ?? throw new MissingObjectException(nameof(s6))).nextbutton.Require(nameof(Scene6.nextbutton)),
            new TweenArgs { X = 4.09f, Y = -2.5f, Time = 1, Ease = EaseType.Linear, Space = Space.World });
}
