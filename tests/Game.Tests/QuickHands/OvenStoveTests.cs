/*
 * Plays the shipped oven (screen 7) and stove (screen 4) on a headless engine. xUnit builds the
 * class anew for each test, so the constructor gives each one its own engine, finger and sound
 * recorder. A test starts its screen, lets a play script bring it to the moment of interest where
 * one is needed, then has the finger act frame by frame and checks the scene in between. The
 * screen must be started before a script runs, since the scripts here hold no start line of their
 * own.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Game.Tests.QuickHands;

/// <summary>The shipped oven and stove with quick hands: the tin grabbed while it slides in, the
/// door tapped again after baking, the lighter picked up again at once, the spoon let go or
/// taken out of the pan mid-stir.</summary>
[Collection("GameRecord")]
public class OvenStoveTests
{
    private readonly Engine e;
    private readonly Finger finger;
    private readonly ScreenRecorder heard = new();

    public OvenStoveTests()
    {
        GameManager.ResetForTests();
        e = GameSetup.CreateEngine(TestContent.Root);
        e.Observer = heard;
        finger = new Finger(e);
    }

    /// <summary>
    /// The limit is engine time counted from now, so a second script in the same test gets its own
    /// 60 seconds. A script that fails or runs out of time fails the test with the runner's reason.
    /// </summary>
    private void Play(string script)
    {
        var runner = new PlayRunner(e, PlayScript.Parse(script));
        Assert.True(runner.RunHeadless(e.Time + 60), runner.Failure);
    }

    [Fact]
    public void A_tin_grabbed_while_it_slides_in_follows_the_finger()
    {
        e.Start(7);
        e.StepSeconds(1.4);
        var tin = e.Find("baowl")!;
        // Without this the test could pass on a tin already at rest, which is not the case being
        // tried.
        Assert.True(e.Tweens.IsRunning(tin), "still sliding in");
        var grab = tin.Position;
        finger.Down(grab);
        var to = grab + new Vector3(1.5f, 1f, 0);
        finger.Slide(to, frames: 20);
        // The press was on the tin's own position, so the finger's goal is also where the tin must
        // be. Depth is left out, and no frames are stepped after the slide to let a lagging tin
        // catch up.
        Assert.True(Vector3.Distance(to with { Z = 0 }, tin.Position with { Z = 0 }) < 0.01f, $"tin at {tin.Position}");
        finger.Up();
    }

    [Fact]
    public void Once_the_cake_is_baked_the_open_door_stays_open()
    {
        e.Start(7);
        Play("wait 2.3\npress baowl\nmove 0.8 0.5 0.4\nrelease\ntap door\ntap Buttons\nwait 21\ntap cover\nwait 0.5");
        Assert.NotNull(e.Find("door"));
        // The script above taps the door as well, so later plays are compared with this count and
        // not with zero.
        int closes = heard.Plays("DoorCloseSound");
        var arrow = e.Find("arrow")!.LocalPosition;
        // If the first tap shut the door and the second opened it again, the door checks below
        // would still pass; the unchanged sound count rules that out.
        Play("tap door\nwait 0.6\ntap door\nwait 0.6");
        Assert.NotNull(e.Find("door"));
        Assert.Null(e.Find("DoorClosed"));
        Assert.Equal(closes, heard.Plays("DoorCloseSound"));
        Assert.Equal(arrow, e.Find("arrow")!.LocalPosition);
    }

    // The shipped stove playthrough up to the stirring, or up to the lighter.
    private void Stove(string upTo)
    {
        e.Start(4);
        var script = File.ReadAllText(Path.Combine(TestContent.Root, "playthroughs", "stove.play"));
        // The start line is cut out because the screen is already running. A marker missing from
        // the file gives -1 and the slice throws, so a changed heading cannot run the wrong part
        // unnoticed.
        script = script[..script.IndexOf(upTo, StringComparison.Ordinal)].Replace("start 4\n", "");
        Play(script);
    }

    [Fact]
    public void A_lighter_grabbed_again_at_once_is_lit_while_held()
    {
        Stove("# The lighter");
        var lighter = e.Find("Lighter")!;
        var home = lighter.Position;
        // Other objects may be called fire too; Single throws unless exactly one belongs to the
        // lighter.
        var flame = e.FindAll("fire").Single(f => f.Parent == lighter);
        finger.Down(home);
        e.StepFrames(20);
        Assert.True(flame.ActiveSelf);
        finger.Up(after: 1);
        // Picked up again two frames after the let-go, while the button still finishes its press.
        finger.Down(home);
        finger.Slide(home + new Vector3(-0.5f, 0.3f, 0), frames: 20);
        Assert.True(flame.ActiveSelf, "dragged without its flame");
        finger.Up();
        Assert.False(flame.ActiveSelf);
    }

    [Fact]
    public void The_pan_stops_bubbling_while_the_spoon_is_out_of_it_and_when_it_is_let_go()
    {
        Stove("# Stir");
        var spoon = e.Find("Spoon")!;
        var bubbling = e.Find("Audio Source (3)")!.Sound!;
        finger.Down(spoon.Position);
        finger.Slide(new Vector3(-1.42f, -0.06f, 0), frames: 30);
        e.StepFrames(10);
        Assert.True(bubbling.IsPlaying);
        // The finger stays down from the first press to the last Up, so this is one hold that
        // leaves the pan and comes back. The sound must have stopped by the slide's last frame.
        finger.Slide(new Vector3(2f, 1.5f, 0), frames: 10);
        Assert.False(bubbling.IsPlaying, "bubbling with the spoon away");
        finger.Slide(new Vector3(-1.42f, -0.06f, 0), frames: 10);
        e.StepFrames(5);
        Assert.True(bubbling.IsPlaying);
        finger.Up();
        Assert.False(bubbling.IsPlaying, "bubbling after the let-go");
        Assert.NotNull(e.Find("Choco1"));
    }
}
