/*
 * Checks calls by name, timed calls and routines on a running engine. One starts a screen with a
 * single recorder, steps to frame 1, turns off update entries and empties the journal, so what is
 * left comes from the test itself. A frame is a sixtieth of a second, which turns the delays into
 * exact frame numbers.
 */
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Scene;

public class CallsAndTimingTests
{
    private static (Engine Engine, Recorder Rec) One()
    {
        var e = new Engine();
        e.Screens.Register(0, eng => eng.CreateObject("o").AddBehaviour<Recorder>());
        e.Start(0);
        e.StepFrames(1);
        var r = e.Find("o")!.GetBehaviour<Recorder>()!;
        r.LogUpdates = false;
        r.Journal.Clear();
        return (e, r);
    }

    [Theory]
    [InlineData("Ping", false, 0, "r.ping")]
    [InlineData("Ping", true, 3, "r.ping3")]
    [InlineData("Plain", true, 5, "r.plain")]      // a number sent to a method without one still reaches it
    [InlineData("Missing", false, 0, null)]        // an unknown name is skipped silently
    [InlineData("Missing", true, 2, null)]
    public void A_call_by_name_reaches_the_method_of_that_name(string method, bool withNumber, int number, string? expected)
    {
        var (e, r) = One();
        var o = e.Find("o")!;
        if (withNumber) o.SendCall(method, number);
        else o.SendCall(method);
        if (expected == null) Assert.Empty(r.Journal);
        else Assert.Equal(expected + "@1", Assert.Single(r.Journal));
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void A_call_to_every_behaviour_of_the_object_and_a_routine_method_starts_as_a_routine()
    {
        var (e, r) = One();
        var second = e.Find("o")!.AddBehaviour(new Recorder { Label = "s", Journal = r.Journal, LogUpdates = false });
        r.Journal.Clear();
        e.Find("o")!.SendCall("Steps");
        Assert.Equal(new[] { "r.steps0@1", "s.steps0@1" }, r.Journal);
        // The waits of Steps end at 4 seconds; the extra tenth leaves room for rounding.
        e.StepSeconds(4.1);
        Assert.Equal(2, r.Journal.Count(x => x.Contains("steps2")));
        Assert.NotNull(second);
    }

    [Fact]
    public void A_timed_call_runs_in_the_first_frame_at_or_after_its_delay()
    {
        var (e, r) = One();
        r.Schedule("Ping", 2f);
        // 2 seconds are 120 frames. Starting from frame 1, 119 steps reach frame 120 with nothing
        // run, and one more gives r.ping@121.
        e.StepFrames(119);
        Assert.Empty(r.Journal);
        e.StepFrames(1);
        Assert.Equal("r.ping@121", Assert.Single(r.Journal));
    }

    [Fact]
    public void Waits_in_sequence_are_separate_steps_that_end_at_their_sum()
    {
        var (e, r) = One();
        r.StartRoutine(r.Steps());
        e.StepFrames(60);
        Assert.Equal(new[] { "r.steps0@1", "r.steps1@61" }, r.Journal);
        // The 3 seconds count from the end of the first wait: 61 + 180 = 241.
        e.StepFrames(180);
        Assert.Equal("r.steps2@241", r.Journal[^1]);
    }

    [Fact]
    public void A_wait_that_no_factory_made_is_an_error_not_a_frame()
    {
        var (e, r) = One();
        r.StartRoutine(r.Bad());
        e.StepFrames(3);
        Assert.Empty(r.Journal);
        Assert.Contains(e.Errors, x => x.Contains("no factory"));
    }

    [Fact]
    public void Disabling_keeps_timed_calls_running()
    {
        var (e, r) = One();
        r.Schedule("Ping", 0.5f);
        // Disabling stops updates, but a call already scheduled must still come.
        r.Enabled = false;
        e.StepSeconds(1);
        Assert.Contains(r.Journal, x => x.StartsWith("r.ping"));
    }
}
