namespace LittleBaker.Game.Frame;

/// <summary>The finale: the carried cake slides in from the left, and after a pause the button group
/// drops in with a bounce and a sound. Home and play again end the cake; rate leaves all as it is.</summary>
public sealed class Scene9 : Behaviour
{
    private static readonly Vector2 CakeHome = new(-3.148312f, -2.086369f);
    private const float CakeTime = 2f;
    private const float ButtonsDelay = 5f;
    private static readonly Vector2 ButtonsIn = new(3.79f, 0.7f);

    /// <summary>The home, play-again and rate buttons, moved as one.</summary>
    public SceneObject? buttons;
    /// <summary>Heard as the buttons start to move in.</summary>
    public SoundSource? a1;

    /// <summary>Before any start step, so the slide is under way from the first frame.</summary>
    protected override void OnCreate()
    {
        // The cake is a root here, so local is world; its z is left as it came.
        Engine.Tweens.MoveTo(Require("cake"), new TweenArgs
        {
            X = CakeHome.X, Y = CakeHome.Y, Time = CakeTime, Ease = EaseType.Linear, Space = Space.Local,
        });
    }

    protected override void OnStart() => Schedule("movement", ButtonsDelay);

    public void movement()
    {
        Engine.Tweens.MoveTo(buttons.Require(nameof(buttons)), new TweenArgs
        {
            X = ButtonsIn.X, Y = ButtonsIn.Y, Time = 1f, Ease = EaseType.EaseInBounce, Space = Space.World,
        });
        a1.Require(nameof(a1)).Play();
    }

    public void homebtn()
    {
        Engine.LoadScreen(0);
        Engine.Destroy(Require("cake"));
    }

    public void reloadBtn()
    {
        Engine.LoadScreen(1);
        Engine.Destroy(Require("cake"));
    }

    /// <summary>The store page, behind the grown-ups' check.</summary>
    public void Rate() => GrownUps.GrownUps.Rate(Engine);
}
