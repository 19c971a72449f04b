using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>The bowl target: whatever is dropped here stays here; the mixing bowl brings on the
/// chocolate pour and then the mixer's turn.</summary>
public sealed class CollisionScript4 : Behaviour
{
    private static readonly Vector3 DropPlace = new(-1.61f, 1.54f, 0);
    private static readonly Vector3 ArrowAtMixer = new(3.01f, 0.99f, 0);

    public SceneObject? chocolate_baowl;
    /// <summary>0: the chocolate in the chocolate bowl; 1: the chocolate in the mixing bowl.</summary>
    public List<SceneObject> chocolayers = new();
    public ParticleEmitter? par;
    public Scene4? s4;
    /// <summary>The flour in the mixing bowl.</summary>
    public SceneObject? floor;
    public SceneObject? bar;
    /// <summary>Optional: heard with the stream (an addition of ours; left empty, the stream is silent).</summary>
    public SoundSource? pourSound;

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = DropTarget.Catch(this, other, DropPlace);
        if (entering.Name != "bowl") return;

        var choco = chocolate_baowl.Require(nameof(chocolate_baowl));
        var tweens = Engine.Tweens;
        tweens.RotateTo(choco, new TweenArgs { Z = -70, Time = 1, Ease = EaseType.Linear, Space = Space.World });
        tweens.ScaleTo(Layer(0), new TweenArgs { Y = 0, Time = 1, Delay = 1, Ease = EaseType.EaseOutExpo });
        tweens.ScaleTo(Layer(1), new TweenArgs { Y = 1, Time = 1, Delay = 1, Ease = EaseType.EaseOutExpo });
        var script = s4 ?? throw new MissingObjectException(nameof(s4));
        tweens.ScaleTo(EggContent(script, 0), new TweenArgs { Y = 0, Time = 1, Delay = 1.5f, Ease = EaseType.EaseOutExpo });
        tweens.ScaleTo(EggContent(script, 1), new TweenArgs { Y = 0, Time = 1, Delay = 1.5f, Ease = EaseType.EaseOutExpo });
        tweens.ScaleTo(floor.Require(nameof(floor)), new TweenArgs { Y = 0, Time = 1, Delay = 1.5f, Ease = EaseType.EaseOutExpo });
        tweens.RotateTo(choco, new TweenArgs { Z = 0, Time = 1, Delay = 2, Ease = EaseType.Linear, Space = Space.World });
        tweens.MoveTo(choco, new TweenArgs { X = -3.576545f, Y = -1.075158f, Time = 1, Delay = 3, Ease = EaseType.Linear, Space = Space.World });
        Schedule(nameof(particales), 1);
        tweens.ScaleTo(bar.Require(nameof(bar)), new TweenArgs { X = 1, Time = 1, Ease = EaseType.EaseOutExpo });
        Require("arrow").LocalPosition = ArrowAtMixer;
        var mixer = Require("Mixer");
        mixer.Switch<VorelButton>(true);
        mixer.Give<Drag>();
        Effects.TaskComplete(this);
    }

    /// <summary>The chocolate starts to run once its bowl has tipped.</summary>
    public void particales()
    {
        par.Require(nameof(par)).Play();
        pourSound?.Play();
    }

    private SceneObject Layer(int index) =>
        index < chocolayers.Count ? chocolayers[index] : throw new MissingObjectException($"chocolayers element {index}");

    private static SceneObject EggContent(Scene4 script, int index) =>
        index < script.eggs.Count ? script.eggs[index] : throw new MissingObjectException($"s4.eggs element {index}");
}
