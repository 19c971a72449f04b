namespace LittleBaker.Game.Frame;

/// <summary>The title screen: the title words fly in, and the play, rate and privacy buttons.</summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>The five title words, animated in this order.</summary>
    public SceneObject[] words = [];

    protected override void OnStart() => logoanimation();

    /// <summary>Five requests issued together; the delays stagger them, and each moves one
    /// component only, so a word keeps the other coordinates the content gave it.</summary>
    public void logoanimation()
    {
        var tweens = Engine.Tweens;
        tweens.MoveTo(words[0], new TweenArgs { Y = 0.769f, Delay = 0f, Ease = EaseType.EaseInOutBack, Space = Space.Local });
        tweens.MoveTo(words[1], new TweenArgs { Y = 0.1344267f, Delay = 0.5f, Ease = EaseType.Spring, Space = Space.Local });
        tweens.MoveTo(words[2], new TweenArgs { X = -0.1208558f, Delay = 1f, Ease = EaseType.EaseOutSine, Space = Space.Local });
        tweens.MoveTo(words[3], new TweenArgs { X = 1.148131f, Delay = 1.2f, Ease = EaseType.EaseOutExpo, Space = Space.Local });
        tweens.MoveTo(words[4], new TweenArgs { Y = -0.9198475f, Delay = 1.5f, Ease = EaseType.EaseInBack, Space = Space.Local });
    }

    public void playbtn() => Engine.LoadScreen(1);

    /// <summary>The store page, behind the grown-ups' check.</summary>
    public void rateusbtn() => GrownUps.GrownUps.Rate(Engine);

    /// <summary>The privacy notice inside the game; the web page, where there is one, behind the check.</summary>
    public void privacybtn() => GrownUps.GrownUps.Privacy(Engine);
}
