using LittleBaker.Game.Frame;
using LittleBaker.Game.Guide;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.QuickHands;

/// <summary>The shipped batter screen with quick hands: the first egg flicked into the bowl
/// before its button could answer, the sifter tried again afterwards, and the arrow while eggs
/// fly and crack.</summary>
[Collection("GameRecord")]
public class BatterTests
{
    private static readonly Vector3 ArrowAtEggs = new(2.67f, 2.28f, 0);
    private static readonly Vector3 OutOfView = new(20, 20, 20);

    private readonly Engine e;
    private readonly Finger finger;

    public BatterTests()
    {
        GameManager.ResetForTests();
        e = GameSetup.CreateEngine(TestContent.Root);
        e.Start(5);
        e.StepFrames(2);
        finger = new Finger(e);
        // Flour first: the sifter held over the bowl hands the first egg its drag.
        var pot = e.Find("fpot")!.Position;
        finger.Down(pot);
        finger.Slide(new Vector3(0.03f, 1.32f, 0));
        e.StepFrames(10);
        finger.Up(after: 2);
    }

    private float Bar => e.Find("bar")!.LocalScale.X;
    private Vector3 Arrow => e.Find("arrow")!.LocalPosition;

    private void FlickFirstEgg()
    {
        finger.Down(NextStep.GrabPoint(e.Find("Egg1")!));
        e.Input.MoveTo(e.MainCamera.WorldToScreen(NextStep.GrabPoint(e.Find("EggTrigger")!)));
        e.Step();
        finger.Up(after: 6);
        Assert.Empty(e.FindAll("Egg1"));
    }

    [Fact]
    public void After_a_flicked_first_egg_the_sifter_is_done_and_the_bar_never_goes_back()
    {
        FlickFirstEgg();
        Assert.Null(e.Find("fpot")!.GetBehaviour<Drag>());

        e.StepSeconds(1.2);
        float before = Bar;
        Assert.True(before > 0.3f, $"bar at {before}");
        // The sifter tried again over the bowl: nothing moves, nothing flows, the bar stays.
        var pot = e.Find("fpot")!;
        var home = pot.Position;
        finger.Down(home);
        finger.Slide(new Vector3(0.03f, 1.32f, 0));
        float lowest = Bar;
        for (int i = 0; i < 120; i++)
        {
            e.Step();
            lowest = MathF.Min(lowest, Bar);
        }
        finger.Up();
        Assert.Equal(home, pot.Position);
        Assert.True(lowest >= before - 1e-4f, $"bar went back to {lowest}");
        Assert.Equal(0f, e.Find("FlourInPot")!.LocalScale.Y, 3);
    }

    [Fact]
    public void While_an_egg_flies_and_cracks_the_arrow_waits_then_points_at_the_next_egg()
    {
        FlickFirstEgg();
        var egg2 = e.Find("Egg2")!;
        for (int i = 0; i < 60 * 6 && egg2.GetBehaviour<Drag>() == null; i++)
        {
            Assert.Equal(OutOfView, Arrow);
            e.Step();
        }
        Assert.NotNull(egg2.GetBehaviour<Drag>());
        Assert.Equal(ArrowAtEggs, Arrow);
        Assert.True(egg2.GetBehaviour<VorelButton>()!.Enabled);
    }
}
