using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>The stove: exhaust fan, the two stove buttons, the lighter's flame, the spoon's lift
/// and the hand-over. The drags and the four triggers of the stove do the rest.</summary>
public sealed class Scene3 : ScreenScript
{
    /// <summary>Three pairs of switch pictures (off, on): exhaust, first and second stove button.</summary>
    public List<SceneObject> btns = new();
    public SceneObject? fan;
    public SceneObject? fire;
    public SceneObject? bar1;
    public SceneObject? bar2;
    public SceneObject? spoon;
    public SceneObject? arrow;
    public SceneObject? nextButton;

    public void btnDown()
    {
        SwitchPicture(0);
        fan.Require(nameof(fan)).Switch<Rotation>(true);
        var exhaust = Require("ExuateButton");
        exhaust.AnimatorOf().Enabled = true;
        var hint = Require("arrow");
        hint.LocalPosition = new Vector3(-2.285974f, -2.422468f, 0);
        exhaust.Switch<VorelButton>(false);
        hint.EulerAngles = Vector3.Zero;
        Require("Buttons").Switch<VorelButton>(true);
        Require("Buttons1").Switch<VorelButton>(true);
    }

    public void btnDown1()
    {
        SwitchPicture(2);
        bar1.Require(nameof(bar1)).SetActive(true);
        arrow.Require(nameof(arrow)).LocalPosition = new Vector3(3.63f, -1.61f, 0);
        Require("Buttons").Switch<VorelButton>(false);
        var lighter = Require("Lighter");
        lighter.Switch<VorelButton>(true);
        lighter.Give<Drag>();
    }

    public void btnDown2()
    {
        SwitchPicture(4);
        bar2.Require(nameof(bar2)).SetActive(true);
    }

    public void fires() => fire.Require(nameof(fire)).SetActive(true);

    public void btnUP() => fire.Require(nameof(fire)).SetActive(false);

    public void scaling() =>
        Engine.Tweens.ScaleTo(spoon.Require(nameof(spoon)), new TweenArgs { Value = Vector3.One, Time = 1f, Ease = EaseType.EaseOutExpo });

    public void scale() =>
        Engine.Tweens.ScaleTo(spoon.Require(nameof(spoon)), new TweenArgs { Value = new Vector3(0.75f), Time = 1f, Ease = EaseType.EaseOutExpo });

    public void spoonmove()
    {
        Engine.Tweens.MoveTo(spoon.Require(nameof(spoon)), new TweenArgs { X = -10f, Time = 1f, Ease = EaseType.Linear, Space = Space.World });
        Engine.Tweens.MoveTo(nextButton.Require(nameof(nextButton)), new TweenArgs { X = 4.03f, Time = 1f, Ease = EaseType.Linear, Space = Space.World });
    }

    public void nxtbtn() => BeginHandOver();

    public void func() => Engine.LoadScreen(5);

    // Hides the first picture of the pair and shows the second; a short list ends the step where
    // the missing element is needed.
    private void SwitchPicture(int first)
    {
        Picture(first).SetActive(false);
        Picture(first + 1).SetActive(true);
    }

    private SceneObject Picture(int index) =>
        index < btns.Count ? btns[index] : throw new MissingObjectException($"btns element {index}");
}
