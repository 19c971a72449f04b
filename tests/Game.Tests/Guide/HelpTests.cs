/*
 * Tests the help that performs the next step for the child by moving the pointer itself.
 * HelpedGame runs the game with GuideHelp attached; a request first sets Asked, and Acting follows
 * once a step is being carried out. The first tests let help finish whole screens, from their
 * start or from the state random play left. The others cover the button, the screens where help is
 * refused, a request that cannot be met, and whether the button can be reached.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Game.Guide;
using LittleBaker.Game.Tests.Frame;
using LittleBaker.Game.Tests.Robustness;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Guiding;

/// <summary>The "do the next step" help: Space or the help button, performed through the pointer.</summary>
[Collection("GameRecord")]
public class HelpTests
{
    /// <summary>
    /// The time limit passed to HelpThrough for one screen; running out of it is reported as a
    /// failure.
    /// </summary>
    private const double ScreenLimit = 90;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Help_alone_finishes_every_working_screen_from_its_start_to_the_finale(int cake)
    {
        var h = new HelpedGame(4, cake: cake);
        var visited = new List<int> { 4 };
        // Help is asked for screen by screen until the finale, 10, is reached. A null result means
        // the screen was not finished.
        while (h.Engine.CurrentScreen is >= 4 and <= 9)
        {
            var reached = h.HelpThrough(ScreenLimit);
            // Broken is passed as the message too, so a failed run prints its reason.
            Assert.True(h.Game.Broken == null, h.Game.Broken);
            Assert.True(reached != null, $"help could not finish screen {h.Engine.CurrentScreen} (after {string.Join(",", visited)})");
            visited.Add(reached!.Value);
        }
        // The exact list also catches a screen that was skipped or visited twice.
        Assert.Equal([4, 5, 6, 7, 8, 9, 10], visited);
        Assert.Empty(h.Engine.Errors);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Help_finishes_the_screen_from_whatever_random_play_left(int seed)
    {
        // The seed fixes the cake, the play times and the random player, so a failing case can be
        // repeated. Next(2) gives 0 or 1, hence cake 1 or 2.
        var rng = new Random(seed);
        var h = new HelpedGame(4, seed, cake: 1 + rng.Next(2));
        var child = new RandomPlayer(h.Game, seed);
        var failures = new List<string>();
        while (h.Engine.CurrentScreen is >= 4 and <= 9 && failures.Count == 0)
        {
            int screen = h.Engine.CurrentScreen;
            // The child plays without help; a new screen it reached is taken from its start.
            child.Play(2 + rng.NextDouble() * 10);
            if (h.Game.Broken != null) { failures.Add($"screen {screen}, random play: {h.Game.Broken}; {child.Recent}"); break; }
            // Random play may have pressed its way to quitting, which ends the run without
            // counting as a failure.
            if (h.Engine.QuitRequested) break;
            // The child moved to another screen by itself, so there is nothing left for help to
            // finish here.
            if (h.Engine.CurrentScreen != screen) continue;
            var reached = h.HelpThrough(ScreenLimit);
            if (h.Game.Broken != null) failures.Add($"screen {screen}, help: {h.Game.Broken}; after {child.Recent}");
            else if (reached == null) failures.Add($"help could not finish screen {screen} after: {child.Recent}");
        }
        // The message lists the recent random moves that led to the stuck state.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Empty(h.Engine.Errors);
    }

    [Fact]
    public void A_lift_on_the_help_button_asks_for_help_and_the_help_then_drives_the_pointer()
    {
        var h = new HelpedGame(6);
        h.StepSeconds(1);
        var button = h.Engine.Find("HelpButton");
        Assert.NotNull(button);
        var at = h.Engine.MainCamera.WorldToScreen(NextStep.GrabPoint(button!));
        h.Engine.Input.PressAt(at);
        h.Step();
        // Holding the button down asks for nothing; only the lift does.
        Assert.False(h.Help.Asked);
        h.StepSeconds(0.2);
        h.Engine.Input.Release();
        // The button shrinks back before it calls.
        h.StepSeconds(0.15);
        // Depending on the frame, the request is either still waiting or already being carried
        // out.
        Assert.True(h.Help.Asked || h.Help.Acting);
        h.StepSeconds(0.1);
        Assert.True(h.Help.Acting);
        // The bowl goes to the tin through the pointer, followed by the hand.
        var bowl = h.Engine.Find("Red baowl")!;
        var start = bowl.Position;
        h.StepSeconds(1.2);
        // Help works through the ordinary input, so the pointer must count as held while the bowl
        // moves. The hand's tip has to stay within 0.1 units of it.
        Assert.True(h.Engine.Input.PrimaryHeld);
        Assert.NotEqual(start, bowl.Position);
        var pose = h.Help.Hand.Pose;
        Assert.NotNull(pose);
        var pointer = h.Engine.MainCamera.ScreenToWorld(new Vector3(h.Engine.Input.PointerPosition, 0));
        Assert.True(Vector2.Distance(new Vector2(pose!.Value.Tip.X, pose.Value.Tip.Y), new Vector2(pointer.X, pointer.Y)) < 0.1f);
        Assert.Equal(1f, pose.Value.Press);
        Assert.Empty(h.Engine.Errors);
    }

    /// <summary>
    /// On these screens the request is refused at once, so Asked is false straight after Ask and
    /// nothing starts later.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Help_is_not_given_outside_the_working_screens(int screen)
    {
        var h = new HelpedGame(screen);
        h.StepSeconds(3);
        h.Help.Ask();
        Assert.False(h.Help.Asked);
        h.StepSeconds(1);
        Assert.False(h.Help.Acting);
        Assert.Equal(screen, h.Engine.CurrentScreen);
    }

    [Fact]
    public void Help_asked_for_while_nothing_can_be_done_waits_a_while_then_lets_go()
    {
        var e = new Engine();
        GameManager.ResetForTests();
        // An empty screen 5 is one where help may be asked for but where no step can be found.
        e.Screens.Register(5, _ => { });
        e.Start(5);
        var help = GuideHelp.Attach(e);
        help.Ask();
        Assert.True(help.Asked);
        // Steps at 60 frames a second to half a second before the patience runs out, then for one
        // more second, which ends half a second after it. BeforeFrame is called by hand before
        // each Step, because no HelpedGame drives this bare engine.
        for (int i = 0; i < (int)((GuideHelp.PatienceSeconds - 0.5) * 60); i++) { help.BeforeFrame(Engine.FixedStep); e.Step(); }
        Assert.True(help.Asked);
        for (int i = 0; i < 60; i++) { help.BeforeFrame(Engine.FixedStep); e.Step(); }
        Assert.False(help.Asked);
        Assert.False(help.Acting);
    }

    [Fact]
    public void The_help_button_without_help_attached_only_leaves_a_log_line()
    {
        // No GuideHelp is attached to this engine, so the button must cope with finding none.
        var e = new Engine();
        e.Screens.Register(4, eng =>
        {
            var o = eng.CreateObject("HelpButton");
            o.Collider = new BoxCollider { Size = new Vector3(1, 1, 0.2f) };
            o.AddBehaviour<HelpButton>();
        });
        e.Start(4);
        e.StepFrames(2);
        e.Click(e.Px(0, 0));
        Assert.True(e.Log.Contains("help: not available here"));
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void A_finger_slid_off_the_help_button_before_lifting_asks_for_nothing()
    {
        var h = new HelpedGame(5);
        var button = h.Engine.Find("HelpButton")!;
        h.Engine.Input.PressAt(h.Engine.MainCamera.WorldToScreen(NextStep.GrabPoint(button)));
        h.Step();
        // The finger leaves the button while still held, so the later lift happens away from it.
        h.Engine.Input.MoveTo(h.Engine.MainCamera.WorldToScreen(new Vector3(0, 0, 0)));
        h.StepSeconds(0.2);
        h.Engine.Input.Release();
        h.StepSeconds(0.5);
        Assert.False(h.Help.Asked);
        Assert.False(h.Help.Acting);
        // The button must also return to its normal size, although no call was made.
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_working_screen_has_the_help_button_in_view_and_uncovered(int screen)
    {
        var h = new HelpedGame(screen);
        h.StepSeconds(1);
        var button = h.Engine.Find("HelpButton");
        Assert.NotNull(button);
        var middle = NextStep.GrabPoint(button!);
        Assert.True(NextStep.InView(middle));
        // A ray through the button's middle must hit the button itself first; anything lying over
        // it would be returned instead.
        var ray = h.Engine.MainCamera.ScreenPointToRay(h.Engine.MainCamera.WorldToScreen(middle));
        Assert.True(h.Engine.Physics.Raycast(ray, out var hit));
        Assert.Same(button, hit.Collider.Owner);
    }
}
