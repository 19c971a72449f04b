using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>The target above the tin: the bowl of batter dropped here tips, pours into the tin,
/// tips back and moves aside, and then the next button comes in.</summary>
public sealed class CollisionScript2 : Behaviour
{
    private static readonly Vector3 DropPlace = new(1.2f, 1.505558f, 0);
    private static readonly Vector3 ArrowOutOfView = new(20, 20, 0);

    public SceneObject? baowl;
    public ParticleEmitter? par;
    /// <summary>0: the batter in the bowl; 1: the batter in the tin.</summary>
    public List<SceneObject> layer = new();
    public Scene5? s5;
    /// <summary>Optional: heard with the stream (an addition of ours; left empty, the stream is silent).</summary>
    public SoundSource? pourSound;

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = DropTarget.Catch(this, other, DropPlace);
        if (entering.Name != "Red baowl") return;

        var bowl = baowl.Require(nameof(baowl));
        var tweens = Engine.Tweens;
        tweens.RotateTo(bowl, new TweenArgs { Z = 70, Time = 1, Ease = EaseType.Linear, Space = Space.World });
        Schedule(nameof(particales), 1);
        tweens.ScaleTo(Layer(0), new TweenArgs { Y = 0, Time = 1, Delay = 1, Ease = EaseType.EaseOutExpo });
        tweens.ScaleTo(Layer(1), new TweenArgs { Y = 1, Time = 1, Delay = 1.5f, Ease = EaseType.EaseOutExpo });
        tweens.MoveTo(Layer(1), new TweenArgs
        {
            X = -0.7941688f, Y = -0.7612872f, Z = 7.256233f, Time = 1, Ease = EaseType.Linear, Space = Space.World,
        });
        tweens.RotateTo(bowl, new TweenArgs { Z = 0, Time = 1, Delay = 2, Ease = EaseType.Linear, Space = Space.World });
        tweens.MoveTo(bowl, new TweenArgs
        {
            X = 2.95f, Y = -0.5407243f, Time = 1, Delay = 3, Ease = EaseType.Linear, Space = Space.World,
            OnComplete = nameof(nextbtn), OnCompleteTarget = Owner,
        });
        Require("Arrow").LocalPosition = ArrowOutOfView;
        Effects.TaskComplete(this);
    }

    /// <summary>The stream of batter starts once the bowl has tipped.</summary>
    public void particales()
    {
        par.Require(nameof(par)).Play();
        pourSound?.Play();
    }

    public void nextbtn() =>
        Engine.Tweens.MoveTo((s5 ?? throw new MissingObjectException(nameof(s5))).nextbutton.Require(nameof(Scene5.nextbutton)),
            new TweenArgs { X = 4.09f, Y = -2.5f, Time = 1, Ease = EaseType.Linear, Space = Space.World });

    private SceneObject Layer(int index) =>
        index < layer.Count ? layer[index] : throw new MissingObjectException($"layer element {index}");
}
