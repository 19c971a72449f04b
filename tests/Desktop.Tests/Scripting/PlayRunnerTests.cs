/*
 * Runs short play scripts against a headless engine and checks the input they cause, the frames
 * they take and the failures they report. Fixture registers the screens; Run parses a script,
 * builds the runner before starting screen 0, and steps it until it ends. The test then reads the
 * runner's outcome, the engine's state and the events kept by the Probe behaviours. Scripts count
 * in seconds and the engine in frames, 60 to a second of game time, so expected frame numbers
 * follow from the script text. The quit and time-limit tests drive the runner by hand, because
 * they step in part-way or cap the run.
 */
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Desktop.Tests.Scripting;

public class PlayRunnerTests
{
    /// <summary>
    /// Stamps what its object receives with the frame number, so one list checks both order and
    /// timing: "press 7" is a press that arrived while FrameCount was 7.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Filled once per drag call, so index 0 is the pointer on the first dragged frame and
        /// index 14 on the fifteenth.
        /// </summary>
        public readonly List<Vector2> DragPoints = new();

        protected override void OnPress() => Events.Add($"press {Engine.FrameCount}");
        protected override void OnDrag()
        {
            Events.Add($"drag {Engine.FrameCount}");
            DragPoints.Add(Engine.Input.PointerPosition);
        }
        protected override void OnRelease() => Events.Add($"release {Engine.FrameCount}");
        protected override void OnUpdate(float deltaTime)
        {
            // Frames without Back held add nothing, which lets the pointer tests compare Events
            // exactly.
            if (Engine.Input.BackHeld) Events.Add($"back {Engine.FrameCount}");
        }
    }

    private sealed class Chatter : Behaviour
    {
        protected override void OnStart()
        {
            Log("hello there");
            // Owner.Sound has to be set before this behaviour starts; Fixture does so just before
            // adding it.
            Owner.Sound!.PlayOneShot("pop");
        }

        /// <summary>
        /// Called by its name through SendCall in the quit test, so a rename must change that
        /// string too.
        /// </summary>
        public void Leave() => Engine.Quit();
    }

    /// <summary>A button whose collider sits off its object's centre, a cover in front of a second
    /// button, an inactive object, and an object that logs and plays a sound when it starts.</summary>
    private static Engine Fixture()
    {
        var e = new Engine();
        e.Screens.Register(0, eng =>
        {
            var b = eng.CreateObject("Button");
            b.Position = new Vector3(2, 1, 0);
            // With the object at (2, 1) and an offset of 0.5, the collider's centre is (2.5, 1). A
            // runner that aimed at the object's own position would miss the point the tests
            // expect.
            b.Collider = new BoxCollider2D { Size = new Vector2(1, 1), Offset = new Vector2(0.5f, 0) };
            b.AddBehaviour(new Probe());

            var c = eng.CreateObject("Covered");
            c.Position = new Vector3(-3, -1, 0);
            c.Collider = new BoxCollider2D { Size = new Vector2(1, 1) };
            c.AddBehaviour(new Probe());

            var k = eng.CreateObject("Cover");
            // The lower Z puts this in front of Covered, and the 3 by 3 box around the same centre
            // hides the smaller one completely, so no point on Covered can be reached by the
            // pointer.
            k.Position = new Vector3(-3, -1, -1);
            k.Collider = new BoxCollider2D { Size = new Vector2(3, 3) };
            k.AddBehaviour(new Probe());

            var h = eng.CreateObject("Hidden");
            // An inactive object can still be looked up by name, which is why scripts report it
            // differently from a name that does not exist.
            h.SetActive(false);

            var far = eng.CreateObject("Far");
            // Far enough to the side to lie outside the camera's view, for the in-view and
            // out-of-view expectations.
            far.Position = new Vector3(20, 0, 0);

            var t = eng.CreateObject("Talker");
            t.Sound = new SoundSource { Clip = "pop" };
            t.AddBehaviour(new Chatter());
        });
        e.Screens.Register(1, eng => eng.CreateObject("Other"));
        return e;
    }

    /// <summary>
    /// Takes the first object of that name and needs it to carry a Probe: in Fixture that means
    /// Button, Covered or Cover.
    /// </summary>
    private static Probe ProbeOf(Engine e, string name) => e.FindAll(name)[0].GetBehaviour<Probe>()!;

    private static PlayRunner Run(Engine e, string script, Action<string>? shot = null)
    {
        // The runner and its Shot hook are in place before the engine starts, so nothing the first
        // screen does comes too early for them.
        var runner = new PlayRunner(e, PlayScript.Parse(script)) { Shot = shot };
        e.Start(0);
        runner.RunHeadless();
        return runner;
    }

    /// <summary>
    /// Waiting 0.1 s takes frames 1 to 6, so the press falls on frame 7 and the release on frame 8,
    /// where the script ends.
    /// </summary>
    [Fact]
    public void Tap_goes_down_on_the_collider_centre_and_up_there_the_next_frame()
    {
        var e = Fixture();
        var r = Run(e, "wait 0.1\ntap Button");
        var button = ProbeOf(e, "Button");

        Assert.True(r.Succeeded, r.Failure);
        Assert.Equal(["press 7", "release 8"], button.Events);
        Assert.Equal(e.MainCamera.WorldToScreen(new Vector3(2.5f, 1, 0)), e.Input.PointerPosition);
        Assert.False(e.Input.PrimaryHeld);
        Assert.Equal(8, e.FrameCount);
    }

    [Fact]
    public void A_collider_in_front_takes_the_tap_as_it_would_a_mouse_click()
    {
        var e = Fixture();
        var r = Run(e, "tap Covered");
        var covered = ProbeOf(e, "Covered");
        var cover = ProbeOf(e, "Cover");

        Assert.True(r.Succeeded, r.Failure);
        Assert.Empty(covered.Events);
        Assert.Equal(["press 1", "release 2"], cover.Events);
    }

    /// <summary>
    /// The press is frame 1, the 0.5 s move covers frames 2 to 31, the 0.1 s hold 32 to 37, and the
    /// release comes on frame 38.
    /// </summary>
    [Fact]
    public void Press_move_and_release_drag_the_held_pointer_a_step_each_frame()
    {
        var e = Fixture();
        var r = Run(e, "press Button\nmove 0.5 0 0\nhold 0.1\nrelease");
        var button = ProbeOf(e, "Button");

        Assert.True(r.Succeeded, r.Failure);
        var start = e.MainCamera.WorldToScreen(new Vector3(2.5f, 1, 0));
        var end = e.MainCamera.WorldToScreen(Vector3.Zero);
        Assert.Equal("press 1", button.Events[0]);
        Assert.Equal("release 38", button.Events[^1]);
        // 30 frames of moving, then 6 of holding still.
        Assert.Equal(36, button.DragPoints.Count);
        // The pointer has already moved one thirtieth of the way on the move's first frame; it
        // does not spend a frame at the start point.
        Assert.Equal(Vector2.Lerp(start, end, 1 / 30f), button.DragPoints[0]);
        Assert.Equal(Vector2.Lerp(start, end, 0.5f).X, button.DragPoints[14].X, 3);
        // Index 29 is the thirtieth and last moving frame, which must land exactly on the target;
        // the six held frames after it must not drift.
        Assert.All(button.DragPoints.Skip(29), p => Assert.Equal(end, p));
    }

    [Fact]
    public void Move_to_aims_at_the_named_object()
    {
        var e = Fixture();
        var r = Run(e, "press Button\nmove-to 0.25 Cover");

        Assert.True(r.Succeeded, r.Failure);
        Assert.Equal(e.MainCamera.WorldToScreen(new Vector3(-3, -1, -1)), e.Input.PointerPosition);
        Assert.True(e.Input.PrimaryHeld);
        // One frame for the press and 15 for the quarter second of moving. Without a release in
        // the script, the pointer is still held at the end.
        Assert.Equal(1 + 15, e.FrameCount);
    }

    /// <summary>
    /// A tap costs two frames, a press or a release one each, and a wait its seconds times 60.
    /// Expectations and shots are done between frames and cost none.
    /// </summary>
    [Theory]
    [InlineData("wait 1", 60)]
    [InlineData("wait 0.5\nwait 0.25", 45)]
    [InlineData("wait 0", 0)]
    [InlineData("tap Button\npress Button\nrelease", 4)]
    [InlineData("expect screen 0\nshot x\nexpect active Button", 0)]
    [InlineData("expect in-view Button\nexpect out-of-view Far", 0)]
    public void Commands_take_the_frames_their_game_time_needs(string script, int frames)
    {
        var e = Fixture();
        var r = Run(e, script);
        Assert.True(r.Succeeded, r.Failure);
        Assert.Equal(frames, e.FrameCount);
    }

    [Fact]
    public void Back_holds_the_key_for_its_seconds_then_lets_go()
    {
        var e = Fixture();
        var r = Run(e, "back 0.1\nwait 0.1");
        var button = ProbeOf(e, "Button");

        Assert.True(r.Succeeded, r.Failure);
        // Back is down on frames 1 to 6 only. The wait that follows runs six more frames, which
        // would add entries if the key stayed down.
        Assert.Equal(Enumerable.Range(1, 6).Select(f => $"back {f}"), button.Events);
        Assert.False(e.Input.BackHeld);
    }

    [Fact]
    public void Logs_and_sounds_since_the_script_began_satisfy_their_expectations()
    {
        var e = Fixture();
        // The wait gives Talker the frames in which to start, log and play its sound before the
        // script asks about them.
        var r = Run(e, "wait 0.1\nexpect log hello there\nexpect sound Talker\nexpect inactive Hidden\nexpect missing Nobody");
        Assert.True(r.Succeeded, r.Failure);
    }

    [Fact]
    public void Shots_reach_the_hook_by_name()
    {
        var e = Fixture();
        var names = new List<string>();
        var r = Run(e, "shot first\nwait 0.1\nshot second", names.Add);
        Assert.True(r.Succeeded, r.Failure);
        Assert.Equal(["first", "second"], names);
    }

    /// <summary>
    /// Messages give the script line, what was expected and what was found. The cases with a
    /// leading wait let Talker log and play first, so they reach the "other lines" and "sounds of
    /// Talker" wordings rather than the one for no log line at all.
    /// </summary>
    [Theory]
    [InlineData("tap Ghost", "line 1: expected an active object 'Ghost' but found no object of that name")]
    [InlineData("wait 0.1\npress Hidden", "line 2: expected an active object 'Hidden' but found it inactive")]
    [InlineData("move-to 1 Ghost", "line 1: expected an active object 'Ghost' but found no object of that name")]
    [InlineData("hold 1", "line 1: expected the pointer held (press first) but found it up")]
    [InlineData("expect screen 1", "line 1: expected screen 1 but found screen 0")]
    [InlineData("expect active Hidden", "line 1: expected 'Hidden' active but found it inactive")]
    [InlineData("expect active Ghost", "line 1: expected 'Ghost' active but found no object of that name")]
    [InlineData("expect inactive Button", "line 1: expected 'Button' inactive but found it active")]
    [InlineData("expect inactive Ghost", "line 1: expected 'Ghost' inactive but found no object of that name")]
    [InlineData("expect missing Hidden", "line 1: expected no object 'Hidden' but found one")]
    [InlineData("wait 0.1\nexpect log goodbye", "line 2: expected the log line 'goodbye' but found other lines only")]
    [InlineData("expect log hello there", "line 1: expected the log line 'hello there' but found no log line since the script began")]
    [InlineData("wait 0.1\nexpect sound Button", "line 2: expected a sound of 'Button' but found sounds of Talker")]
    [InlineData("expect in-view Far", "line 1: expected 'Far' in view but found it out of view")]
    [InlineData("expect out-of-view Button", "line 1: expected 'Button' out of view but found it in view")]
    [InlineData("expect in-view Hidden", "line 1: expected an active object 'Hidden' but found it inactive")]
    public void A_failed_expectation_names_its_line_and_what_was_found(string script, string failure)
    {
        var e = Fixture();
        var r = Run(e, script);
        Assert.True(r.Finished);
        Assert.Equal(failure, r.Failure);
    }

    [Fact]
    public void A_failure_stops_the_script_there()
    {
        var e = Fixture();
        var r = Run(e, "expect screen 3\nwait 1");
        Assert.NotNull(r.Failure);
        // No frame has run, so the wait after the failed line was never begun.
        Assert.Equal(0, e.FrameCount);
    }

    [Fact]
    public void Quitting_ends_the_script_without_a_failure()
    {
        var e = Fixture();
        // The last line would fail on screen 0, so success shows that the script was cut short and
        // not played through.
        var runner = new PlayRunner(e, PlayScript.Parse("wait 0.5\nwait 10\nexpect screen 7"));
        e.Start(0);
        e.StepFrames(3);
        e.Find("Talker")!.SendCall("Leave");
        runner.RunHeadless();
        Assert.True(runner.Succeeded, runner.Failure);
        // RunHeadless adds no frame once the engine has quit; the count stays at the three stepped
        // by hand.
        Assert.Equal(3, e.FrameCount);
    }

    [Fact]
    public void A_time_limit_stops_a_longer_script_without_a_failure()
    {
        var e = Fixture();
        var runner = new PlayRunner(e, PlayScript.Parse("wait 5\nexpect screen 9"));
        e.Start(0);
        // One second allows 60 frames, well short of the five-second wait. The script is left
        // unfinished, yet the call still returns true because nothing failed.
        Assert.True(runner.RunHeadless(maxSeconds: 1));
        Assert.Equal(60, e.FrameCount);
        Assert.False(runner.Finished);
    }
}
