/*
 * Checks how a Drag behaviour carries an object with the finger, sends it home on release, raises
 * its notifications and places the hint arrow. Each test queues its objects with Add on a
 * DragFixture; they come into being only when Start loads the screen, so they are looked up after
 * Start. PressAt, DragTo, Hold and Release each set the input and step the engine themselves, so
 * the number of calls and frames decides how many updates a drag gets. Release only begins the way
 * home, so a test that checks the place first steps through GlideHome.Seconds.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Interaction;

/// <summary>
/// Each test adds a single draggable, because the fixture's 12 by 12 colliders would overlap and
/// leave it open which object a press takes.
/// </summary>
public class DragTests
{
    /// <summary>
    /// Depth counts too, since the distance is taken over all three axes. Places reached by
    /// dragging are checked with 0.02 instead of the default, because the pointer goes from world
    /// to screen and back, which is exact only at the view's centre.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_dragged_object_follows_the_finger_at_depth_zero_and_returns_to_its_start_place_with_its_depth()
    {
        var f = new DragFixture(4);
        f.Add(e => DragFixture.Draggable(e, "Cup", new Vector3(1, -1, 2)));
        f.Start();
        var cup = f.Get("Cup");
        // Hidden by hand first, so that finding it visible at the end shows the drag turned it on
        // again.
        f.Engine.CursorVisible = false;

        // Pressed half a unit right of and above the cup, and that gap is kept: the finger at
        // (3.5, 2.5) puts the cup at (3, 2), and at (-4.5, 0.5) at (-5, 0). The press step itself
        // moves nothing, so depth 2 gives way to 0 only with the first drag update.
        f.PressAt(new Vector3(1.5f, -0.5f, 0));
        Near(new Vector3(1, -1, 2), cup.Position);

        f.DragTo(new Vector3(3.5f, 2.5f, 0));
        Near(new Vector3(3, 2, 0), cup.Position, 0.02f);
        f.DragTo(new Vector3(-4.5f, 0.5f, 0), frames: 3);
        Near(new Vector3(-5, 0, 0), cup.Position, 0.02f);

        f.Release();
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(new Vector3(1, -1, 2), cup.LocalPosition);
        Assert.True(f.Engine.CursorVisible);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void A_child_object_returns_to_its_local_start_place()
    {
        var f = new DragFixture(5);
        f.Add(e =>
        {
            var tray = e.CreateObject("Tray");
            tray.LocalPosition = new Vector3(2, 1, 0);
            tray.LocalScale = new Vector3(2, 2, 1);
            var cup = DragFixture.Draggable(e, "Cup", new Vector3(0.5f, 0.5f, 1));
            // With keepWorld false the numbers stay local: 0.5 times the tray's scale of 2, plus
            // its place (2, 1), puts the cup at world (3, 2), just where the press lands. There is
            // then no gap to the finger, and the cup goes to the finger's own point.
            cup.SetParent(tray, keepWorld: false);
        });
        f.Start();
        var cup = f.Get("Cup");

        f.PressAt(new Vector3(3, 2, 0));
        f.DragTo(new Vector3(-1, -2, 0), frames: 2);
        Near(new Vector3(-1, -2, 0), cup.Position, 0.02f);
        f.Release();

        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), cup.LocalPosition);
    }

    [Fact]
    public void A_press_and_release_without_a_drag_update_still_puts_the_object_back()
    {
        var f = new DragFixture(4);
        f.Add(e => DragFixture.Draggable(e, "Cup", new Vector3(1, 1, 0)));
        f.Start();
        var cup = f.Get("Cup");
        // Home is the place held at the start step, not the one at the press, so the cup must end
        // at (1, 1) and not (2, 2).
        cup.LocalPosition = new Vector3(2, 2, 0); // moved by something else after the start step

        // One step for the press and one for the release, with no step between them in which the
        // finger is held, so no drag update runs.
        f.PressAt(new Vector3(2, 2, 0));
        f.Release();

        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(new Vector3(1, 1, 0), cup.LocalPosition);
    }

    [Fact]
    public void An_object_whose_behaviour_is_taken_mid_drag_gets_no_more_updates_and_no_release()
    {
        var f = new DragFixture(4);
        f.Add(e => DragFixture.Draggable(e, "Cup", new Vector3(0, 0, 0)));
        f.Start();
        var cup = f.Get("Cup");

        f.PressAt(Vector3.Zero);
        f.DragTo(new Vector3(2, 1, 0));
        // Noted before the behaviour is taken; the five frames and the release that follow must
        // leave exactly this value.
        var left = cup.Position;
        cup.Take<Drag>();
        f.DragTo(new Vector3(-3, -3, 0), frames: 5);
        f.Release();

        Assert.Equal(left, cup.Position);
        Assert.Null(cup.GetBehaviour<Drag>());
    }

    [Fact]
    public void The_notification_lists_are_raised_once_per_step_also_while_the_finger_is_still()
    {
        var f = new DragFixture(4);
        f.Add(e => DragFixture.Draggable(e, "Cup", Vector3.Zero));
        f.Start();
        var drag = f.Get("Cup").GetBehaviour<Drag>()!;
        var heard = new List<string>();
        drag.ActionDownEvent += () => heard.Add("down");
        drag.ActionMoveEvent += () => heard.Add("move");
        drag.ActionUpEvent += () => heard.Add("up");

        // The press step raises only "down", each of the three held steps one "move", and the
        // release step only "up" without a last "move".
        f.PressAt(Vector3.Zero);
        f.Hold(3);
        f.Release();

        Assert.Equal(new[] { "down", "move", "move", "move", "up" }, heard);
    }

    // name, screen, arrow after press, scale after press (0 = untouched), after release, scale after release
    public static TheoryData<string, int, Vector3, float, Vector3, float> ArrowRules => new()
    {
        { "Lighter", 4, new(-1.47f, 0.82f, 0), 0, new(3.63f, -1.61f, 0), 0 },
        { "pan", 4, new(-1.65f, 1.77f, 0), 0, new(3.8f, 1.94f, 0), 0 },
        { "Choco", 4, new(-1.47f, 2, 0), 1, new(-4.38f, 0.36f, 0), 0.75f },
        { "Spoon", 4, new(-1.47f, 2, 0), 1, new(-4.41f, -0.81f, 0), 0.75f },
        { "Egg1", 5, new(1.62f, 3.17f, 0), 0, new(2.67f, 2.28f, 0), 0 },
        { "Egg2", 5, new(1.62f, 3.17f, 0), 0, new(2.67f, 2.28f, 0), 0 },
        { "Egg3", 5, new(1.62f, 3.17f, 0), 0, new(2.67f, 2.28f, 0), 0 },
        { "bowl", 5, new(0.13f, 2.19f, 0), 0, new(-3.35f, 1.21f, 0), 0 },
        { "Red baowl", 6, new(-0.68f, 1.7f, 0), 0, new(2.99f, 1, 0), 0 },
        { "baowl", 7, new(0.05f, 1.24f, 0), 0.75f, new(-4.03f, -0.05f, 0), 1 },
        { "baowl1", 7, new(4.18f, -0.02f, 0), 1, new(0.05f, 1.24f, 0), 0.75f },
        { "spoon", 4, DragFixture.ArrowHome, 0, DragFixture.ArrowHome, 0 },
        { "Cup", 5, DragFixture.ArrowHome, 0, DragFixture.ArrowHome, 0 },
    };

    /// <summary>
    /// Names are matched by case as well as by screen: "Spoon" moves the arrow on screen 4, while
    /// "spoon" there and "Cup" on screen 5 leave it at the fixture's home.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArrowRules))]
    public void Picking_up_and_putting_down_places_the_hint_arrow(
        string name, int screen, Vector3 pressed, float pressedScale, Vector3 released, float releasedScale)
    {
        var f = new DragFixture(screen);
        f.Add(e => DragFixture.Draggable(e, name, new Vector3(5, -3, 0)));
        f.Start();

        f.PressAt(new Vector3(5, -3, 0));
        Assert.Equal(pressed, f.Arrow.LocalPosition);
        Assert.Equal(new Vector3(pressedScale == 0 ? 0.5f : pressedScale), f.Arrow.LocalScale);

        f.DragTo(new Vector3(4, -2, 0));
        f.Release();
        Assert.Equal(released, f.Arrow.LocalPosition);
        // A release that sets no scale leaves the one from the press, and if neither sets one the
        // fixture's 0.5 remains. Choco goes 0.5, 1, 0.75; Lighter stays at 0.5 throughout.
        float expectedScale = releasedScale != 0 ? releasedScale : pressedScale != 0 ? pressedScale : 0.5f;
        Assert.Equal(new Vector3(expectedScale), f.Arrow.LocalScale);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void Red_baowl_moves_Arrow_and_leaves_arrow_alone()
    {
        // The fixture reads KeepBothArrows when Start builds the screen, so setting it after the
        // constructor is in time. Without it "arrow" would be inactive on screen 6.
        var f = new DragFixture(6) { KeepBothArrows = true };
        f.Add(e => DragFixture.Draggable(e, "Red baowl", new Vector3(5, -3, 0)));
        f.Start();

        f.PressAt(new Vector3(5, -3, 0));
        Assert.Equal(new Vector3(-0.68f, 1.7f, 0), f.Get("Arrow").LocalPosition);
        f.Release();

        Assert.Equal(new Vector3(2.99f, 1, 0), f.Get("Arrow").LocalPosition);
        Assert.Equal(DragFixture.ArrowHome, f.Get("arrow").LocalPosition);
    }

    [Theory]
    [InlineData(false, 0f, 3.63f)]
    [InlineData(true, -57.138f, -1.47f)]
    public void The_lighter_turns_the_arrow_toward_the_burners_and_back_unless_the_fire_is_set(
        bool fireSet, float turnAfterRelease, float arrowXAfterRelease)
    {
        var f = new DragFixture(4);
        f.Add(e =>
        {
            var lighter = DragFixture.Draggable(e, "Lighter", new Vector3(5, -3, 0));
            // Set inside the builder, so the field is filled before the first step runs.
            if (fireSet) lighter.GetBehaviour<Drag>()!.fire = e.CreateObject("Fire");
        });
        f.Start();

        f.PressAt(new Vector3(5, -3, 0));
        Assert.Equal(new Vector3(0, 0, -57.138f), f.Arrow.EulerAngles);
        f.Release();

        // With the fire set, the release leaves both the turn and the place from the press:
        // -57.138 degrees and x -1.47. Without it the turn goes back to 0 and the arrow moves on
        // to x 3.63.
        Assert.Equal(new Vector3(0, 0, turnAfterRelease), f.Arrow.EulerAngles);
        Assert.Equal(arrowXAfterRelease, f.Arrow.LocalPosition.X);
    }

    [Fact]
    public void The_spoon_keeps_its_arrow_when_melt_chocolate_is_set()
    {
        var f = new DragFixture(4);
        f.Add(e => DragFixture.Draggable(e, "Spoon", new Vector3(5, -3, 0)).GetBehaviour<Drag>()!.melt_chocolate = e.CreateObject("Melt"));
        f.Start();

        f.PressAt(new Vector3(5, -3, 0));
        f.Release();

        // These are the values from the press; without melt_chocolate the release would move the
        // arrow to (-4.41, -0.81) at scale 0.75.
        Assert.Equal(new Vector3(-1.47f, 2, 0), f.Arrow.LocalPosition);
        Assert.Equal(Vector3.One, f.Arrow.LocalScale);
    }

    [Fact]
    public void A_missing_hint_arrow_ends_the_press_before_its_notification()
    {
        var f = new DragFixture(4);
        f.Add(e =>
        {
            DragFixture.Draggable(e, "pan", new Vector3(5, -3, 0));
            // The fixture's own builder was added first, so the arrow already exists here. Once
            // inactive it is not found by the press, which needs it for "pan".
            e.Find("arrow")!.SetActive(false);
        });
        f.Start();
        var drag = f.Get("pan").GetBehaviour<Drag>()!;
        int downs = 0;
        drag.ActionDownEvent += () => downs++;

        f.PressAt(new Vector3(5, -3, 0));
        f.DragTo(new Vector3(4, -2, 0), 2);
        f.Release();

        Assert.Equal(0, downs);
        // The exception does not come out of the engine's step but is kept as a line in Errors,
        // which is why the test can carry on to the release.
        Assert.Contains(f.Engine.Errors, line => line.Contains("MissingObjectException") && line.Contains("OnPress"));
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(new Vector3(5, -3, 0), f.Get("pan").LocalPosition); // the rest of the drag goes on
    }
}
