/*
 * Checks ray casts, pointer input and camera mapping against a real Engine stepped frame by frame.
 * Boxes builds a screen of 3D boxes, each with a Recorder, and runs frame 1, so a test's first
 * input shows up in frame 2. Screen gives the pointer position for a world point. Pointer calls
 * take effect at the next StepFrames, after which the tests read journal entries such as
 * box.press@2.
 */
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Physics;

public class PointerAndRayTests
{
    /// <summary>
    /// Each box is 2 by 2 and 0.2 deep, so one at Z 1 has its near face at 0.9. The frame stepped
    /// here gets the create and start notices out of the way.
    /// </summary>
    private static Engine Boxes(params (string Name, float X, float Z, bool Trigger)[] boxes)
    {
        var e = new Engine();
        e.Screens.Register(0, eng =>
        {
            foreach (var b in boxes)
            {
                var o = eng.CreateObject(b.Name);
                o.LocalPosition = new Vector3(b.X, 0, b.Z);
                o.Collider = new BoxCollider { Size = new Vector3(2, 2, 0.2f), IsTrigger = b.Trigger };
                var r = o.AddBehaviour<Recorder>();
                r.Label = b.Name;
            }
        });
        e.Start(0);
        e.StepFrames(1);
        return e;
    }

    /// <summary>
    /// Z 0 serves for boxes at any depth, since depth does not change where X and Y land on the
    /// screen.
    /// </summary>
    private static Vector2 Screen(Engine e, float x, float y) => e.MainCamera.WorldToScreen(new Vector3(x, y, 0));

    [Fact]
    public void The_nearest_solid_collider_wins_and_triggers_never_catch_the_ray()
    {
        // The ray through the origin crosses all three: back spans X -1 to 1, front -0.5 to 1.5,
        // and the zone is nearest but a trigger. Rays start 10 units before Z 0, so near faces at
        // 0.9 and 4.9 give distances 10.9 and 14.9.
        var e = Boxes(("back", 0, 5, false), ("front", 0.5f, 1, false), ("zone", 0, -2, true));
        var ray = e.MainCamera.ScreenPointToRay(Screen(e, 0, 0));
        Assert.True(e.Physics.Raycast(ray, out var hit));
        Assert.Equal("front", hit.Collider.Name);
        Assert.Equal(10.9f, hit.Distance, 3);
        // This overload tests one collider alone, so front standing in the way does not matter.
        Assert.True(PhysicsWorld.Raycast(ray, e.Find("back")!.Collider!, out var d));
        Assert.Equal(14.9f, d, 3);
        Assert.False(e.Physics.Raycast(e.MainCamera.ScreenPointToRay(Screen(e, 6, 0)), out _));
    }

    [Fact]
    public void Press_then_a_drag_update_each_held_frame_then_release_wherever_the_pointer_is()
    {
        var e = Boxes(("box", 0, 0, false));
        var r = e.Find("box")!.GetBehaviour<Recorder>()!;
        r.Journal.Clear();
        e.Input.PressAt(Screen(e, 0, 0));
        e.StepFrames(1);
        // (6, 3) is well off the box, so the drags and the release must go to the pressed object,
        // not to whatever is under the pointer.
        e.Input.MoveTo(Screen(e, 6, 3));
        e.StepFrames(2);
        e.Input.Release();
        e.StepFrames(1);
        Assert.Equal(new[] { "box.press@2", "box.drag@3", "box.drag@4", "box.release@5" }, r.Journal.Where(x => !x.Contains("update")));
    }

    [Fact]
    public void A_behaviour_taken_mid_drag_gets_nothing_more_while_the_others_on_the_object_still_do()
    {
        var e = Boxes(("box", 0, 0, false));
        var box = e.Find("box")!;
        var keep = box.AddBehaviour(new Recorder { Label = "keep" });
        e.StepFrames(1);
        var first = box.GetBehaviour<Recorder>()!;
        e.Input.PressAt(Screen(e, 0, 0));
        e.StepFrames(2);
        box.RemoveBehaviour(first);
        // Cleared after the removal, so any entry found at the end, even an update, came too late.
        first.Journal.Clear();
        e.StepFrames(2);
        e.Input.Release();
        e.StepFrames(1);
        Assert.Empty(first.Journal);
        Assert.Contains(((Recorder)keep).Journal, x => x.StartsWith("keep.release"));
    }

