/*
 * Checks tween requests from start to end: timing, speed, loops, replacement, delays, completion
 * calls, stopping, and what happens when an object or a screen ends. Most tests take an engine, an
 * object and its Recorder from Fixture, make a request, step a known number of frames and compare
 * the placement. A request spends its first frame at its start value, and 60 frames make a second,
 * so one second of motion takes 61 frames. The Recorder's journal shows when completion calls
 * arrive.
 */
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Platform.Tests.Tweening;

public class TweenTests
{
    private static (Engine, SceneObject, Recorder) Fixture()
    {
        var e = new Engine();
        e.Screens.Register(0, eng => eng.CreateObject("o").AddBehaviour<Recorder>());
        e.Start(0);
        // This frame counts: the frame numbers expected in the journal later on include it.
        e.StepFrames(1);
        var o = e.Find("o")!;
        var r = o.GetBehaviour<Recorder>()!;
        r.LogUpdates = false;
        return (e, o, r);
    }

    /// <summary>Frames from the request until the tween has reached its end value.</summary>
    private static int FramesUntil(Engine e, Func<bool> reached, int limit = 5000)
    {
        // Counts from 1, and gives -1 if the limit runs out, which then fails the caller's range
        // check. The 5000 frames are about 83 s, more than the longest case of 24 s needs.
        for (int i = 1; i <= limit; i++)
        {
            e.StepFrames(1);
            if (reached()) return i;
        }
        return -1;
    }

    [Fact]
    public void A_move_names_only_its_components_and_ends_on_time()
    {
        var (e, o, _) = Fixture();
        o.LocalPosition = new Vector3(1, 2, 3);
        e.Tweens.MoveTo(o, new TweenArgs { X = 4, Time = 1, Ease = EaseType.Linear });
        // One frame to begin and 30 of motion make half the second: 1 + (4 - 1) * 0.5 = 2.5.
        e.StepFrames(31);
        Assert.Equal(2.5f, o.Position.X, 2);
        Assert.Equal(new Vector3(4, 2, 3), Near(e, o, 30));
    }

    /// <summary>
    /// Compares nothing: it steps the engine on and then gives the position, so calling it changes
    /// the state.
    /// </summary>
    private static Vector3 Near(Engine e, SceneObject o, int frames)
    {
        e.StepFrames(frames);
        return o.Position;
    }

    // Speeds from the effects of the game: duration of one pass = distance / speed.
    [Theory]
    [InlineData(TweenKind.Scale, 1f, 0.98f, 0.1f, 0.2)]
    [InlineData(TweenKind.Rotate, 5f, -5f, 45f, 0.2222)]
    [InlineData(TweenKind.Rotate, 0f, -1080f, 45f, 24)]
    public void A_speed_gives_the_duration_of_a_pass(TweenKind kind, float from, float to, float speed, double seconds)
    {
        var (e, o, _) = Fixture();
        var args = new TweenArgs { Speed = speed, Ease = EaseType.Linear };
        if (kind == TweenKind.Scale) { o.LocalScale = new Vector3(from, 1, 1); args.X = to; e.Tweens.ScaleTo(o, args); }
        else { o.LocalEulerAngles = new Vector3(0, 0, from); args.Z = to; e.Tweens.RotateTo(o, args); }
        // Compared exactly, so the last step has to set the end value itself and not a sum that
        // comes close to it.
        Func<bool> done = kind == TweenKind.Scale ? () => o.LocalScale.X == to : () => o.LocalEulerAngles.Z == to;
        int frames = FramesUntil(e, done);
        // The request begins (at its start value) in the first frame, then runs its duration.
        Assert.InRange(frames / 60.0, seconds, seconds + 2 / 60.0 + 1e-6);
    }

    [Fact]
    public void A_turn_far_away_at_a_speed_goes_on_numerically_without_wrapping()
    {
        var (e, o, _) = Fixture();
        o.LocalEulerAngles = new Vector3(0, 0, 5);
        e.Tweens.RotateTo(o, new TweenArgs { Z = -149999992832f, Speed = 100, Ease = EaseType.Linear });
        e.StepSeconds(10);
        // Ten seconds at 100 a second lead from 5 to about -995, less the first frame, in which
        // nothing moves: roughly -993.3.
        Assert.InRange(o.EulerAngles.Z, -996f, -993f);
        Assert.True(e.Tweens.IsRunning(o));
    }

