/*
 * Plays from decorating through serving into the finale, so that the cake is one really carried
 * over, and then checks the reveal against the clock. Finale does the playing and returns the
 * engine, a recorder and the arrival time. The test is a single timeline in which each group of
 * assertions relies on the steps before it: nothing yet, the reveal, the zoom toward the cake, the
 * whole view again, and last the buttons.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Game.Tests.Frame;

/// <summary>The finale's reveal on the shipped content, with a cake carried in from decorating:
/// it comes as the cake lands, once, and the view is whole again before the buttons arrive.</summary>
[Collection("GameRecord")]
public class FinaleRevealTests
{
    private static (Engine E, ScreenRecorder Heard, double Start) Finale()
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(TestContent.Root);
        e.Start(8);
        e.StepFrames(1);
        e.AllBehaviours.Single(b => b.GetType().Name == "Scene7").Owner.SendCall("Nxtbtn");
        while (e.CurrentScreen != 9) e.StepFrames(1);
        e.StepSeconds(1);
        e.AllBehaviours.Single(b => b.GetType().Name == "Scene8" && !b.IsRemoved).Owner.SendCall("okBtn");
        while (e.CurrentScreen != 10) e.StepFrames(1);
        // Attached only once screen 10 is there, so its counts leave out sounds from the earlier
        // screens.
        var heard = new ScreenRecorder(e);
        ObserverGroup.Attach(e, heard);
        return (e, heard, e.Time);
    }

    [Fact]
    public void The_reveal_comes_as_the_cake_lands_and_the_view_is_whole_before_the_buttons()
    {
        var (e, heard, start) = Finale();
        var cake = e.Find("cake")!;
        var reveal = e.Find("Reveal")!.GetBehaviour<FinaleReveal>()!;
        // The camera's size and place are read before any step, as the reference for the zoom and
        // for its exact return.
        float halfHeight = e.MainCamera.HalfHeight;
        var home = e.MainCamera.Position;

        // 1.95 s and the 0.1 s that follows lie on either side of the 2 s mark.
        e.StepSeconds(1.95);
        Assert.False(reveal.Revealed);
        Assert.Equal(0, heard.Plays("RevealSting"));
        Assert.Equal(Vector3.Zero, e.Find("RevealGlow")!.LocalScale);

        e.StepSeconds(0.1);
        Assert.True(reveal.Revealed);
        Assert.Equal(new Vector2(-3.148312f, -2.086369f), new Vector2(cake.Position.X, cake.Position.Y));
        Assert.Equal(1, heard.Plays("RevealSting"));
        Assert.Equal(1, heard.Plays("RevealCheer"));
        Assert.True(e.Find("RevealBurstLeft")!.Particles!.IsPlaying);
        Assert.True(e.Find("RevealBurstRight")!.Particles!.IsPlaying);

        e.StepSeconds(1.2);
        Assert.True(e.MainCamera.HalfHeight < halfHeight * 0.85f, $"half-height {e.MainCamera.HalfHeight}");
        // Leaning toward the cake, on the left and low, and never past the whole view's edge.
        Assert.True(e.MainCamera.Position.X < home.X && e.MainCamera.Position.Y < home.Y);
        // The room a zoomed view has to move sideways inside the whole one. With half-heights of 4
        // and 3.2 and an aspect of 16:9 it is 0.8 x 1.78, about 1.42.
        float roomX = (halfHeight - e.MainCamera.HalfHeight) * e.MainCamera.Aspect;
        Assert.True(Math.Abs(e.MainCamera.Position.X - home.X) <= roomX + 1e-4f);
        Assert.True(e.Find("RevealGlow")!.LocalScale.X > 0.9f);

        // Steps to 4.7 s after arrival, whatever has been stepped so far: 3.25 s have gone, so
        // about 1.45 s remain.
        e.StepSeconds(4.7 - (e.Time - start));
        Assert.Equal(halfHeight, e.MainCamera.HalfHeight);
        Assert.Equal(home, e.MainCamera.Position);
        Assert.Equal(0, heard.Plays("a1"));
        // The baker has cheered the reveal and waves now.
        var arm = e.Find("CompanionArm")!;
        var angles = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            e.StepFrames(1);
            angles.Add(arm.LocalEulerAngles.Z);
        }
        Assert.All(angles, a => Assert.InRange(a, -58.5f, -19.5f));
        // The range above would also pass an arm held still; a spread of more than 20 degrees
        // within half a second shows that it moves.
        Assert.True(angles.Max() - angles.Min() > 20, "the arm does not wave");

        e.StepSeconds(6.1 - (e.Time - start));
        Assert.Equal(1, heard.Plays("a1"));
        Assert.True(Vector2.Distance(new Vector2(3.79f, 0.7f), new Vector2(e.Find("ButtonGroup")!.Position.X, e.Find("ButtonGroup")!.Position.Y)) < 1e-4f);
        // Counted again at the end, so a reveal that repeated after the first check would show.
        Assert.Equal(1, heard.Plays("RevealSting"));
        Assert.Empty(e.Errors);
    }
}
