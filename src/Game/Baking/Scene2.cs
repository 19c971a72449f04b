namespace LittleBaker.Game.Baking;

/// <summary>The recipe introduction: the chosen cake at once, the recipe card at 2 s, the
/// animation at 4 s, the next button sliding in from 8 s.</summary>
public sealed class Scene2 : ScreenScript
{
    /// <summary>Entry 0 is the picture of cake 1, entry 1 of cake 2; all start inactive.</summary>
    public List<SceneObject> cake = new();
    public SceneObject? pop;
    public SceneObject? anime;
    public SceneObject? btn;

    protected override void OnStart()
    {
        // A picture missing from the list must not cost the child the rest of the screen.
        try
        {
            show();
        }
        finally
        {
            Schedule("thinker", 2f);
            Schedule("anim", 4f);
            Schedule("btnmove", 8f);
        }
    }

    public void show()
    {
        int chosen = GameManager.Instance.cake;
        if (chosen == 1) cake[0].SetActive(true);
        if (chosen == 2) cake[1].SetActive(true);
    }

    public void thinker() => pop.Require(nameof(pop)).SetActive(true);

    public void anim() => anime.Require(nameof(anime)).AnimatorOf().Enabled = true;

    public void btnmove() =>
        Engine.Tweens.MoveTo(btn.Require(nameof(btn)), new TweenArgs { X = 3.85f, Time = 1f, Ease = EaseType.Linear, Space = Space.World });

    public void Nextbtn() => BeginHandOver();

    public void func() => StartRoutine(nextload());

    public IEnumerator<Wait> nextload() => LoadAfterWaits(4);
}
