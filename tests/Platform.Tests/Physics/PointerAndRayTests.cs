using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Physics;

public class PointerAndRayTests
{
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

    private static Vector2 Screen(Engine e, float x, float y) => e.MainCamera.WorldToScreen(new Vector3(x, y, 0));

    [Fact]
    public void The_nearest_solid_collider_wins_and_triggers_never_catch_the_ray()
    {
        var e = Boxes(("back", 0, 5, false), ("front", 0.5f, 1, false), ("zone", 0, -2, true));
        var ray = e.MainCamera.ScreenPointToRay(Screen(e, 0, 0));
        Assert.True(e.Physics.Raycast(ray, out var hit));
        Assert.Equal("front", hit.Collider.Name);
        Assert.Equal(10.9f, hit.Distance, 3);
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

    [Fact]
    public void Screen_and_world_points_map_both_ways_and_depth_leaves_x_and_y_alone()
    {
        var cam = new LittleBaker.Platform.Input.Camera();
        Assert.Equal(new Vector2(0, 0), cam.WorldToScreen(new Vector3(-cam.HalfWidth, 4, 0)));
        Assert.Equal(new Vector2(1280, 720), cam.WorldToScreen(new Vector3(cam.HalfWidth, -4, 0)));
        var a = cam.ScreenToWorld(new Vector3(320, 180, 0));
        var b = cam.ScreenToWorld(new Vector3(320, 180, 7));
        Assert.Equal(a.X, b.X);
        Assert.Equal(a.Y, b.Y);
        Assert.Equal(new Vector2(320, 180), cam.WorldToScreen(a));
    }
}
