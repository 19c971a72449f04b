/*
 * Compares the engine's trigger notices with a plain test of every pair, and checks that ended
 * colliders can be collected. Each round of the crowd test moves, ends, adds and toggles objects,
 * works out the expected entries from the scene as it stands, then steps one frame and compares
 * that list with the shared log. The pairs of one round are carried into the next, because only a
 * pair that did not overlap before counts as an entry. The memory test makes and ends its objects
 * in separate methods and follows one collider through a weak reference.
 */
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Physics;

/// <summary>Crowds in motion, frame after frame, against a test of every pair: the same entries,
/// once each, in the order colliders and then triggers were made.</summary>
public class TriggerCrowdTests
{
    private sealed class Told : Behaviour
    {
        /// <summary>
        /// Shared by all listeners of a run, so the order of notices across triggers can be checked
        /// too.
        /// </summary>
        public List<string> Notices = null!;
        protected internal override void OnTriggerEnter(Collider other) => Notices.Add($"{Owner.Name}<{other.Name}");
    }

    public static TheoryData<string, int, float, float, float, bool> Layouts() => new()
    {
        // name, objects, width, height, largest trigger, two more triggers thousands of units away
        { "many in one cell", 160, 1.5f, 1f, 1f, false },
        { "a wide screen, triggers of every size", 200, 40f, 24f, 30f, false },
        // The far ones make the grid much coarser than the triggers.
        { "triggers far apart", 120, 8f, 5f, 2f, true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Entries_match_a_test_of_every_pair_as_things_move_appear_and_go(string layout, int n, float w, float h, float largest, bool far)
    {
        // A seed made from the layout's length and count repeats the same run each time: "many in
        // one cell" has 16 characters, so 16 * 31 + 160 = 656.
        var rnd = new Random(layout.Length * 31 + n);
        var log = new List<string>();
        var e = new Engine();
        e.Screens.Register(0, _ => { });
        e.Start(0);
        e.StepFrames(1);

        var all = new List<SceneObject>();
        // The index picks the collider, so each five objects hold one 2D trigger box, one circle
        // that is a trigger one time in three, one 3D box that is a trigger half the time, and two
        // solid circles. Ended objects stay in the list, which keeps names unique.
        SceneObject Make()
        {
            var o = e.CreateObject("o" + all.Count);
            o.LocalPosition = new Vector3(rnd.NextSingle() * w - w / 2, rnd.NextSingle() * h - h / 2, rnd.NextSingle());
            switch (all.Count % 5)
            {
                case 0:
                    o.Collider = new BoxCollider2D { Size = new Vector2(0.1f + rnd.NextSingle() * largest, 0.1f + rnd.NextSingle() * largest), IsTrigger = true };
                    break;
                case 1:
                    o.Collider = new CircleCollider2D { Radius = 0.05f + rnd.NextSingle() * 0.5f, IsTrigger = rnd.Next(3) == 0 };
                    break;
                case 2:
                    o.Collider = new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f), IsTrigger = rnd.Next(2) == 0 };
                    break;
                default:
                    o.Collider = new CircleCollider2D { Radius = 0.3f };
                    break;
            }
            if (o.Collider.IsTrigger) o.AddBehaviour(new Told { Notices = log });
            all.Add(o);
            return o;
        }
        for (int i = 0; i < n; i++) Make();
        if (far)
            foreach (var x in new[] { -3000f, 3000f })
            {
                var o = Make();
                o.LocalPosition = new Vector3(x, 0, 0);
                o.Collider = new BoxCollider2D { Size = Vector2.One, IsTrigger = true };
                // Make may already have added a listener for the collider replaced above; a second
                // one would log each entry twice.
                if (o.GetBehaviour<Told>() == null) o.AddBehaviour(new Told { Notices = log });
            }
        // Destroy takes effect at the end of a frame, so an object just ended is still in
        // e.Objects and must be left out of the expected pairs by hand.
        var gone = new HashSet<SceneObject>();
        int told = 0;

        var before = new HashSet<(int, int)>();
        for (int frame = 0; frame < 40; frame++)
        {
            // Steps small enough to cross cell edges while staying inside larger triggers.
            foreach (var o in all)
                if (!o.IsDestroyed && rnd.Next(3) == 0)
                    o.LocalPosition += new Vector3((rnd.NextSingle() - 0.5f) * w / 20, (rnd.NextSingle() - 0.5f) * h / 20, 0);
            // True in frames 3, 10, 17, 24, 31 and 38. The picks may hit an object that has
            // already ended.
            if (frame % 7 == 3)
            {
                var end = all[rnd.Next(all.Count)];
                e.Destroy(end);
                gone.Add(end);
                Make();
                var off = all[rnd.Next(all.Count)];
                off.SetActive(!off.ActiveSelf);
            }
            var live = e.Objects.Where(o => o.Collider != null && o.ActiveInHierarchy && !gone.Contains(o)).ToList();
            var now = new HashSet<(int, int)>();
            var expected = new List<string>();
            foreach (var other in live)
            foreach (var trigger in live)
            {
                // Pairs are ordered, so two overlapping triggers give two entries, one told to
                // each.
                if (trigger == other || !trigger.Collider!.IsTrigger || trigger.Collider.Is2D != other.Collider!.Is2D) continue;
                var tb = trigger.Collider.WorldBounds();
                var ob = other.Collider.WorldBounds();
                bool overlap = other.Collider.Is2D ? tb.Overlaps2D(ob) : tb.Overlaps3D(ob);
                if (!overlap || !trigger.Collider.Overlaps(other.Collider)) continue;
                now.Add((trigger.Id, other.Id));
                // An object switched off drops out of the set, so its overlaps count as new
                // entries when it comes back.
                if (!before.Contains((trigger.Id, other.Id))) expected.Add($"{trigger.Name}<{other.Name}");
            }
            log.Clear();
            e.StepFrames(1);
            // SequenceEqual makes a wrong order or a repeated notice fail, not just a missing one.
            Assert.True(expected.SequenceEqual(log), $"{layout}, frame {frame}: expected [{string.Join(' ', expected)}], told [{string.Join(' ', log)}]");
            before = now;
            told += log.Count;
        }
        // Guards against a run in which hardly anything met: 160 objects need more than 40
        // entries.
        Assert.True(told > n / 4, $"{layout}: only {told} entries");
    }
}

public class TriggerMemoryTests
{
    /// <summary>
    /// Kept out of line so that the list and its objects go out of reach on return. With 200
    /// objects the reference follows the solid circle of c199.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Crowd(Engine e, int n)
    {
        var made = new List<SceneObject>();
        for (int i = 0; i < n; i++)
        {
            var o = e.CreateObject("c" + i);
            o.Collider = i % 2 == 0 ? new BoxCollider2D { IsTrigger = true } : new CircleCollider2D();
            made.Add(o);
        }
        return new WeakReference(made[^1].Collider);
    }

    // Apart, so that no local of the test holds an object.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void EndAll(Engine e)
    {
        foreach (var o in e.Objects.ToList()) e.Destroy(o);
    }

    [Fact]
    public void Colliders_of_objects_that_have_ended_are_not_kept_alive()
    {
        var e = new Engine();
        e.Screens.Register(0, _ => { });
        e.Start(0);
        var last = Crowd(e, 200);
        e.StepFrames(2);
        EndAll(e);
        // Removal comes at the end of the first frame; the second lets a trigger pass run without
        // the objects.
        e.StepFrames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what the first had to keep for its finalizers.
        GC.Collect();
        Assert.False(last.IsAlive);
    }
}
