using LittleBaker.Platform.Input;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Desktop.Tests.Scripting;

/// <summary>The script commands for keys, pad buttons and the stick, which go through the same
/// key and pad pointer as the window's devices.</summary>
public class ControlCommandTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Events = new();

        protected override void OnPress() => Events.Add($"press {Engine.FrameCount}");
        protected override void OnRelease() => Events.Add($"release {Engine.FrameCount}");
        protected override void OnUpdate(float deltaTime)
        {
            if (Engine.Input.BackHeld) Events.Add($"back {Engine.FrameCount}");
        }
    }

    /// <summary>A wide pad of a target across the middle of the view, and a probe that hears the back key.</summary>
    private static Engine Fixture()
    {
        var e = new Engine();
        e.Screens.Register(0, eng =>
        {
            var t = eng.CreateObject("Target");
            t.Collider = new BoxCollider2D { Size = new Vector2(4, 1) };
            t.AddBehaviour(new Probe());
            eng.CreateObject("Listener").AddBehaviour(new Probe());
        });
        e.Input.PointerPosition = new Vector2(640, 360);
        return e;
    }

    /// <summary>Draws the pointer to one fixed point.</summary>
    private sealed class PullTo(Vector2 point) : IPointerGuide
    {
        public Vector2? PullTarget(Vector2 pointer, bool fingerDown) => point;
        public bool CanCarry(Vector2 pointer) => false;
        public bool StillCarried() => false;
    }

    private static (PlayRunner Runner, Engine Engine, Probe Target, Probe Listener) Run(string script, Vector2? pull = null)
    {
        var e = Fixture();
        if (pull is { } p) IPointerGuide.Attach(e, new PullTo(p));
        var runner = new PlayRunner(e, PlayScript.Parse(script));
        e.Start(0);
        runner.RunHeadless();
        return (runner, e, e.FindAll("Target")[0].GetBehaviour<Probe>()!, e.FindAll("Listener")[0].GetBehaviour<Probe>()!);
    }

    [Fact]
    public void Control_commands_read_with_their_names_and_how_they_are_held()
    {
        var c = PlayScript.Parse("key right 0.5\nkey enter down\nkey kp0 up\npad a down\npad start 1\nstick 0.25 -1 0.5\nexpect over Red baowl").Commands;
        Assert.Equal([ScriptVerb.Key, ScriptVerb.Key, ScriptVerb.Key, ScriptVerb.Pad, ScriptVerb.Pad, ScriptVerb.Stick, ScriptVerb.ExpectOver], c.Select(x => x.Verb));
        Assert.Equal((ControlHold.ForSeconds, 0.5, "right"), (c[0].Hold, c[0].Seconds, c[0].Text));
        Assert.Equal((ControlHold.Down, "enter"), (c[1].Hold, c[1].Text));
        Assert.Equal((ControlHold.Up, "kp0"), (c[2].Hold, c[2].Text));
        Assert.Equal((ControlHold.Down, "a"), (c[3].Hold, c[3].Text));
        Assert.Equal((0.25, -1f, 0.5f), (c[5].Seconds, c[5].X, c[5].Y));
        Assert.Equal("Red baowl", c[6].Text);
    }

    [Theory]
    [InlineData("key space 1", "key needs one of up, down, left, right, enter, kp0, esc, found 'space'")]
    [InlineData("key Enter down", "found 'Enter'")]
    [InlineData("key enter", "key enter needs S, down or up")]
    [InlineData("key enter later", "bad number 'later' for key")]
    [InlineData("key left -1", "seconds cannot be negative")]
    [InlineData("pad z 1", "pad needs one of a, b, x, y, select, start, up, down, left, right, found 'z'")]
    [InlineData("stick 1 0", "stick needs S X Y")]
    [InlineData("stick 1 1.5 0", "a tilt runs from -1 to 1")]
    [InlineData("stick 1 0 NaN", "bad number 'NaN' for stick")]
    [InlineData("expect over", "expect over needs a NAME")]
    public void A_bad_control_line_is_refused(string text, string problem)
    {
        var ex = Assert.Throws<ScriptException>(() => PlayScript.Parse(text));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_finger_key_held_down_drags_through_other_commands_and_is_let_go_by_its_up()
    {
        var (r, e, target, _) = Run("key enter down\nkey right 0.5\nwait 0.1\nkey enter up\nwait 0.1");

        Assert.True(r.Succeeded, r.Failure);
        // Down in the first frame; 30 frames of moving and 6 of waiting; up in the frame after.
        Assert.Equal(["press 1", "release 38"], target.Events);
        Assert.True(e.Input.PointerPosition.X > 640 + 0.5f * 800 * 0.3f);
        Assert.Equal(360, e.Input.PointerPosition.Y);
        Assert.False(e.Input.PrimaryHeld);
    }

    [Fact]
    public void Pointer_commands_after_keys_take_the_pointer_back_so_the_pull_does_not_bend_them()
    {
        var end = new Camera().WorldToScreen(new Vector3(1, 0, 0));
        var (r, e, target, _) = Run("key left 0.1\nwait 0.5\npress Target\nmove 0.25 1 0\nwait 0.5", pull: end - new Vector2(60, 0));

        Assert.True(r.Succeeded, r.Failure);
        Assert.Equal(["press 37"], target.Events);
        Assert.Equal(end, e.Input.PointerPosition);
    }

    [Fact]
    public void Timed_keys_and_buttons_are_held_for_their_seconds_then_let_go()
    {
        var (r, _, _, listener) = Run("key esc 0.05\nwait 0.05\npad b 0.05\nwait 0.05");

        Assert.True(r.Succeeded, r.Failure);
        Assert.Equal(["back 1", "back 2", "back 3", "back 7", "back 8", "back 9"], listener.Events);
    }

    [Fact]
    public void The_stick_moves_the_pointer_for_its_seconds_and_a_press_lands_where_it_left_it()
    {
        var (r, e, target, _) = Run("stick 0.5 0 1\nexpect over Target\npad a 0.05\nwait 0.1");

        Assert.False(r.Succeeded);
        Assert.Equal("line 2: expected the pointer over 'Target' but found it over nothing", r.Failure);
        Assert.True(e.Input.PointerPosition.Y < 360 - 100);
        Assert.Empty(target.Events);

        (r, _, target, _) = Run("stick 0.1 1 0\nexpect over Target\npad a 0.05\nwait 0.1");
        Assert.True(r.Succeeded, r.Failure);
        Assert.Equal(["press 7", "release 10"], target.Events);
    }
}