    [Fact]
    public void A_tap_is_a_press_and_a_release_with_no_drag_between()
    {
        var e = Boxes(("box", 0, 0, false));
        var r = e.Find("box")!.GetBehaviour<Recorder>()!;
        r.Journal.Clear();
        e.Input.PressAt(Screen(e, 0, 0));
        e.StepFrames(1);
        e.Input.Release();
        e.StepFrames(1);
        Assert.Equal(new[] { "box.press@2", "box.release@3" }, r.Journal.Where(x => !x.Contains("update")));
    }

    // Frames of pointer input: "A"/"B" press on that box, "0" press between them on nothing,
    // "-" release, "" nothing new; "-B" and "A-" are two edges in one frame, in that order.
    [Theory]
    [InlineData(new[] { "A-" }, "A.press@2 A.release@2")]
    [InlineData(new[] { "A", "", "B", "", "-" }, "A.press@2 A.drag@3 A.release@4 B.press@4 B.drag@5 B.release@6")]
    [InlineData(new[] { "A", "-B", "", "-" }, "A.press@2 A.release@3 B.press@3 B.drag@4 B.release@5")]
    [InlineData(new[] { "A", "", "0", "", "-" }, "A.press@2 A.drag@3 A.release@4")]
    [InlineData(new[] { "A", "B-" }, "A.press@2 A.release@3 B.press@3 B.release@3")]
    public void Every_press_and_release_reaches_its_object_in_order_and_a_held_object_is_let_go_before_a_second_press(
        string[] frames, string expected)
    {
        var e = Boxes(("A", -3, 0, false), ("B", 3, 0, false));
        var journal = new List<string>();
        var at = new Dictionary<char, Vector2> { ['A'] = Screen(e, -3, 0), ['B'] = Screen(e, 3, 0), ['0'] = Screen(e, 0, 0) };
        // A shared journal shows the order between the two boxes. It is swapped in after frame 1,
        // so the first string of input is frame 2.
        foreach (var o in new[] { "A", "B" }) e.Find(o)!.GetBehaviour<Recorder>()!.Journal = journal;
        foreach (var frame in frames)
        {
            foreach (var c in frame)
            {
                if (c == '-') e.Input.Release();
                else e.Input.PressAt(at[c]);
            }
            // One step per string, so both edges of "-B" fall in one frame: A.release@3, then
            // B.press@3.
            e.StepFrames(1);
        }
        Assert.Equal(expected, string.Join(" ", journal.Where(x => !x.Contains("update"))));
    }

    [Fact]
    public void A_held_object_let_go_by_a_second_press_is_released_where_the_pointer_last_was()
    {
        var e = Boxes(("A", -3, 0, false), ("B", 3, 0, false));
        var a = e.Find("A")!.GetBehaviour<Recorder>()!;
        e.Input.PressAt(Screen(e, -3, 0));
        e.StepFrames(1);
        e.Input.MoveTo(Screen(e, -2, 1));
        e.StepFrames(1);
        e.Input.PressAt(Screen(e, 3, 0));
        e.StepFrames(1);
        // A must see (-2, 1), the last place before the second press, although that press has
        // moved the pointer to (3, 0) by the end of the frame.
        Assert.Equal([Screen(e, -2, 1)], a.ReleasePoints);
        Assert.Equal(Screen(e, 3, 0), e.Input.PointerPosition);
        Assert.Equal("B", e.PressedObject?.Name);
    }

    [Fact]
    public void Screen_and_world_points_map_both_ways_and_depth_leaves_x_and_y_alone()
    {
        var cam = new LittleBaker.Platform.Input.Camera();
        // World Y points up and screen Y down: Y 4 is row 0 and Y -4 is row 720.
        Assert.Equal(new Vector2(0, 0), cam.WorldToScreen(new Vector3(-cam.HalfWidth, 4, 0)));
        Assert.Equal(new Vector2(1280, 720), cam.WorldToScreen(new Vector3(cam.HalfWidth, -4, 0)));
        var a = cam.ScreenToWorld(new Vector3(320, 180, 0));
        var b = cam.ScreenToWorld(new Vector3(320, 180, 7));
        Assert.Equal(a.X, b.X);
        Assert.Equal(a.Y, b.Y);
        Assert.Equal(new Vector2(320, 180), cam.WorldToScreen(a));
    }
}
