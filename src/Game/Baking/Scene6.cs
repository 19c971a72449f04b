using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>The oven: the tin's slide-in, the door, the switch, the 20-second countdown with its
/// timed events, the end of baking and the hand-over. The two triggers take the tin in and the
/// baked cake out.</summary>
public sealed class Scene6 : ScreenScript
{
    private const int BakeSeconds = 20;

    /// <summary>The switch pictures: 0 off, 1 on.</summary>
    public List<SceneObject> button = new();
    /// <summary>Three fans, each with a <see cref="Rotation"/> that starts switched off.</summary>
    public List<SceneObject> fan = new();
    /// <summary>Carries a <see cref="BlinkEffect"/> that starts switched off.</summary>
    public SceneObject? light;
    public SceneObject? baowl;
    /// <summary>The door pictures: 0 closed, 1 open.</summary>
    public List<SceneObject> door = new();
    public SceneObject? beans;
    public TextPart? textTimer;
    private int t;
    public SceneObject? cakeInOven;
    public SceneObject? MixInOven;
    public SceneObject? nextbutton;
    public SoundSource? buttonBeep;
    public SoundSource? ovenVoice;
    public SoundSource? doorOpen;
    public SoundSource? doorClose;
    /// <summary>Heard on every second the countdown still has to go.</summary>
    public SoundSource? tick;

    /// <summary>Seconds left on the countdown; 0 until the oven is switched on.</summary>
    public int Countdown => t;

    protected override void OnStart() =>
        Engine.Tweens.MoveTo(baowl.Require(nameof(baowl)),
            new TweenArgs { X = -3.92f, Y = -2.42f, Time = 1, Delay = 1, Ease = EaseType.Linear, Space = Space.Local });

    public void doorfun()
    {
        Item(door, 0, nameof(door)).SetActive(true);
        Item(door, 1, nameof(door)).SetActive(false);
        doorClose.Require(nameof(doorClose)).Play();
        Require("arrow").LocalPosition = new Vector3(-3.32f, 2.07f, 0);
        Require("Buttons").Switch<VorelButton>(true);
    }

    public void btn()
    {
        Item(button, 0, nameof(button)).SetActive(false);
        Item(button, 1, nameof(button)).SetActive(true);
        for (int i = 0; i < 3; i++) Item(fan, i, nameof(fan)).Switch<Rotation>(true);
        light.Require(nameof(light)).Switch<BlinkEffect>(true);
        beans.Require(nameof(beans)).SetActive(true);
        t = BakeSeconds;
        ShowTime();
        Schedule(nameof(starttimer), 1);
        Require("arrow").LocalPosition = new Vector3(20, 20, 20);
        buttonBeep.Require(nameof(buttonBeep)).Play();
        Require("Buttons").Switch<VorelButton>(false);
    }

    /// <summary>One tick, a second after the last. Each tick books the next before its own events,
    /// so exactly one is pending and a tick whose events fail still leaves the countdown going. A
    /// timed call, not a routine started anew each second: it is booked without an allocation.</summary>
    public void starttimer()
    {
        t--;
        ShowTime();
        if (t >= 1) tick?.Play();
        if (t >= 1) Schedule(nameof(starttimer), 1);
        offmachine();
    }

    public void offmachine()
    {
        if (t == 10)
        {
            Engine.Tweens.ScaleTo(cakeInOven.Require(nameof(cakeInOven)), new TweenArgs { Y = 0.6939887f, Time = 1 });
            Engine.Tweens.ScaleTo(MixInOven.Require(nameof(MixInOven)), new TweenArgs { Y = 0, Time = 1 });
        }
        if (t == 15) ovenVoice.Require(nameof(ovenVoice)).Play();
        if (t == 0) EndOfBaking();
    }

    public void dooropen()
    {
        Item(door, 1, nameof(door)).SetActive(true);
        Item(door, 0, nameof(door)).SetActive(false);
        doorOpen.Require(nameof(doorOpen)).Play();
        // The cake is baked: the open door is not to be shut on it again.
        Require("door").Switch<VorelButton>(false);
        Require("baowl1").Give<Drag>();
        var hint = Require("arrow");
        hint.LocalPosition = new Vector3(0.05f, 1.24f, 0);
        hint.LocalScale = new Vector3(0.75f);
    }

    public void nxtbtn() => BeginHandOver();

    public void func() => StartRoutine(nextload());

    public IEnumerator<Wait> nextload() => LoadAfterWaits(8);

    private void EndOfBaking()
    {
        Item(button, 0, nameof(button)).SetActive(true);
        Item(button, 1, nameof(button)).SetActive(false);
        for (int i = 0; i < 3; i++) Item(fan, i, nameof(fan)).Switch<Rotation>(false);
        var lamp = light.Require(nameof(light));
        lamp.Switch<BlinkEffect>(false);
        beans.Require(nameof(beans)).SetActive(false);
        // The fans stop where they are: their endless turn is halted, not finished.
        for (int i = 0; i < 3; i++) Engine.Tweens.Stop(Item(fan, i, nameof(fan)), TweenKind.Rotate);
        Require("cover").Switch<VorelButton>(true);
        lamp.Take<BlinkEffect>();
        var hint = Require("arrow");
        hint.LocalPosition = new Vector3(0.17f, 2.41f, 0);
        hint.EulerAngles = new Vector3(0, 0, -60.6f);
        Effects.TaskComplete(this);
    }

    private void ShowTime() => textTimer.Require(nameof(textTimer)).Value = (uint)t < (uint)Digits.Length ? Digits[t] : t.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The countdown's texts made once, not one string a second.
    private static readonly string[] Digits = Enumerable.Range(0, 61).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static SceneObject Item(List<SceneObject> list, int index, string what) =>
        index < list.Count ? list[index] : throw new MissingObjectException($"{what} element {index}");
}
