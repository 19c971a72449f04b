using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>The batter screen: the egg flights and cracks, the hand-on from each egg to the next
/// object, the mixer's exit and the hand-over. Flour, mixing and the arrow while an object is
/// held are the drag's rules; the egg trigger and the bowl target do the rest.</summary>
public sealed class Scene4 : ScreenScript
{
    private static readonly Vector3 ArrowAtEggs = new(2.67f, 2.28f, 0);
    private static readonly Vector3 ArrowAtBowl = new(-3.35f, 1.21f, 0);
    private static readonly Vector3 OutOfView = new(20, 20, 20);

    public SceneObject? coll;
    public SceneObject? coll1;
    public CollisionScript4a? s4;
    /// <summary>The egg-cracking animation; inactive, its animator off, until a crack.</summary>
    public SceneObject? EgggAnimation;
    /// <summary>0 and 1: the egg in the bowl after the first and the second crack.</summary>
    public List<SceneObject> eggs = new();
    public SceneObject? bar;
    public SceneObject? nextbutton;
    public SceneObject? mixer;
    /// <summary>Optional: heard when an egg cracks (an addition of ours; left empty, the crack is silent).</summary>
    public SoundSource? crackSound;

    public void colliderVisibility() => coll.Require(nameof(coll)).SetActive(true);

    public void collideroff() => coll.Require(nameof(coll)).SetActive(false);

    public void coolll()
    {
        coll1.Require(nameof(coll1)).SetActive(true);
        var pot = Require("fpot");
        // On a touch screen another finger may still be carrying the sifter, and with its drag
        // gone no release would ever bring it back or stop its flour.
        if (pot.GetBehaviour<Drag>() is { } drag)
        {
            pot.LocalPosition = drag.POS;
            drag.flor?.Stop();
        }
        pot.Take<Drag>();
    }

    /// <summary>Flies the egg just counted to the rim and over the bowl; the crack follows.</summary>
    public void movement()
    {
        // Three separate tests, as the counter may only hold one value at a time.
        int count = Trigger().invisbleEggsCount;
        // An egg flicked in before its press could reach coolll leaves the sifter still in the
        // finger's reach: it is done once the first egg counts, whatever the egg's button did.
        if (count is >= 1 and <= 3 && Engine.Find("fpot") is { } pot && pot.GetBehaviour<Drag>() != null) coolll();
        if (count == 1) Fly(1, 0.4f);
        if (count == 2) Fly(2, 0.6f);
        if (count == 3) Fly(3, 0.8f);
    }

    /// <summary>The crack of the egg that has just arrived over the bowl, then the next object
    /// becomes usable. Each block tests the counter as it is when the block before has ended.</summary>
    public IEnumerator<Wait> StartAnimWork()
    {
        if (Trigger().invisbleEggsCount == 1)
        {
            foreach (var w in Crack(1, "Egg2")) yield return w;
        }
        if (Trigger().invisbleEggsCount == 2)
        {
            foreach (var w in Crack(2, "Egg3")) yield return w;
        }
        if (Trigger().invisbleEggsCount == 3)
        {
            foreach (var w in Crack(3, "bowl")) yield return w;
            Effects.TaskComplete(this);
        }
    }

    public void mixermove()
    {
        var tweens = Engine.Tweens;
        tweens.MoveTo(mixer.Require(nameof(mixer)), new TweenArgs { X = 10, Time = 1, Ease = EaseType.Linear, Space = Space.World });
        tweens.MoveTo(nextbutton.Require(nameof(nextbutton)), new TweenArgs { X = 4.03f, Time = 1, Ease = EaseType.Linear, Space = Space.World });
    }

    public void nxtbtn() => BeginHandOver();

    public void func() => StartRoutine(nextload());

    public IEnumerator<Wait> nextload() => LoadAfterWaits(6);

    // The arrow waits out of view while the egg flies and cracks: the next thing to use is
    // given only at the end of the crack, and the arrow goes to it then.
    private void Fly(int n, float barScale)
    {
        Log("working");
        var egg = Egg(n);
        var tweens = Engine.Tweens;
        tweens.MoveTo(egg, new TweenArgs { X = 0.718f, Y = 1.165f, Time = 1, Delay = 0.5f, Ease = EaseType.Linear, Space = Space.World });
        tweens.MoveTo(egg, new TweenArgs
        {
            X = -0.16f, Y = 2.14f, Time = 1, Delay = 2, Ease = EaseType.Linear, Space = Space.World,
            OnComplete = nameof(StartAnimWork), OnCompleteTarget = Owner,
        });
        tweens.ScaleTo(bar.Require(nameof(bar)), new TweenArgs { X = barScale, Time = 1, Ease = EaseType.EaseOutExpo });
        Require("arrow").LocalPosition = OutOfView;
    }

    // One block of the crack routine. The lookups sit between the waits, so a missing object ends
    // the routine at the step that needs it.
    private IEnumerable<Wait> Crack(int n, string next)
    {
        var crack = EgggAnimation.Require(nameof(EgggAnimation));
        crack.SetActive(true);
        crack.AnimatorOf().Enabled = true;
        crackSound?.Play();
        Egg(n).SetActive(false);
        yield return Wait.ForSeconds(1.003f);
        if (n < 3)
            Engine.Tweens.ScaleTo(Content(n - 1), new TweenArgs { Y = 1, Time = 1, Ease = EaseType.EaseOutExpo });
        crack.SetActive(false);
        crack.AnimatorOf().Enabled = false;
        var o = Require(next);
        o.Switch<VorelButton>(true);
        o.Give<Drag>();
        Require("arrow").LocalPosition = n < 3 ? ArrowAtEggs : ArrowAtBowl;
    }

    private CollisionScript4a Trigger() => s4 ?? throw new MissingObjectException(nameof(s4));

    private SceneObject Egg(int n)
    {
        var list = Trigger().invisibleEgg;
        return n - 1 < list.Count ? list[n - 1] : throw new MissingObjectException($"invisibleEgg element {n - 1}");
    }

    private SceneObject Content(int index) =>
        index < eggs.Count ? eggs[index] : throw new MissingObjectException($"eggs element {index}");
}
