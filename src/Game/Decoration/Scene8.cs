namespace LittleBaker.Game.Decoration;

/// <summary>The serving screen: the carried cake is set on the top tier of the tower and shrunk,
/// the tower settles 3 s later, and the OK button takes the cake on to the finale.</summary>
public sealed class Scene8 : ScreenScript
{
    private static readonly Vector2 CakeOnTower = new(-0.4200001f, 2.721661f);
    private const float CakeScale = 0.7f;
    private const float TowerMoveDelay = 3f;
    private const float T1Down = -1.33f, T2Down = -2.62f, T3Down = -2.67f;
    // Far left of the view, and the height the finale slides the cake in from.
    private static readonly Vector3 CakeAway = new(-10f, 2.721661f, 0f);
    private const float AwayTime = 0.0001f;

    public SceneObject? t1;
    public SceneObject? t2;
    public SceneObject? t3;

    /// <summary>Runs before any start step, so the cake is on the tower from the first frame drawn.</summary>
    protected override void OnCreate()
    {
        var cake = Require("cake");
        cake.SetParent(t1.Require(nameof(t1)), keepWorld: true);
        var tweens = Engine.Tweens;
        tweens.MoveTo(cake, new TweenArgs { X = CakeOnTower.X, Y = CakeOnTower.Y, Time = 0.01f, Ease = EaseType.Linear, Space = Space.Local });
        tweens.ScaleTo(cake, new TweenArgs { X = CakeScale, Y = CakeScale });
    }

    protected override void OnStart() => Schedule("TowerMove", TowerMoveDelay);

    public void TowerMove()
    {
        var tweens = Engine.Tweens;
        tweens.MoveTo(t1.Require(nameof(t1)), new TweenArgs { Y = T1Down, Ease = EaseType.Linear, Space = Space.Local });
        tweens.MoveTo(t2.Require(nameof(t2)), new TweenArgs { Y = T2Down, Ease = EaseType.Linear, Space = Space.Local });
        tweens.MoveTo(t3.Require(nameof(t3)), new TweenArgs { Y = T3Down, Ease = EaseType.Linear, Space = Space.Local });
    }

    public void okBtn() => BeginHandOver();

    /// <summary>Once <see cref="func"/> has run the cake is persistent again and would outlive this
    /// screen, reaching the title and doubling up on the next pass; so it goes with the screen.</summary>
    public void homebtn()
    {
        Engine.LoadScreen(0);
        Engine.Destroy(Find("cake"));
    }

    /// <summary>Takes the cake off the tower and carries it on, far left, for the finale to bring in.
    /// Without a cake the screen still moves on: the child is never left on a dead OK button.</summary>
    public void func()
    {
        if (Find("cake") is { } cake)
        {
            cake.SetParent(null, keepWorld: true);
            Engine.MakePersistent(cake);
            Engine.Tweens.MoveTo(cake, new TweenArgs { X = CakeAway.X, Y = CakeAway.Y, Time = AwayTime, Ease = EaseType.Linear });
            cake.Position = CakeAway;
        }
        StartRoutine(nextload());
    }

    public IEnumerator<Wait> nextload() => LoadAfterWaits(10);
}
