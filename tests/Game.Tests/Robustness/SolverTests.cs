/*
 * Checks that the solver can finish the screens by real input, and that the pilot's taps and drags
 * have the shape they should. SolveScreen plays until the screen changes and gives the new
 * screen's number, or null if it did not get there; Broken holds the first rule found broken.
 * Where a test works the pilot by hand, BeforeFrame sets the input and the step after it lets the
 * game see it, in that order. The chosen cake lives in GameManager.Instance, outside any one
 * engine, so the tests share a collection and do not run side by side.
 */
using LittleBaker.Game.Guide;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>The solver on its own: from the title, screen after screen, round to where the finale
/// leads, through real input only.</summary>
[Collection("GameRecord")]
public class SolverTests
{
    /// <summary>
    /// Both cakes with both ways out of the finale: playing again leads to screen 1, otherwise to
    /// the title, screen 0.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(2, false, 0)]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 1)]
    public void The_solver_plays_every_screen_from_its_start_round_the_game(int cake, bool playAgain, int endsOn)
    {
        var game = new GuidedGame(choices: new GuideChoices(cake, playAgain));
        game.Engine.Start(0);
        var visited = new List<int> { 0 };
        // Eleven solves leave screens 0 to 10 once each; with the starting 0 that makes twelve
        // entries.
        for (int i = 0; i < 11; i++)
        {
            var reached = game.SolveScreen(maxSeconds: 90);
            // Looked at before the result, so that a broken rule is reported as itself and not as
            // an unfinished screen.
            Assert.True(game.Broken == null, game.Broken);
            Assert.True(reached != null, $"the solver could not finish screen {game.Engine.CurrentScreen} (after {string.Join(",", visited)})");
            visited.Add(reached!.Value);
        }
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, endsOn], visited);
        Assert.Empty(game.Engine.Errors);
        Assert.True(game.Pictures.Total == 0, game.Pictures.First);
        // The choice must have lasted through the whole round.
        Assert.Equal(cake, LittleBaker.Game.Frame.GameManager.Instance.cake);
    }

    /// <summary>Each screen loaded on its own, as a tool or a test would; the serving screen and the
    /// finale need the decorated cake and are only reached through the decorating screen.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_solver_finishes_a_screen_loaded_on_its_own(int screen)
    {
        var game = new GuidedGame();
        game.Engine.Start(screen);
        var reached = game.SolveScreen(maxSeconds: 90);
        Assert.True(game.Broken == null, game.Broken);
        Assert.Equal(screen + 1, reached);
        // Screen 9 has just loaded, and exactly one cake must have come across with it: neither
        // lost nor doubled.
        if (screen == 8) Assert.Single(game.Engine.FindAll("cake"));
    }

    /// <summary>
    /// Works the pilot frame by frame, since a gesture two frames long can only be checked between
    /// its frames.
    /// </summary>
    [Fact]
    public void A_tap_is_a_press_and_a_release_one_frame_apart_at_the_middle_of_the_collider()
    {
        var game = new GuidedGame();
        game.Engine.Start(0);
        game.Engine.StepFrames(2);
        var play = game.Engine.Find("btnPlay")!;
        game.Pilot.Begin(GuideStep.Tap("btnPlay"));
        game.Pilot.BeforeFrame();
        Assert.True(game.Engine.Input.PrimaryWentDown);
        // Worked out before the next step, while the button is still where the pilot aimed; it may
        // be moving.
        var expected = game.Engine.MainCamera.WorldToScreen(NextStep.GrabPoint(play));
        Assert.True(Vector2.Distance(expected, game.Engine.Input.PointerPosition) < 0.01f);
        game.Step();
        // The second call lifts the pointer, and the pilot is free only once a step has followed.
        game.Pilot.BeforeFrame();
        Assert.True(game.Engine.Input.PrimaryWentUp);
        game.Step();
        Assert.False(game.Pilot.Busy);
    }

    [Fact]
    public void A_drag_moves_the_pointer_at_the_given_pace_and_holds_before_letting_go()
    {
        var game = new GuidedGame();
        // Starting at screen 6 passes over the earlier screens, so the cake is set by hand, before
        // the load.
        GameManager_Cake(1);
        game.Engine.Start(6);
        game.Engine.StepFrames(30);
        var step = NextStep.For(game.Engine);
        Assert.NotNull(step);
        Assert.Equal(StepKind.Drag, step!.Value.Kind);
        Assert.Equal("Red baowl", step.Value.ObjectName);
        game.Pilot.Begin(step.Value);
        var cam = game.Engine.MainCamera;
        // Empty until the first frame has placed the pointer, so the jump to the grab point is not
        // measured as part of the drag.
        Vector2? last = null;
        float longest = 0;
        int frames = 0;
        // The cap, ten seconds at 60 frames a second, turns a drag that never ends into a failed
        // assertion instead of a hang.
        while (game.Pilot.Busy && frames++ < 600)
        {
            game.Pilot.BeforeFrame();
            var now = game.Engine.Input.PointerPosition;
            if (last is { } l) longest = Math.Max(longest, Vector2.Distance(l, now));
            last = now;
            game.Step();
        }
        Assert.False(game.Pilot.Busy);
        // 6 world units a second is 6 * 90 px a second at the design size: 9 px a frame at most.
        Assert.InRange(longest, 1f, 9.01f);
        // Reaching the end is not enough: the log must show that the drag set off the pour.
        Assert.True(game.Engine.Log.Contains("Trigger PourTarget"));
        Assert.Empty(game.Engine.Errors);
    }

    /// <summary>States a child leaves behind, each set up through the pointer or the back key; the
    /// solver must finish the screen from there.</summary>
    public static TheoryData<string> LeftStates() =>
        new() { "leave card shown", "left burner lit first", "first egg flicked in", "oven door tapped again over the cake", "cake out and door tapped again", "decorating tabs pressed quickly", "mixer partly covered" };

    /// <summary>
    /// Each case sets up its state and, where it can, asserts that the state is really there, so
    /// that the solver is not merely given an untouched screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeftStates))]
    public void The_solver_finishes_a_screen_from_a_state_a_child_left(string state)
    {
        var game = new GuidedGame();
        var e = game.Engine;
        switch (state)
        {
            case "leave card shown":
                e.Start(0);
                e.StepFrames(30);
                // Held for ten frames, then thirty more for the card to come into view.
                e.Input.BackHeld = true;
                e.StepFrames(10);
                e.Input.BackHeld = false;
                e.StepFrames(30);
                Assert.True(NextStep.InView(e.Find("ExitDialog")!.Position));
                break;
            case "left burner lit first":
                e.Start(4);
                e.StepFrames(2);
                foreach (var name in (string[])["ExuateButton", "Buttons", "Buttons1"]) Tap(game, name);
                // Taken before the press, because the moves start from this point and the lighter
                // itself follows the pointer.
                var lighter = e.Find("Lighter")!.Position;
                Press(game, lighter);
                game.Engine.StepFrames(15);
                // Under the right burner, then up into the left one.
                Move(game, lighter, new Vector3(-1.76f, -2.55f, 0));
                Move(game, new Vector3(-1.76f, -2.55f, 0), new Vector3(-1.76f, -0.8f, 0));
                Release(game);
                // The lighter, flying off once the left burner is lit, may light the right one on its way.
                Assert.NotNull(e.Find("fir2"));
                // With its Drag gone the lighter cannot be picked up again, so the solver has to
                // manage without it.
                Assert.Null(e.Find("Lighter")!.GetBehaviour<LittleBaker.Game.Interaction.Drag>());
                break;
            case "first egg flicked in":
                e.Start(5);
                e.StepFrames(2);
                // The pot is carried into place first, at an ordinary pace; only the egg is
                // flicked.
                Press(game, e.Find("fpot")!.Position);
                Move(game, e.Find("fpot")!.Position, new Vector3(0.03f, 1.32f, 0));
                game.Engine.StepFrames(10);
                Release(game);
                e.StepFrames(2);
                Press(game, NextStep.GrabPoint(e.Find("Egg1")!));
                // From the egg to its target in a single frame, with nothing seen in between, and
                // let go in the next.
                e.Input.MoveTo(e.MainCamera.WorldToScreen(NextStep.GrabPoint(e.Find("EggTrigger")!)));
                game.Step();
                Release(game);
                // The egg has gone, so the flick did count.
                Assert.Empty(e.FindAll("Egg1"));
                break;
            case "mixer partly covered":
            {
                e.Start(5);
                // The solver plays for up to a minute of game time, until its next step is to drag
                // the mixer.
                for (int i = 0; i < 60 * 60 && !(NextStep.For(e) is { Kind: StepKind.Drag, ObjectName: "Mixer" }); i++) game.GuidedStep();
                // The pilot may still be in the middle of a gesture; it finishes before the cover
                // is put down.
                while (game.Pilot.Busy) { game.Pilot.BeforeFrame(); game.Step(); }
                // Something lying over the middle of the mixer, nearer than it, as a sifter left
                // there by a second finger once did: only the mixer's lower end shows.
                var mixer = e.Find("Mixer")!;
                var cover = e.CreateObject("Cover");
                // Half a unit up and 1.6 high, the cover reaches from 0.3 below the mixer's
                // position to 1.3 above it, which leaves the lower end free.
                cover.Position = mixer.Position + new Vector3(0, 0.5f, -1);
                cover.Collider = new LittleBaker.Platform.Physics.BoxCollider { Size = new Vector3(2f, 1.6f, 0.2f) };
                e.Step();
                var middle = e.MainCamera.ScreenPointToRay(e.MainCamera.WorldToScreen(NextStep.GrabPoint(mixer)));
                // Proves that a press at the usual grab point would meet the cover, so the solver
                // has to find another spot.
                Assert.True(e.Physics.Raycast(middle, out var covered) && covered.Collider.Owner == cover);
                break;
            }
            case "decorating tabs pressed quickly":
                e.Start(8);
                e.StepFrames(2);
                // Tabs pressed while the panel before is still on its way: the last one asked for
                // comes in, alone.
                foreach (var tab in (string[])["Tab1", "Tab2"])
                {
                    // Not the Tap helper, whose wait of 40 frames would let the first panel get
                    // further in before the second tab is pressed.
                    game.Pilot.Begin(GuideStep.Tap(tab));
                    while (game.Pilot.Busy) { game.Pilot.BeforeFrame(); game.Step(); }
                    e.StepFrames(20);
                }
                e.StepFrames(90);
                // The base panel has arrived and the cream panel is back out at the side.
                Assert.Equal(-3.8f, e.Find("BoxBase")!.LocalPosition.X, 3);
                Assert.Equal(-8f, e.Find("BoxCream")!.LocalPosition.X, 3);
                break;
            case "oven door tapped again over the cake":
            case "cake out and door tapped again":
                e.Start(7);
                // Two cases share the set-up: one stops with the cake out of the oven and the next
                // button in view, the other with the baked cake still to be dragged.
                bool cakeOut = state.StartsWith("cake out");
                for (int i = 0; i < 60 * 60; i++)
                {
                    // Looked at only while the pilot is idle, so the extra tap on the door never
                    // cuts into a gesture. The timer at 0 means that baking is over.
                    if (!game.Pilot.Busy && e.Find("Timer")!.Text!.Value == "0" && e.Find("door") != null
                        && (cakeOut ? e.Find("CakeTarget") != null && e.FindAll("baowl1").Count == 1 && NextStep.InView(e.Find("NextButton")!.Position)
                                    : e.FindAll("baowl1").Any(o => o.ActiveInHierarchy && o.GetBehaviour<LittleBaker.Game.Interaction.Drag>() != null)))
                        break;
                    game.GuidedStep();
                }
                e.StepFrames(30);
                Tap(game, "door");
                // The tap must not have shut the door.
                Assert.Null(e.Find("DoorClosed"));
                break;
        }
        // Anything broken by the set-up shows here, before the solver could be blamed for it.
        Assert.True(game.Broken == null, game.Broken);
        int from = e.CurrentScreen;
        var reached = game.SolveScreen(maxSeconds: 90);
        Assert.True(game.Broken == null, game.Broken);
        Assert.True(reached == from + 1, $"{state}: the solver did not finish screen {from}; state: {game.Describe()}");
    }

    /// <summary>
    /// Waits 40 frames after the tap, so that what the button starts has time to happen before the
    /// next action.
    /// </summary>
    private static void Tap(GuidedGame game, string name)
    {
        game.Pilot.Begin(GuideStep.Tap(name));
        while (game.Pilot.Busy)
        {
            game.Pilot.BeforeFrame();
            game.Step();
        }
        game.Engine.StepFrames(40);
    }

    /// <summary>
    /// Steps once, so the game sees the press at this point before any movement.
    /// </summary>
    private static void Press(GuidedGame game, Vector3 world)
    {
        game.Engine.Input.PressAt(game.Engine.MainCamera.WorldToScreen(world));
        game.Step();
    }

    /// <summary>
    /// The first frame is already one step along and the last lands exactly on the end point. Over
    /// 40 frames, a move of 1.75 units goes about 0.04 a frame.
    /// </summary>
    private static void Move(GuidedGame game, Vector3 from, Vector3 to, int frames = 40)
    {
        for (int i = 1; i <= frames; i++)
        {
            game.Engine.Input.MoveTo(game.Engine.MainCamera.WorldToScreen(Vector3.Lerp(from, to, i / (float)frames)));
            game.Step();
        }
    }

    /// <summary>
    /// The step lets the game see the release at the pointer's last position.
    /// </summary>
    private static void Release(GuidedGame game)
    {
        game.Engine.Input.Release();
        game.Step();
    }

    private static void GameManager_Cake(int cake) => LittleBaker.Game.Frame.GameManager.Instance.cake = cake;
}
