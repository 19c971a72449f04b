/*
 * Checks four small behaviours: a light that blinks at drawn intervals, a steady scroll, a mesh
 * turned inside out and a zone that removes what enters it. EffectFixture supplies the object and
 * has already made one step when a test begins, so start steps are done and per-frame work has run
 * once. The tests count from there, stepping frames and reading the object, log and error list.
 */
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Interaction;

/// <summary>
/// The effect's public time field holds the length of the phase now running, which lets the first
/// test compare drawn times with what it sees.
/// </summary>
public class BlinkEffectTests
{
    private static EffectFixture Light(Color4 tint) => new(o =>
    {
        o.Sprite = new Sprite { Color = tint };
        o.AddBehaviour<BlinkEffect>();
    });

    private static bool Hidden(EffectFixture f) => f.Thing.Sprite!.Color == Color4.Clear;

    [Fact]
    public void The_light_alternates_hidden_and_shown_for_the_times_it_draws_between_0_and_1_s()
    {
        var f = Light(new Color4(1, 0, 0, 1));
        Assert.True(Hidden(f)); // the tint is gone from the first step

        var draws = new List<float>();
        var lengths = new List<int>();
        bool hidden = true;
        float drawn = f.Thing.GetBehaviour<BlinkEffect>()!.time;
        int since = 0;
        // Two minutes give some 240 phases if they average half a second, enough to pass 150 and
        // to come near both ends of the range.
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            f.Frames(1);
            since++;
            var colour = f.Thing.Sprite!.Color;
            Assert.True(colour == Color4.Clear || colour == Color4.White, $"colour {colour}");
            // Reads as (colour == Color4.Clear) == hidden: the light is still in the same phase,
            // so there is nothing to record.
            if (colour == Color4.Clear == hidden) continue;
            draws.Add(drawn);
            // Frames since the last flip, checked below against the draw: 0.5 s must come out as
            // 30 or 31 frames, and a draw of 0 as 1.
            lengths.Add(since);
            hidden = !hidden;
            // The flip has already drawn the time of the phase that begins here; it is stored with
            // that phase's length at the next flip.
            drawn = f.Thing.GetBehaviour<BlinkEffect>()!.time;
            since = 0;
        }

        Assert.True(draws.Count > 150, $"{draws.Count} phases");
        Assert.All(draws, t => Assert.InRange(t, 0f, 1f));
        Assert.True(draws.Min() < 0.1f && draws.Max() > 0.9f, "draws cover the whole second");
        // Each phase lasts its drawn time, rounded up to whole frames (at least one).
        for (int i = 0; i < draws.Count; i++)
            Assert.InRange(lengths[i], MathF.Max(1, draws[i] * 60 - 1e-3f), draws[i] * 60 + 1 + 1e-3f);
    }

    [Fact]
    public void Removing_the_effect_while_hidden_leaves_the_light_hidden()
    {
        var f = Light(Color4.White);
        Assert.True(Hidden(f));

        f.Thing.RemoveBehaviour<BlinkEffect>();
        // Three seconds is longer than any phase, so a routine still running would have shown the
        // light.
        f.Frames(180);

        Assert.True(Hidden(f));
        Assert.Equal(0, f.Engine.Scheduler.RunningRoutines);
    }

    [Fact]
    public void Switching_the_effect_off_leaves_it_blinking()
    {
        var f = Light(Color4.White);
        f.Thing.GetBehaviour<BlinkEffect>()!.Enabled = false;

        int changes = 0;
        bool was = Hidden(f);
        // A phase lasts at most about 61 frames, so 600 frames hold at least nine changes; more
        // than four is a loose test.
        for (int i = 0; i < 600; i++)
        {
            f.Frames(1);
            if (Hidden(f) != was) { changes++; was = !was; }
        }

        Assert.True(changes > 4, $"{changes} changes");
    }
}

/// <summary>
/// Movement is speed times direction, component by component, along the object's own axes: (2, 4)
/// and (0.5, -1) give (1, -4) in one second.
/// </summary>
public class ScrollScriptTests
{
    [Theory]
    [InlineData(3f, 0f, -1f, 0f, 0f, -3f, 0f)]   // the defaults
    [InlineData(3f, 0f, -1f, 0f, 90f, 0f, -3f)]  // along its own axes
    [InlineData(2f, 4f, 0.5f, -1f, 0f, 1f, -4f)]
    [InlineData(3f, 0f, 0f, 0f, 0f, 0f, 0f)]     // direction (0, 0): stays put
    public void One_second_of_scrolling_moves_speed_times_direction(
        float sx, float sy, float dx, float dy, float turn, float x, float y)
    {
        var f = new EffectFixture(o =>
        {
            o.LocalEulerAngles = new Vector3(0, 0, turn);
            var s = o.AddBehaviour<ScrollScript>();
            s.speed = new Vector2(sx, sy);
            s.direction = new Vector2(dx, dy);
        });
        // The fixture's step has already scrolled the object, so the second is measured from here.
        var before = f.Thing.Position;
        f.Frames(60);

        var moved = f.Thing.Position - before;
        Assert.Equal(x, moved.X, 1e-3f);
        Assert.Equal(y, moved.Y, 1e-3f);
        Assert.Equal(0f, moved.Z);
    }

