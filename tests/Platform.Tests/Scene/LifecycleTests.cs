using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Scene;

public class LifecycleTests
{
    private static (Engine, List<string>) Screen(Action<Engine, List<string>> build)
    {
        var e = new Engine();
        var journal = new List<string>();
        e.Screens.Register(0, eng => build(eng, journal));
        return (e, journal);
    }

    [Fact]
    public void Creation_runs_for_the_whole_screen_before_any_start_and_start_before_the_first_update()
    {
        var (e, j) = Screen((eng, j) =>
        {
            foreach (var n in new[] { "a", "b" })
            {
                var r = eng.CreateObject(n).AddBehaviour<Recorder>();
                // Set after AddBehaviour, yet create still lands in this journal, because creation
                // waits until the builder has finished. The same order at run time would miss it.
                r.Journal = j;
                r.Label = n;
            }
        });
        e.Start(0);
        e.StepFrames(2);
        Assert.Equal(new[] { "a.create@0", "b.create@0", "a.start@1", "b.start@1", "a.update@1", "b.update@1", "a.update@2", "b.update@2" }, j);
    }

    [Fact]
    public void An_inactive_object_or_disabled_behaviour_starts_when_first_active_and_enabled()
    {
        Recorder? r1 = null, r2 = null;
        var (e, j) = Screen((eng, j) =>
        {
            var hidden = eng.CreateObject("hidden");
            // Inactive before the behaviour is attached, so there is no moment at which it could
            // start.
            hidden.SetActive(false);
            r1 = hidden.AddBehaviour<Recorder>();
            r1.Journal = j;
            r1.Label = "h";
            r2 = eng.CreateObject("off").AddBehaviour<Recorder>();
            r2.Journal = j;
            r2.Label = "d";
            r2.Enabled = false;
        });
        e.Start(0);
        e.StepFrames(2);
        Assert.DoesNotContain(j, s => s.Contains("start"));
        r1!.Owner.SetActive(true);
        r2!.Enabled = true;
        // Two frames have passed, so both must start in frame 3, with no catching up for the
        // frames they missed.
        e.StepFrames(1);
        Assert.Contains("h.start@3", j);
        Assert.Contains("d.start@3", j);
        r2.Enabled = false;
        int before = j.Count(s => s.StartsWith("d.update"));
        e.StepFrames(3);
        Assert.Equal(before, j.Count(s => s.StartsWith("d.update")));
    }

    [Fact]
    public void A_behaviour_attached_at_run_time_is_created_at_once_and_started_next_frame()
    {
        var (e, j) = Screen((_, _) => { });
        e.Start(0);
        e.StepFrames(1);
        var r = new Recorder { Journal = j };
        e.CreateObject("late").AddBehaviour(r);
        Assert.Equal(new[] { "r.create@1" }, j);
        e.StepFrames(1);
        Assert.Equal(new[] { "r.create@1", "r.start@2", "r.update@2" }, j);
    }

    [Fact]
    public void A_removed_behaviour_gets_no_further_calls_and_its_timed_calls_and_routines_end()
    {
        var (e, j) = Screen((eng, j) =>
        {
            var r = eng.CreateObject("o").AddBehaviour<Recorder>();
            r.Journal = j;
        });
        e.Start(0);
        e.StepFrames(1);
        var rec = e.Find("o")!.GetBehaviour<Recorder>()!;
        rec.Schedule("Ping", 0.5f);
        rec.StartRoutine(rec.Steps());
        e.Find("o")!.RemoveBehaviour(rec);
        // StartRoutine has already run Steps up to its first wait, so steps0 is cleared here along
        // with the earlier entries.
        j.Clear();
        // Long enough for the call at 0.5 seconds and the waits ending at 1 and 4 to have come
        // due.
        e.StepSeconds(5);
        Assert.Empty(j);
        Assert.Null(e.Find("o")!.GetBehaviour<Recorder>());
    }

    [Fact]
    public void Removing_an_object_takes_effect_at_the_end_of_the_frame_with_its_children()
    {
        var (e, _) = Screen((eng, _) =>
        {
            var p = eng.CreateObject("parent");
            eng.CreateObject("child", p);
        });
        e.Start(0);
        var parent = e.Find("parent")!;
        e.Destroy(parent);
        // Nothing has been stepped since Destroy, so the child can still be found; the next frame
        // removes it along with its parent.
        Assert.NotNull(e.Find("child"));
        e.StepFrames(1);
        Assert.Null(e.Find("parent"));
        Assert.Null(e.Find("child"));
        Assert.Empty(e.FindAll("child"));
    }

    [Fact]
    public void An_exception_ends_only_its_handler_and_is_reported_with_object_and_behaviour()
    {
        var (e, j) = Screen((eng, j) =>
        {
            var a = eng.CreateObject("a").AddBehaviour<Recorder>();
            a.Journal = j;
            a.Label = "a";
            var b = eng.CreateObject("b").AddBehaviour<Recorder>();
            b.Journal = j;
            b.Label = "b";
        });
        e.Start(0);
        // The exception does not come back to the caller. It is kept in Errors, and the frame
        // after it still updates b.
        e.Find("a")!.SendCall("Boom");
        e.StepFrames(1);
        Assert.Contains("b.update@1", j);
        var error = Assert.Single(e.Errors);
        // The report names the type and method first, then the object, which is what makes a
        // failure traceable.
        Assert.Contains("Recorder.Boom on 'a'", error);
        Assert.Contains("boom", error);
    }
}
