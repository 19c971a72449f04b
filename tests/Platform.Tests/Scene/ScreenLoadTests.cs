/*
 * Checks how an engine swaps the objects of one screen for those of the next: when the swap takes
 * place, what it ends, what outlives it, and which objects Find returns. The tests start from
 * TwoScreens, which registers two screens and runs one frame of screen 0. A load is just a request
 * until a frame has been stepped, so the order is request, step, check.
 */
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Scene;

public class ScreenLoadTests
{
    private static Engine TwoScreens()
    {
        var e = new Engine();
        e.Screens.Register(0, eng =>
        {
            eng.CreateObject("keep").AddBehaviour<Recorder>();
            eng.CreateObject("tower");
            eng.CreateObject("plain");
        });
        e.Screens.Register(1, eng => eng.CreateObject("second"));
        e.Start(0);
        e.StepFrames(1);
        return e;
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_statements_after_the_request_still_see_the_old_screen()
    {
        var e = TwoScreens();
        e.LoadScreen(1);
        Assert.NotNull(e.Find("plain"));
        Assert.Equal(0, e.CurrentScreen);
        e.StepFrames(1);
        Assert.Equal(1, e.CurrentScreen);
        Assert.Null(e.Find("plain"));
        Assert.NotNull(e.Find("second"));
    }

    [Fact]
    public void Loading_ends_the_old_screens_timed_calls_and_routines()
    {
        var e = TwoScreens();
        var r = e.Find("keep")!.GetBehaviour<Recorder>()!;
        // The old screen still lives through the rest of the frame after the request, so an update
        // logged in it would spoil the empty journal checked below.
        r.LogUpdates = false;
        r.Schedule("Ping", 1f);
        r.StartRoutine(r.Steps());
        r.Journal.Clear();
        e.LoadScreen(1);
        // Five seconds go well past the 1 s at which Ping was due, so a call that outlived the
        // load would show in the journal.
        e.StepSeconds(5);
        Assert.Empty(r.Journal);
        Assert.Equal(0, e.Scheduler.PendingCalls);
    }

    [Fact]
    public void A_persistent_root_survives_loads_but_ends_with_a_screen_object_it_was_put_under()
    {
        var e = TwoScreens();
        var keep = e.Find("keep")!;
        e.MakePersistent(keep);
        e.LoadScreen(1);
        e.StepFrames(1);
        Assert.Same(keep, e.Find("keep"));
        Assert.False(keep.IsDestroyed);

        // The new parent belongs to screen 1 and is not persistent, so the next load ends it
        // together with what hangs under it.
        keep.SetParent(e.Find("second"));
        e.LoadScreen(0);
        e.StepFrames(1);
        Assert.True(keep.IsDestroyed);
        Assert.Single(e.FindAll("keep"));   // only the new screen's own copy
    }

    [Fact]
    public void A_child_cannot_be_marked_persistent()
    {
        var e = TwoScreens();
        var child = e.CreateObject("child", e.Find("tower"));
        // The call is ignored without an exception, and the child goes with its parent when the
        // load ends tower.
        e.MakePersistent(child);
        e.LoadScreen(1);
        e.StepFrames(1);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Find_sees_only_active_objects_by_exact_name()
    {
        var e = TwoScreens();
        e.Find("plain")!.SetActive(false);
        Assert.Null(e.Find("plain"));
        Assert.Null(e.Find("Keep"));
        var child = e.CreateObject("kid", e.Find("tower"));
        // The kid stays active itself; the inactive parent alone is enough to hide it.
        e.Find("tower")!.SetActive(false);
        Assert.Null(e.Find("kid"));
        Assert.False(child.ActiveInHierarchy);
    }
}