    [Fact]
    public void Ping_pong_goes_back_and_forth_each_leg_the_full_time_and_loop_restarts()
    {
        var (e, o, _) = Fixture();
        e.Tweens.MoveTo(o, new TweenArgs { X = 1, Time = 0.5f, Ease = EaseType.Linear, Loop = LoopType.PingPong });
        var a = e.CreateObject("a");
        e.Tweens.MoveTo(a, new TweenArgs { X = 1, Time = 0.5f, Ease = EaseType.Linear, Loop = LoopType.Loop });
        // After 0.75 s the ping-pong is halfway back and the loop halfway through its second pass,
        // so both stand at 0.5.
        e.StepFrames(1 + 45);   // 0.75 s after the start
        Assert.Equal(0.5f, o.Position.X, 2);
        Assert.Equal(0.5f, a.Position.X, 2);
        e.StepFrames(15);       // 1.0 s: back home / start of the third pass
        Assert.Equal(0f, o.Position.X, 2);
        e.StepFrames(15);       // 1.25 s
        Assert.Equal(0.5f, o.Position.X, 2);
        Assert.Equal(0.5f, a.Position.X, 2);
    }

    [Fact]
    public void A_repeat_with_the_same_values_is_dropped_and_new_values_replace_the_running_request()
    {
        var (e, o, _) = Fixture();
        e.Tweens.MoveTo(o, new TweenArgs { X = 6, Time = 1, Ease = EaseType.Linear });
        for (int i = 0; i < 30; i++)
        {
            e.Tweens.MoveTo(o, new TweenArgs { X = 6, Time = 1, Ease = EaseType.Linear });
            e.StepFrames(1);
        }
        // Thirty frames hold 29 of motion: 6 * 29 / 60 = 2.9. A restart on each repeat would have
        // kept the object at its start.
        Assert.Equal(2.9f, o.Position.X, 3);    // not restarted by the 30 repeats
        e.Tweens.MoveTo(o, new TweenArgs { X = -3, Time = 1, Ease = EaseType.Linear });
        e.StepFrames(61);
        Assert.Equal(-3f, o.Position.X, 3);
        Assert.False(e.Tweens.IsRunning(o));
    }