    [Fact]
    public void The_defaults_scroll_left_at_3_units_a_second_and_only_while_switched_on()
    {
        var f = EffectFixture.With<ScrollScript>();
        // With the fixture's own step these make 60 frames, a full second.
        f.Frames(59);
        Assert.Equal(-3f, f.Thing.Position.X, 1e-3f);

        f.Thing.GetBehaviour<ScrollScript>()!.Enabled = false;
        f.Frames(60);
        Assert.Equal(-3f, f.Thing.Position.X, 1e-3f);
    }
}

/// <summary>
/// The effect negates the normals and swaps the first two corners of each triangle, so (0, 1, 2)
/// becomes (1, 0, 2), in both triangle lists.
/// </summary>
public class ReverseNormalsTests
{
    private static Mesh Quad()
    {
        var m = new Mesh();
        m.SetVertices(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) });
        // The slanted third normal shows that height is negated as well as depth.
        m.SetNormals(new Vector3[] { new(0, 0, -1), new(0, 0, -1), new(0, 0.6f, -0.8f), new(0, 0, -1) });
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        m.SetTriangles(new[] { 3, 2, 1 }, 1);
        return m;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mesh_is_turned_inside_out_and_its_collider_given_it(bool withCollider)
    {
        var mesh = Quad();
        var f = new EffectFixture(o =>
        {
            o.Mesh = mesh;
            if (withCollider) o.MeshCollider = new MeshCollider();
            o.AddBehaviour<ReverseNormals>();
        });

        Assert.Equal(new Vector3[] { new(0, 0, 1), new(0, 0, 1), new(0, -0.6f, 0.8f), new(0, 0, 1) }, mesh.GetNormals());
        Assert.Equal(new[] { 1, 0, 2, 2, 0, 3 }, mesh.GetTriangles(0));
        Assert.Equal(new[] { 2, 3, 1 }, mesh.GetTriangles(1));
        if (withCollider) Assert.Same(mesh, f.Thing.MeshCollider!.SharedMesh);
        // A second pass would swap the corners back, so running on must leave the order as it is.
        f.Frames(10);
        Assert.Equal(new[] { 1, 0, 2, 2, 0, 3 }, mesh.GetTriangles(0)); // once only
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void Without_a_mesh_nothing_happens()
    {
        var f = new EffectFixture(o =>
        {
            o.MeshCollider = new MeshCollider();
            o.AddBehaviour<ReverseNormals>();
        });

        Assert.Null(f.Thing.MeshCollider!.SharedMesh);
        Assert.Empty(f.Engine.Errors);
    }
}

/// <summary>
/// The objects start at x = 5, outside the zone, and are moved in afterwards, so that they enter it
/// on a step the test controls.
/// </summary>
public class CollisionScriptTests
{
    [Fact]
    public void Two_objects_entering_in_one_frame_are_both_removed_with_two_lines_each()
    {
        var f = new EffectFixture(o =>
        {
            o.Name = "Bin";
            o.Collider = new BoxCollider2D { IsTrigger = true, Size = new Vector2(2, 2) };
            o.AddBehaviour<CollisionScript>();
        }, e =>
        {
            foreach (var (name, y) in new[] { ("Crumb A", 0f), ("Crumb B", 0.5f) })
            {
                var c = e.CreateObject(name);
                c.LocalPosition = new Vector3(5, y, 0);
                c.Collider = new BoxCollider2D { Size = new Vector2(0.5f, 0.5f) };
                e.CreateObject(name + " sprinkle", c);
            }
        });

        f.Engine.Find("Crumb A")!.Position = new Vector3(0.2f, 0, 0);
        f.Engine.Find("Crumb B")!.Position = new Vector3(-0.2f, 0.5f, 0);
        f.Frames(1);

        Assert.Empty(f.Engine.FindAll("Crumb A"));
        Assert.Empty(f.Engine.FindAll("Crumb B"));
        Assert.Empty(f.Engine.FindAll("Crumb A sprinkle"));
        Assert.Equal(new[] { "Trigger Bin", "Trigger Crumb A", "Trigger Bin", "Trigger Crumb B" }, f.Engine.Log.Lines);
        Assert.Single(f.Engine.FindAll("Bin"));
    }

    /// <summary>
    /// The same script on a 3D trigger: nothing is removed or logged, so a 3D entry does not set it
    /// off.
    /// </summary>
    [Fact]
    public void A_3D_body_passing_through_a_3D_zone_is_left_alone()
    {
        var f = new EffectFixture(o =>
        {
            o.Name = "Bin";
            o.Collider = new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) };
            o.AddBehaviour<CollisionScript>();
        }, e =>
        {
            var c = e.CreateObject("Ball");
            c.LocalPosition = new Vector3(5, 0, 0);
            c.Collider = new BoxCollider();
        });

        f.Engine.Find("Ball")!.Position = Vector3.Zero;
        f.Frames(2);

        Assert.Single(f.Engine.FindAll("Ball"));
        Assert.Empty(f.Engine.Log.Lines);
    }
}
