using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Physics;

public class TriggerTests
{
    private static (Engine, Recorder) Zone(Collider zone)
    {
        var e = new Engine();
        e.Screens.Register(0, eng =>
        {
            var z = eng.CreateObject("zone");
            z.Collider = zone;
            z.AddBehaviour<Recorder>().Label = "zone";
        });
        e.Start(0);
        e.StepFrames(1);
        var r = e.Find("zone")!.GetBehaviour<Recorder>()!;
        r.Journal.Clear();
        return (e, r);
    }

    private static SceneObject Mover(Engine e, string name, Collider c, float x)
    {
        var o = e.CreateObject(name);
        o.Collider = c;
        o.LocalPosition = new Vector3(x, 0, 0);
        return o;
    }

    private static IEnumerable<string> Enters(Recorder r) => r.Journal.Where(x => x.Contains("enter")).Select(x => x[..x.IndexOf('@')]);

    [Fact]
    public void One_notice_per_entry_and_a_new_one_after_leaving_and_coming_back()
    {
        var (e, r) = Zone(new BoxCollider2D { Size = new Vector2(2, 2), IsTrigger = true });
        var m = Mover(e, "egg", new CircleCollider2D { Radius = 0.3f }, 5);
        e.StepFrames(1);
        m.LocalPosition = Vector3.Zero;
        e.StepFrames(3);
        m.LocalPosition = new Vector3(5, 0, 0);
        e.StepFrames(1);
        m.LocalPosition = new Vector3(0.5f, 0, 0);
        e.StepFrames(1);
        Assert.Equal(new[] { "zone.enter:egg", "zone.enter:egg" }, Enters(r));
    }

    [Fact]
    public void Two_entering_in_one_frame_give_two_notices_and_2D_and_3D_are_kept_apart()
    {
        var (e, r) = Zone(new BoxCollider2D { Size = new Vector2(2, 2), IsTrigger = true });
        Mover(e, "a", new CircleCollider2D { Radius = 0.3f }, 0);
        Mover(e, "b", new BoxCollider2D { Size = new Vector2(0.5f, 0.5f) }, 0.5f);
        Mover(e, "box3d", new BoxCollider { Size = Vector3.One }, 0);
        e.StepFrames(1);
        Assert.Equal(new[] { "zone.enter:a", "zone.enter:b" }, Enters(r));
    }

    [Fact]
    public void Inactive_and_removed_objects_leave_their_pairs()
    {
        var (e, r) = Zone(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        var m = Mover(e, "pan", new BoxCollider { Size = Vector3.One }, 0);
        e.StepFrames(1);
        m.SetActive(false);
        e.StepFrames(1);
        m.SetActive(true);
        e.StepFrames(1);
        e.Destroy(m);
        e.StepFrames(2);
        Assert.Equal(new[] { "zone.enter:pan", "zone.enter:pan" }, Enters(r));
    }

    [Fact]
    public void A_circle_touching_a_box_only_at_its_bounding_corner_does_not_enter()
    {
        var (e, r) = Zone(new BoxCollider2D { Size = new Vector2(2, 2), IsTrigger = true });
        Mover(e, "ball", new CircleCollider2D { Radius = 0.5f }, 0).LocalPosition = new Vector3(1.4f, 1.4f, 0);
        e.StepFrames(1);
        Assert.Empty(Enters(r));
    }
}