    [Fact]
    public void Requests_of_one_kind_in_sequence_run_one_after_the_other_via_delays()
    {
        var (e, o, _) = Fixture();
        e.Tweens.RotateTo(o, new TweenArgs { Z = -70, Time = 1, Ease = EaseType.Linear });
        // The same kind with other values, yet the delay keeps it from replacing the turn before
        // it.
        e.Tweens.RotateTo(o, new TweenArgs { Z = 0, Time = 1, Delay = 2, Ease = EaseType.Linear });
        // The first turn ends at frame 61 and the second waits out its 2 s, so the angle rests at
        // -70. The next 90 frames reach 181: one to begin, 120 of delay and 60 of turning.
        e.StepFrames(61 + 30);
        Assert.Equal(-70f, o.EulerAngles.Z, 3);
        e.StepFrames(60 + 30);
        Assert.Equal(0f, o.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_completion_call_reaches_the_named_receiver_and_starts_a_routine_method_as_one()
    {
        var (e, o, r) = Fixture();
        var mover = e.CreateObject("mover");
        e.Tweens.MoveTo(mover, new TweenArgs { Y = 1, Time = 0.5f, OnComplete = "Steps", OnCompleteTarget = o });
        r.Journal.Clear();
        e.StepFrames(31);
        // Frame 1 went to the fixture, the next to beginning the move and 30 to its half second,
        // which gives 32. The routine's second entry follows 60 frames later, at 92, which shows
        // that Steps was run as a routine and not just called.
        Assert.Equal(new[] { "r.steps0@32" }, r.Journal);
        e.StepSeconds(1.1);
        Assert.Contains("r.steps1@92", r.Journal);
    }

    /// <summary>
    /// The flag says whether the completion call must still arrive: disabling the asker does not
    /// cancel it, while removing the asker or ending its object does.
    /// </summary>
    public static TheoryData<string, bool> RequesterFates => new()
    {
        { "kept", true },
        { "disabled", true },
        { "removed", false },
        { "object ended", false },
    };

    [Theory]
    [MemberData(nameof(RequesterFates))]
    public void A_completion_call_ends_with_the_behaviour_that_asked_for_it(string fate, bool called)
    {
        var (e, o, r) = Fixture();
        var mover = e.CreateObject("mover");
        var asker = e.CreateObject("asker").AddBehaviour<Recorder>();
        // Nothing in the arguments names the asker. The request has to be made from inside its own
        // callback for the engine to tie the two together.
        asker.OnStartDo = a => e.Tweens.MoveTo(mover, new TweenArgs { Y = 1, Time = 0.5f, OnComplete = "Ping", OnCompleteTarget = o });
        // Lets the callback run and the move begin, while leaving the fate below well ahead of the
        // move's end at 0.5 s.
        e.StepFrames(2);
        switch (fate)
        {
            case "disabled": asker.Enabled = false; break;
            case "removed": asker.Owner.RemoveBehaviour(asker); break;
            case "object ended": e.Destroy(asker.Owner); break;
        }
        r.Journal.Clear();
        e.StepSeconds(1);
        Assert.Equal(called, r.Journal.Any(j => j.StartsWith("r.ping")));
        Assert.Equal(1f, mover.Position.Y, 3);     // the motion itself runs to its end either way
    }

    [Fact]
    public void Stop_halts_an_object_where_it_is_and_removed_objects_lose_their_tweens()
    {
        var (e, o, _) = Fixture();
        e.Tweens.MoveTo(o, new TweenArgs { X = 10, Time = 1, Ease = EaseType.Linear });
        e.StepFrames(31);
        e.Tweens.Stop(o);
        var x = o.Position.X;
        e.StepFrames(30);
        // Compared exactly: a stopped object must neither drift on nor jump to its end value.
        Assert.Equal(x, o.Position.X);
        var other = e.CreateObject("other");
        e.Tweens.MoveTo(other, new TweenArgs { X = 10 });
        e.Destroy(other);
        e.StepFrames(2);
        Assert.Equal(0, e.Tweens.Count);
    }

    [Fact]
    public void A_screen_that_ends_takes_its_requests_along_and_the_next_screen_tweens_as_new()
    {
        var e = new Engine();
        // Filled in while screen 0 is being built, so it is null until Start has run.
        var kept = (SceneObject)null!;
        e.Screens.Register(0, eng =>
        {
            for (int i = 0; i < 4; i++)
            {
                var o = eng.CreateObject("old" + i);
                eng.Tweens.MoveTo(o, new TweenArgs { X = 5, Time = 10 });
                // The delay gives each old object a waiting request besides its running one, so
                // the load has to clear both sorts.
                eng.Tweens.ScaleTo(o, new TweenArgs { X = 2, Time = 10, Delay = 1 });
            }
            kept = eng.CreateObject("kept");
            eng.MakePersistent(kept);
            eng.Tweens.MoveTo(kept, new TweenArgs { Y = 3, Time = 0.5f, Ease = EaseType.Linear });
        });
        // The next screen's objects take up the lists the ended ones gave back, in the same frame.
        e.Screens.Register(1, eng =>
        {
            for (int i = 0; i < 3; i++)
                eng.Tweens.MoveTo(eng.CreateObject("new" + i), new TweenArgs { X = 1 + i, Time = 0.25f, Ease = EaseType.Linear });
        });
        e.Start(0);
        e.StepFrames(3);
        // Fetched before the load, since Find could no longer give the ended object afterwards.
        var old = e.Find("old0")!;
        e.LoadScreen(1);
        e.StepFrames(1);
        // A request given to an object that has ended is taken out like any other.
        e.Tweens.MoveTo(old, new TweenArgs { X = 9 });
        e.StepFrames(1);
        Assert.False(e.Tweens.HasAny(old));
        Assert.True(e.Tweens.HasAny(e.Find("new0")!));
        Assert.Equal(4, e.Tweens.Count);   // three new moves and the kept one
        Assert.True(e.Tweens.IsRunning(kept, TweenKind.Move));
        // Enough for all four: the new moves need 0.25 s, and the kept one began its half second
        // before the load and was not restarted by it.
        e.StepSeconds(0.5);
        for (int i = 0; i < 3; i++) Assert.Equal(1 + i, e.Find("new" + i)!.Position.X);
        Assert.Equal(3f, kept.Position.Y);
        Assert.Equal(0, e.Tweens.Count);
        Assert.False(e.Tweens.HasAny(kept));
    }

    [Fact]
    public void Local_and_world_moves_differ_under_a_moved_parent()
    {
        var (e, _, _) = Fixture();
        var parent = e.CreateObject("parent");
        parent.LocalPosition = new Vector3(5, 0, 0);
        var world = e.CreateObject("w", parent);
        var local = e.CreateObject("l", parent);
        e.Tweens.MoveTo(world, new TweenArgs { X = 1, Time = 0.1f });
        e.Tweens.MoveTo(local, new TweenArgs { X = 1, Time = 0.1f, Space = Space.Local });
        e.StepFrames(10);
        // The world move ends at 1 whatever the parent does, while the local one ends at 1 from
        // the parent, 5 + 1 = 6. The 0.1 s take 7 frames with the first, so 10 are enough.
        Assert.Equal(1f, world.Position.X, 4);
        Assert.Equal(6f, local.Position.X, 4);
    }
}
