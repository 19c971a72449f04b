/*
 * Builds the oven screen out of bare engine objects wired to one Scene6 script, and drives it to
 * the two states from which tests can start. The constructor hands Build to the base class with
 * screen number 7, and Build makes the Action object first because the buttons need it as the
 * target of their calls. Scene6 gets direct references to most parts, while the cover, the arrow
 * and the effects are only given names to be found by. SwitchedOn runs TinIn itself, so a test
 * calls one or the other, not both.
 */
using LittleBaker.Game.Baking;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Baking;

/// <summary>The oven built in code: the tin on the left, the oven trigger in the middle, the place
/// for the cake on the right, buttons for the door, the switch and the cover well apart.</summary>
public sealed class OvenFixture : CodeBuiltScreen
{
    public static readonly Vector3 TinStart = new(-4.6f, -2.42f, 0);
    /// <summary>
    /// Where the tin stands after sliding 0.68 to the right from TinStart; a drag begins here, once
    /// the slide is over.
    /// </summary>
    public static readonly Vector3 TinPlace = new(-3.92f, -2.42f, 0);
    public static readonly Vector3 OvenAt = new(0.2f, 0.3f, 0);
    public static readonly Vector3 CakeInOvenAt = new(-0.2f, 0.1f, 0);
    public static readonly Vector3 CakeTargetAt = new(4.5f, -0.6f, 0);
    public static readonly Vector3 DoorAt = new(-3.4f, 1.5f, 0);
    public static readonly Vector3 SwitchAt = new(-5.6f, 2.5f, 0);
    public static readonly Vector3 CoverAt = new(0.2f, 2.9f, 0);
    public static readonly Vector3 StrangerStart = new(5.5f, -3f, 0);
    public static readonly Vector3 NextStart = new(8.5f, -2.5f, -0.4f);

    public OvenFixture() : base(7, Build) { }
    public Scene6 Script => Get("Action").GetBehaviour<Scene6>()!;
    public SceneObject Arrow => Get("arrow");
    public SceneObject Fan(int i) => Get($"Fan{i}");

    public void Call(string handler) => Get("Action").SendCall(handler);

    /// <summary>
    /// Turns an absolute game time into a count of whole steps from now: at time 1.7, a target of
    /// 2.2 leaves 0.5 s to divide by the step length. Rounding instead of truncating keeps a tiny
    /// floating-point shortfall from costing a frame.
    /// </summary>
    public void StepUntil(double at) => Engine.StepFrames((int)Math.Round((at - Engine.Time) / Engine.FixedStep));

    /// <summary>Waits for the tin to slide in and drags it into the oven.</summary>
    public OvenFixture TinIn()
    {
        StepUntil(2.2);
        Engine.DragTo(TinPlace, OvenAt);
        // The oven trigger shows this tin when the dragged one enters, so a failed drag stops the
        // test here and not in a later, less clear assertion.
        Assert.True(Get("baowl1").ActiveSelf);
        return this;
    }

    /// <summary>Tin in, door closed, switch pressed; returns the game time of the press.</summary>
    public double SwitchedOn()
    {
        TinIn();
        Engine.Tap(DoorAt);
        // Pressed by hand instead of with Tap, which would run six more frames after the release
        // and make the returned time late.
        Engine.Input.PressAt(Engine.Px(SwitchAt));
        Engine.StepFrames(6);
        Engine.Input.Release();
        // The press is completed, and the call made, once the button has shrunk back.
        int frames = 0;
        while (Script.Countdown == 0 && frames++ < 30) Engine.Step();
        // Tells a switch that worked from a loop that ran out after 30 frames, and shows that no
        // second has been counted off yet.
        Assert.Equal(20, Script.Countdown);
        return Engine.Time;
    }

