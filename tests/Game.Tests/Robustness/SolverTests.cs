using LittleBaker.Game.Guide;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>The solver on its own: from the title, screen after screen, round to where the finale
/// leads, through real input only.</summary>
[Collection("GameRecord")]
public class SolverTests
{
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
        for (int i = 0; i < 11; i++)
        {
            var reached = game.SolveScreen(maxSeconds: 90);
            Assert.True(game.Broken == null, game.Broken);
            Assert.True(reached != null, $"the solver could not finish screen {game.Engine.CurrentScreen} (after {string.Join(",", visited)})");
            visited.Add(reached!.Value);
        }
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, endsOn], visited);
        Assert.Empty(game.Engine.Errors);
        Assert.Equal(cake, LittleBaker.Game.Frame.GameManager.Instance.cake);
    }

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
        var expected = game.Engine.MainCamera.WorldToScreen(NextStep.GrabPoint(play));
        Assert.True(Vector2.Distance(expected, game.Engine.Input.PointerPosition) < 0.01f);
        game.Step();
        game.Pilot.BeforeFrame();
        Assert.True(game.Engine.Input.PrimaryWentUp);
        game.Step();
        Assert.False(game.Pilot.Busy);
    }

    [Fact]
    public void A_drag_moves_the_pointer_at_the_given_pace_and_holds_before_letting_go()
    {
        var game = new GuidedGame();
        GameManager_Cake(1);
        game.Engine.Start(6);
        game.Engine.StepFrames(30);
        var step = NextStep.For(game.Engine);
        Assert.NotNull(step);
        Assert.Equal(StepKind.Drag, step!.Value.Kind);
        Assert.Equal("Red baowl", step.Value.ObjectName);
        game.Pilot.Begin(step.Value);
        var cam = game.Engine.MainCamera;
        Vector2? last = null;
        float longest = 0;
        int frames = 0;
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
        Assert.True(game.Engine.Log.Contains("Trigger PourTarget"));
        Assert.Empty(game.Engine.Errors);
    }

    private static void GameManager_Cake(int cake) => LittleBaker.Game.Frame.GameManager.Instance.cake = cake;
}
