/*
 * Checks when a trigger tells its object that a collider has entered. Zone starts an engine with
 * one trigger object at the origin and clears its journal after frame 1, and Mover adds colliders
 * afterwards. Overlaps are looked for during StepFrames, so a test places or moves an object,
 * steps, and then reads the entries through Enters. The last test builds its own screen and
 * compares many zones with distances it works out itself.
 */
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

    /// <summary>
    /// The returned object can be moved again before the next step, in which case only the last
    /// position is seen.
    /// </summary>
    private static SceneObject Mover(Engine e, string name, Collider c, float x)
    {
        var o = e.CreateObject(name);
        o.Collider = c;
        o.LocalPosition = new Vector3(x, 0, 0);
        return o;
    }

    /// <summary>
    /// Cuts off the frame number, so "zone.enter:egg@3" becomes "zone.enter:egg" and tests compare
    /// who entered and how often, not when.
    /// </summary>
    private static IEnumerable<string> Enters(Recorder r) => r.Journal.Where(x => x.Contains("enter")).Select(x => x[..x.IndexOf('@')]);

    [Fact]
    public void One_notice_per_entry_and_a_new_one_after_leaving_and_coming_back()
    {
        var (e, r) = Zone(new BoxCollider2D { Size = new Vector2(2, 2), IsTrigger = true });
        var m = Mover(e, "egg", new CircleCollider2D { Radius = 0.3f }, 5);
        e.StepFrames(1);
        m.LocalPosition = Vector3.Zero;
        // The zone spans -1 to 1, so the egg is well inside for three frames and must be told of
        // once.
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
        // It sits right on the zone, so only its being 3D keeps it off the list.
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
        // A frame has to pass while the object is inactive; that is what drops the pair and makes
        // its return a second entry.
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
        // The circle's bounds start at 0.9 and overlap the box, which ends at 1, but its centre is
        // about 0.57 from the corner (1, 1), more than the radius of 0.5.
        Mover(e, "ball", new CircleCollider2D { Radius = 0.5f }, 0).LocalPosition = new Vector3(1.4f, 1.4f, 0);
        e.StepFrames(1);
        Assert.Empty(Enters(r));
    }

    [Fact]
    public void A_crowd_of_triggers_of_every_size_tells_each_overlap_once_exactly_as_a_test_of_every_pair_finds()
    {
        // Triggers from much smaller than a mover to larger than the view, on one screen: the pair
        // search is sized to them and must still find what a test of every pair finds, once.
        var sizes = new[] { 0.2f, 1f, 3f, 40f };
        var e = new Engine();
        var zones = new List<(SceneObject Zone, Vector2 Size)>();
        e.Screens.Register(0, eng =>
        {
            for (int i = 0; i < 24; i++)
            {
                // Width changes with each zone and height with every fourth, so the first 16 cover
                // all pairs of sizes. Zone 7 is 40 wide and 1 high.
                var size = new Vector2(sizes[i % sizes.Length], sizes[(i / 4) % sizes.Length]);
                var z = eng.CreateObject("zone" + i);
                z.LocalPosition = new Vector3(i % 6 * 1.7f - 4, i / 6 * 1.3f - 2, 0);
                z.Collider = new BoxCollider2D { Size = size, IsTrigger = true };
                z.AddBehaviour<Recorder>().Label = z.Name;
                zones.Add((z, size));
            }
        });
        e.Start(0);
        e.StepFrames(1);
        var movers = new List<Vector2>();
        for (float x = -6; x <= 6; x += 0.45f)
        for (float y = -4; y <= 4; y += 0.55f)
        {
            // The name is taken before the list grows, so m0 matches movers[0]. The loops make 27
            // by 15, or 405, movers.
            Mover(e, $"m{movers.Count}", new CircleCollider2D { Radius = 0.3f }, 0).LocalPosition = new Vector3(x, y, 0);
            movers.Add(new Vector2(x, y));
        }
        // The frames after the first must add no notices, as nothing moves.
        e.StepFrames(3);

        foreach (var (zone, size) in zones)
        {
            var centre = new Vector2(zone.LocalPosition.X, zone.LocalPosition.Y);
            var expected = new List<string>();
            for (int m = 0; m < movers.Count; m++)
            {
                // Clamping the centre into the box gives the box's nearest point; the circle
                // overlaps if that point is closer than its radius. A centre inside gives 0.
                var nearest = Vector2.Clamp(movers[m], centre - size / 2, centre + size / 2);
                if (Vector2.DistanceSquared(nearest, movers[m]) < 0.3f * 0.3f) expected.Add($"{zone.Name}.enter:m{m}");
            }
            // Triggers also enter one another; only the movers are counted here.
            var told = Enters(zone.GetBehaviour<Recorder>()!).Where(x => x.Contains(":m")).ToList();
            // Both sides are sorted because order is not tested here, but duplicates stay, so an
            // overlap told twice still fails.
            Assert.Equal(expected.Order(), told.Order());
        }
    }
}
