/*
 * Runs the same random scripts twice, first with all objects sharing one engine and then with each
 * object in an engine of its own, and compares what was seen. Script turns a seed into a list of
 * timed requests, Look takes a snapshot of one object, and the test stores the crowd's snapshots
 * and holds each lone run against them. Both runs must act before they step and sample at the same
 * frames, or they differ for reasons that have nothing to do with tweens.
 */
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Platform.Tests.Tweening;

/// <summary>Many objects, each given its own mix of requests, repeats, replacements, stops and an
/// end, in one engine: each must move exactly as it does alone, so the per-object bookkeeping
/// (whose lists are handed from object to object as they empty) never lets one object's requests
/// touch another's.</summary>
public class TweenCrowdTests
{
    private const int Objects = 300, Frames = 240;

    // One object's script: at frame F, do one thing. Drawn from the object's own seed, so the crowd
    // and the lone run do the same.
    private static List<(int Frame, Action<Engine, SceneObject> Act)> Script(int seed)
    {
        // All choices come from this one generator in a fixed order, so adding or removing a
        // single draw changes the rest of the script for that seed.
        var rnd = new Random(seed);
        var script = new List<(int, Action<Engine, SceneObject>)>();
        int frame = 0;
        // Entries lie 1 to 12 frames apart. The repeats added below can fall after later entries,
        // or past the last frame, where they never run; the list is therefore not sorted by frame.
        while ((frame += 1 + rnd.Next(12)) < Frames)
        {
            float v = rnd.Next(-4, 5), time = 0.05f + rnd.Next(20) / 20f, delay = rnd.Next(3) == 0 ? rnd.Next(10) / 10f : 0;
            var ease = (EaseType)rnd.Next(Enum.GetValues<EaseType>().Length);
            var loop = rnd.Next(6) == 0 ? LoopType.PingPong : LoopType.None;
            var args = new TweenArgs { Time = time, Delay = delay, Ease = ease, Loop = loop };
            switch (rnd.Next(10))
            {
                case 0: case 1: case 2:
                    args.X = v;
                    if (rnd.Next(2) == 0) args.Y = -v;
                    script.Add((frame, (e, o) => e.Tweens.MoveTo(o, args)));
                    // The same values again a few frames later: dropped while the first runs.
                    if (rnd.Next(2) == 0) script.Add((frame + 1 + rnd.Next(4), (e, o) => e.Tweens.MoveTo(o, args)));
                    break;
                case 3: case 4:
                    // With v from -4 to 4 the scale stays between 0.5 and 1.5.
                    args.X = 1 + v / 8;
                    script.Add((frame, (e, o) => e.Tweens.ScaleTo(o, args)));
                    break;
                case 5: case 6:
                    args.Z = v * 45;
                    if (rnd.Next(3) == 0) { args.Speed = 90; }
                    script.Add((frame, (e, o) => e.Tweens.RotateTo(o, args)));
                    break;
                case 7:
                    // A draw of 3 becomes null, a stop that names no kind; 0 to 2 stop one kind
                    // only.
                    var kind = rnd.Next(4) is var k && k == 3 ? (TweenKind?)null : (TweenKind)k;
                    script.Add((frame, (e, o) => e.Tweens.Stop(o, kind)));
                    break;
                case 8:
                    args.X = v;
                    args.Space = Space.Local;
                    script.Add((frame, (e, o) => e.Tweens.MoveTo(o, args)));
                    break;
                default:
                    // Reached by one draw in ten and then taken one time in four, so most objects
                    // live long enough to be worth comparing.
                    if (rnd.Next(4) == 0) script.Add((frame, (e, o) => e.Destroy(o)));
                    break;
            }
        }
        return script;
    }

    /// <summary>
    /// A record, so == compares member by member, with no tolerance for the placements.
    /// </summary>
    private sealed record Seen(Vector3 Position, Vector3 Angles, Vector3 Scale, bool Running, bool Any, bool Destroyed);

    private static Seen Look(Engine e, SceneObject o) =>
        new(o.LocalPosition, o.LocalEulerAngles, o.LocalScale, e.Tweens.IsRunning(o), e.Tweens.HasAny(o), o.IsDestroyed);

    [Fact]
    public void Each_object_of_a_crowd_moves_exactly_as_it_does_alone()
    {
        var scripts = Enumerable.Range(0, Objects).Select(i => Script(1000 + i)).ToList();

        var crowd = new Engine();
        crowd.Screens.Register(0, eng => { for (int i = 0; i < Objects; i++) eng.CreateObject("o" + i); });
        crowd.Start(0);
        // Copied once, so that index i goes on meaning the same object and the same script after
        // others have been destroyed.
        var members = crowd.Objects.ToList();
        var crowdSeen = new Seen[Objects, Frames / 10];
        for (int f = 0; f < Frames; f++)
        {
            for (int i = 0; i < Objects; i++)
                foreach (var (at, act) in scripts[i])
                    if (at == f && !members[i].IsDestroyed) act(crowd, members[i]);
            crowd.Step();
            // Samples frames 9, 19 and so on up to 239, which fill the 24 places per object.
            // Destroyed objects are looked at too, so their end is compared as well.
            if (f % 10 == 9)
                for (int i = 0; i < Objects; i++) crowdSeen[i, f / 10] = Look(crowd, members[i]);
        }

        int moved = 0;
        for (int i = 0; i < Objects; i++)
        {
            var alone = new Engine();
            alone.Screens.Register(0, eng => eng.CreateObject("o" + i));
            alone.Start(0);
            var o = alone.Objects[0];
            for (int f = 0; f < Frames; f++)
            {
                foreach (var (at, act) in scripts[i])
                    if (at == f && !o.IsDestroyed) act(alone, o);
                alone.Step();
                if (f % 10 != 9) continue;
                var seen = Look(alone, o);
                Assert.True(seen == crowdSeen[i, f / 10], $"object {i}, frame {f}: alone {seen}, in the crowd {crowdSeen[i, f / 10]}");
            }
            if (o.LocalPosition != Vector3.Zero || o.LocalScale != Vector3.One) moved++;
        }
        // Guards against an empty success: if tweens did nothing at all, both runs would still
        // agree.
        Assert.True(moved > Objects / 2, $"only {moved} objects moved");
    }
}
