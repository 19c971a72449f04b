using LittleBaker.Platform.Input;

namespace LittleBaker.Platform.Tests.Input;

public class PointerControlsTests
{
    private const float Dt = 1f / 60f;
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>A scene with one thing to use next: pressed at <see cref="Next"/>, carried to
    /// <see cref="CarryTo"/>; whether a press picks something up is <see cref="Carries"/>.</summary>
    private sealed class OneTarget : IPointerGuide
    {
        public Vector2? Next = Middle;
        public Vector2? CarryTo;
        public bool Carries = true;

        public bool Taken;

        public Vector2? PullTarget(Vector2 pointer, bool fingerDown) => fingerDown ? CarryTo : Next;
        public bool CanCarry(Vector2 pointer) => Carries;
        public bool StillCarried() => !Taken;
    }

    private sealed class Rig
    {
        public readonly PointerControls Controls = new();
        public readonly ControlFrame Frame = new();
        public readonly InputSnapshot Input = new();
        public IPointerGuide? Guide;
        public readonly List<string> Edges = new();

        public Rig(Vector2 start) => Input.PointerPosition = start;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Controls.Update(Frame, Dt, Input, Guide);
                if (Input.PrimaryWentDown) Edges.Add("down");
                if (Input.PrimaryWentUp) Edges.Add("up");
                Input.EndFrame();
            }
        }

        public void Pad(int slot, Vector2 stick = default, PadButtons buttons = PadButtons.None) =>
            Frame.SetPad(slot, new PadState(true, stick, buttons));
    }

    public static TheoryData<float, float, bool> Sticks() => new()
    {
        // stick x, y; whether it moves the pointer
        { 0.2f, 0f, false },
        { 0f, -0.23f, false },
        // Each axis alone is under the dead zone's edge, but together they are over it: the zone is round.
        { 0.16f, 0.16f, false },
        { 0.18f, 0.18f, true },
        { 0.3f, 0f, true },
        { -1f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void A_stick_inside_its_round_dead_zone_does_not_move_the_pointer_or_take_it_from_the_mouse(float x, float y, bool moves)
    {
        var rig = new Rig(Middle);
        rig.Pad(0, new Vector2(x, y));
        rig.Step(30);
        Assert.Equal(moves, rig.Controls.InCharge);
        Assert.Equal(moves, rig.Input.PointerPosition != Middle);
    }

    [Fact]
    public void A_small_tilt_is_slow_and_full_tilt_is_fast_and_the_stick_moves_up_the_screen_when_pushed_up()
    {
        float Travel(float tilt)
        {
            var rig = new Rig(new Vector2(640, 700));
            rig.Pad(0, new Vector2(0, tilt));
            rig.Step(30);
            return 700 - rig.Input.PointerPosition.Y;
        }
        float small = Travel(0.35f), half = Travel(0.6f), full = Travel(1f);
        Assert.True(small > 0 && small < half / 2 && half < full, $"{small} {half} {full}");
        Assert.Equal(full, Travel(0.98f), 3);
    }

    [Fact]
    public void Speed_builds_while_a_key_is_held_and_starts_slow_again_after_it_is_let_go()
    {
        var rig = new Rig(new Vector2(0, 360));
        rig.Frame.Keys = ControlKeys.Right;
        rig.Step(6);
        float first = rig.Input.PointerPosition.X;
        // A tenth of a second at the starting pace: a short push is a small, exact move.
        Assert.InRange(first, 0.1f * PointerControls.MaxSpeed * PointerControls.StartShare, 0.1f * PointerControls.MaxSpeed * 0.45f);

        rig.Step(54);
        float before = rig.Input.PointerPosition.X;
        rig.Step(6);
        float late = rig.Input.PointerPosition.X - before;
        Assert.InRange(late, 0.1f * PointerControls.MaxSpeed * 0.99f, 0.1f * PointerControls.MaxSpeed * 1.01f);

        rig.Frame.Keys = ControlKeys.None;
        rig.Step();
        float stopped = rig.Input.PointerPosition.X;
        rig.Frame.Keys = ControlKeys.Right;
        rig.Step(6);
        Assert.Equal(first, rig.Input.PointerPosition.X - stopped, 2);

        // Turning from right to down without a pause is a new push as well.
        rig.Step(60);
        float y = rig.Input.PointerPosition.Y;
        rig.Frame.Keys = ControlKeys.Down;
        rig.Step(6);
        Assert.Equal(first, rig.Input.PointerPosition.Y - y, 2);
    }

    [Fact]
    public void Diagonals_are_no_faster_than_straight_moves_and_the_pointer_stays_in_the_view()
    {
        var straight = new Rig(Middle);
        straight.Frame.Keys = ControlKeys.Right;
        straight.Step(20);
        var diagonal = new Rig(Middle);
        diagonal.Frame.Keys = ControlKeys.Right | ControlKeys.Up;
        diagonal.Step(20);
        Assert.Equal(Vector2.Distance(Middle, straight.Input.PointerPosition), Vector2.Distance(Middle, diagonal.Input.PointerPosition), 2);

        diagonal.Step(200);
        Assert.Equal(new Vector2(Camera.DesignSize.X, 0), diagonal.Input.PointerPosition);
    }

    public static TheoryData<float, float> Rests() => new()
    {
        // distance from the target when the child lets go of the stick; distance one second later
        { 40f, 0f },
        { 100f, 0f },
        { 128f, 0f },
        { 135f, 135f },
        { 300f, 300f },
    };

    [Theory]
    [MemberData(nameof(Rests))]
    public void Let_go_near_the_next_thing_the_pointer_glides_onto_it_and_further_away_it_stays(float from, float after)
    {
        var rig = new Rig(Middle + new Vector2(-from, 0)) { Guide = new OneTarget() };
        rig.Frame.Keys = ControlKeys.Right;
        rig.Step();
        // Where the one frame of pushing left it.
        float start = Middle.X - rig.Input.PointerPosition.X;
        rig.Frame.Keys = ControlKeys.None;
        rig.Step(60);
        Assert.Equal(after == 0 ? 0 : start, Vector2.Distance(Middle, rig.Input.PointerPosition), 1);
        Assert.Equal(Middle.Y, rig.Input.PointerPosition.Y);
    }

    [Fact]
    public void A_child_steering_away_from_the_next_thing_gets_away_and_steering_past_it_is_only_bent_a_little()
    {
        var away = new Rig(Middle) { Guide = new OneTarget() };
        away.Frame.Keys = ControlKeys.Left;
        away.Step(30);
        Assert.True(Middle.X - away.Input.PointerPosition.X > PointerControls.PullRadius, $"{away.Input.PointerPosition}");

        // Passing 60 px below the target at full pace bends the path by less than a third of that.
        var past = new Rig(new Vector2(200, 420)) { Guide = new OneTarget() };
        past.Frame.Keys = ControlKeys.Right;
        past.Step(60);
        past.Step(60);
        Assert.True(past.Input.PointerPosition.X > 1000, $"{past.Input.PointerPosition}");
        Assert.InRange(past.Input.PointerPosition.Y, 400, 420);
    }

    [Fact]
    public void While_the_finger_is_down_the_pull_goes_to_where_the_thing_is_carried()
    {
        var guide = new OneTarget { CarryTo = new Vector2(700, 300) };
        var rig = new Rig(Middle) { Guide = guide };
        rig.Frame.Keys = ControlKeys.Enter;
        rig.Step();
        Assert.Equal(["down"], rig.Edges);
        rig.Frame.Keys = ControlKeys.Enter | ControlKeys.Right;
        rig.Step(8);
        rig.Frame.Keys = ControlKeys.Enter;
        rig.Step(60);
        Assert.True(Vector2.Distance(rig.Input.PointerPosition, guide.CarryTo.Value) < 1, $"{rig.Input.PointerPosition}");
        Assert.True(rig.Input.PrimaryHeld);
    }

    [Fact]
    public void A_pad_plugged_in_mid_game_works_at_once_and_pads_share_the_one_finger()
    {
        var rig = new Rig(Middle);
        rig.Step(10);
        Assert.False(rig.Controls.InCharge);

        // Slot 2 is plugged in with its stick pushed: the pointer moves in that same frame.
        rig.Pad(2, new Vector2(1, 0));
        rig.Step();
        Assert.True(rig.Input.PointerPosition.X > Middle.X);

        rig.Pad(2);
        rig.Pad(0, buttons: PadButtons.A);
        rig.Step();
        // A second pad presses and lets go while the first holds: still one press, still held.
        rig.Pad(2, buttons: PadButtons.A);
        rig.Step(3);
        rig.Pad(2);
        rig.Step(3);
        Assert.Equal(["down"], rig.Edges);
        Assert.True(rig.Input.PrimaryHeld);

        // The holding pad is unplugged: the finger is lifted, the drag is not left hanging.
        rig.Frame.SetPad(0, PadState.Unplugged);
        rig.Step();
        Assert.Equal(["down", "up"], rig.Edges);
        Assert.False(rig.Input.PrimaryHeld);
    }

    public static TheoryData<bool, bool, string, string> Fingers() => new()
    {
        // sticky, on something carried; edges after press + let go; edges after a second press + let go
        { false, true, "down up", "down up down up" },
        { true, true, "down", "down up" },
        // On a button the sticky finger is an ordinary tap, so buttons still work with one press.
        { true, false, "down up", "down up down up" },
    };

    [Theory]
    [MemberData(nameof(Fingers))]
    public void The_sticky_finger_holds_what_it_picks_up_until_the_next_press(bool sticky, bool carried, string first, string second)
    {
        var rig = new Rig(Middle) { Guide = new OneTarget { Carries = carried } };
        rig.Controls.Sticky = sticky;
        void Press()
        {
            rig.Pad(1, buttons: PadButtons.A);
            rig.Step(2);
            rig.Pad(1);
            rig.Step(2);
        }

        Press();
        Assert.Equal(first, string.Join(" ", rig.Edges));
        // Moving while it holds is a drag.
        rig.Pad(1, new Vector2(1, 0));
        rig.Step(10);
        Assert.Equal(first == "down", rig.Input.PrimaryHeld);
        rig.Pad(1);
        Press();
        Assert.Equal(second, string.Join(" ", rig.Edges));
        Assert.False(rig.Input.PrimaryHeld);
    }

    [Fact]
    public void A_sticky_hold_lets_go_by_itself_once_the_game_has_taken_what_it_carried()
    {
        var guide = new OneTarget();
        var rig = new Rig(Middle) { Guide = guide };
        rig.Controls.Sticky = true;
        rig.Frame.Keys = ControlKeys.Enter;
        rig.Step();
        rig.Frame.Keys = ControlKeys.Right;
        rig.Step(10);
        Assert.True(rig.Input.PrimaryHeld);

        // Dropped on its target: the next press is a fresh one, not the one that lets go.
        guide.Taken = true;
        rig.Frame.Keys = ControlKeys.None;
        rig.Step();
        Assert.Equal(["down", "up"], rig.Edges);
        rig.Frame.Keys = ControlKeys.Enter;
        rig.Step();
        Assert.Equal(["down", "up", "down"], rig.Edges);
    }

    [Fact]
    public void B_is_the_back_key_while_held_Y_and_Select_ask_for_help_once_a_press_and_only_a_long_Start_asks_for_fullscreen()
    {
        var rig = new Rig(Middle);
        var seen = new List<string>();
        void Frames(int n, PadButtons held)
        {
            rig.Pad(0, buttons: held);
            for (int i = 0; i < n; i++)
            {
                rig.Step();
                if (rig.Input.BackHeld) seen.Add("back");
                if (rig.Controls.HelpAsked) seen.Add("help");
                if (rig.Controls.FullscreenAsked) seen.Add("fullscreen");
            }
        }

        Frames(2, PadButtons.B);
        Frames(1, PadButtons.None);
        Frames(5, PadButtons.Y);
        Frames(1, PadButtons.None);
        Frames(1, PadButtons.Select);
        Frames(1, PadButtons.None);
        // A short press of Start does nothing; a long one once, however long it is held.
        Frames(20, PadButtons.Start);
        Frames(1, PadButtons.None);
        Frames(200, PadButtons.Start);
        Assert.Equal(["back", "back", "help", "help", "fullscreen"], seen);
    }

    [Fact]
    public void The_mouse_takes_the_pointer_back_only_while_the_controls_hold_nothing()
    {
        var rig = new Rig(Middle);
        rig.Frame.Keys = ControlKeys.KeypadZero;
        rig.Step();
        Assert.False(rig.Controls.MouseTookOver());
        Assert.True(rig.Controls.InCharge);

        rig.Frame.Keys = ControlKeys.None;
        rig.Step();
        Assert.True(rig.Controls.MouseTookOver());
        // The mouse puts the pointer elsewhere; the controls leave it there until used again, then go on from it.
        rig.Input.PointerPosition = new Vector2(100, 100);
        rig.Step(5);
        Assert.Equal(new Vector2(100, 100), rig.Input.PointerPosition);
        rig.Frame.Keys = ControlKeys.Down;
        rig.Step();
        Assert.Equal(100, rig.Input.PointerPosition.X);
        Assert.True(rig.Input.PointerPosition.Y > 100);
    }
}