    private static void Build(Engine e)
    {
        var action = e.CreateObject("Action");
        var s = action.AddBehaviour<Scene6>();

        var buttons = Button(e, action, "Buttons", SwitchAt, "btn");
        var off = e.CreateObject("SwitchOff", buttons);
        var on = e.CreateObject("SwitchOn", buttons);
        on.SetActive(false);
        // Off comes first and on second, and only off is visible at the start.
        s.button = [off, on];

        for (int i = 0; i < 3; i++)
        {
            var fan = e.CreateObject($"Fan{i}");
            fan.LocalPosition = new Vector3(-1 + i, 2, 0);
            // Still at the start, as on the shipped screen, so a turning fan means that something
            // has switched it on.
            fan.AddBehaviour<Rotation>().Enabled = false;
            s.fan.Add(fan);
        }
        var light = e.CreateObject("Light");
        light.Sprite = new Sprite { Art = "oven-light" };
        light.AddBehaviour<BlinkEffect>().Enabled = false;
        s.light = light;

        var tin = e.CreateObject("baowl");
        tin.LocalPosition = TinStart;
        tin.Collider = new BoxCollider2D { Size = new Vector2(1.6f, 1) };
        tin.AddBehaviour<Drag>();
        s.baowl = tin;

        var door = Button(e, action, "door", DoorAt, "doorfun");
        var closed = e.CreateObject("DoorClosed");
        closed.SetActive(false);
        // Closed is index 0 and open is index 1. Only the open one is visible at first, so the
        // screen begins with the oven open.
        s.door = [closed, door];

        var beans = e.CreateObject("beans");
        beans.SetActive(false);
        s.beans = beans;
        var timer = e.CreateObject("Timer");
        timer.Text = new TextPart();
        s.textTimer = timer.Text;

        // The tin standing in the oven is the cake that is taken out after baking.
        var inOven = e.CreateObject("baowl1");
        inOven.LocalPosition = CakeInOvenAt;
        inOven.Collider = new BoxCollider2D { Size = new Vector2(1.6f, 1) };
        inOven.SetActive(false);
        // Both fillings are children of the tin, so they stay hidden until it is shown and travel
        // with it when it is taken out.
        var cake = e.CreateObject("cakeInOven", inOven);
        cake.LocalScale = new Vector3(1, 0.3f, 1);
        var mix = e.CreateObject("MixInOven", inOven);
        s.cakeInOven = cake;
        s.MixInOven = mix;

        var next = e.CreateObject("NextButton");
        next.LocalPosition = NextStart;
        next.Sprite = new Sprite { Art = "btn-next", Size = new Vector2(1.6f, 1.6f) };
        // Unlike the buttons made by Button, this one is left enabled and is given a sprite size
        // but no collider.
        var nb = next.AddBehaviour<VorelButton>();
        nb.targetObject = action;
        nb.TouchUp = "nxtbtn";
        s.nextbutton = next;

        s.buttonBeep = Sound(e, "Beep", "oven-beep");
        s.ovenVoice = Sound(e, "Voice", "oven-voice");
        s.doorOpen = Sound(e, "DoorOpenSound", "door-open");
        s.doorClose = Sound(e, "DoorCloseSound", "door-close");

        var ovenTrigger = Zone(e, "OvenTrigger", OvenAt, new Vector2(2.4f, 1.8f)).AddBehaviour<CollisionScript3>();
        // This field takes the tin standing in the oven, whereas the field of the same name on
        // Scene6 takes the one that is dragged in.
        ovenTrigger.baowl = inOven;
        ovenTrigger.a1 = Sound(e, "Clank", "pan-clank");

        Button(e, action, "cover", CoverAt, "dooropen");

        var putDown = e.CreateObject("CakeOut");
        putDown.LocalPosition = CakeTargetAt;
        putDown.SetActive(false);
        var outside = Zone(e, "CakeTarget", CakeTargetAt, new Vector2(1.6f, 1.6f)).AddBehaviour<CollisionScript3a>();
        // The field baowl1 holds the CakeOut object, hidden at the same spot as the zone; the
        // object named baowl1 is the tin in the oven.
        outside.baowl1 = putDown;
        outside.s6 = s;

        var stranger = e.CreateObject("Stranger");
        stranger.LocalPosition = StrangerStart;
        stranger.Collider = new BoxCollider2D { Size = new Vector2(0.8f, 0.8f) };
        stranger.AddBehaviour<Drag>();

        e.CreateObject("arrow").LocalPosition = new Vector3(-4.03f, -0.05f, 0);
        PointerKit.Effect(e, "taskpar", true);
        PointerKit.Effect(e, "taskCmp", false);
        PointerKit.Effect(e, "lvlcmp", true);
        PointerKit.Effect(e, "levelCmp", false);
    }

    private static SceneObject Button(Engine e, SceneObject target, string name, Vector3 at, string touchUp)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = at;
        o.Collider = new BoxCollider { Size = new Vector3(1.2f, 1.2f, 0.2f) };
        var b = o.AddBehaviour<VorelButton>();
        b.targetObject = target;
        b.TouchUp = touchUp;
        // Starts off, so a press makes no call until something enables the button.
        b.Enabled = false;
        return o;
    }

    private static SceneObject Zone(Engine e, string name, Vector3 at, Vector2 size)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = at;
        o.Collider = new BoxCollider2D { Size = size, IsTrigger = true };
        return o;
    }

    /// <summary>
    /// Gives the sound an object of its own and returns the source, since the script fields take
    /// sources and not objects.
    /// </summary>
    private static SoundSource Sound(Engine e, string name, string clip)
    {
        var o = e.CreateObject(name);
        o.Sound = new SoundSource { Clip = clip };
        return o.Sound;
    }
}
