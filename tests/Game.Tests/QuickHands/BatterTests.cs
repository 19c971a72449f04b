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

    [Fact]
    public void An_egg_let_go_short_glides_home_without_catching_the_bowl_on_its_way_and_can_be_taken_again_midway()
    {
        var egg = e.Find("Egg1")!;
        var home = egg.Position;
        var grab = NextStep.GrabPoint(egg);
        var counter = e.Find("EggTrigger")!.GetBehaviour<LittleBaker.Game.Baking.CollisionScript4a>()!;
        // Round over the bowl's trigger and let go left of it: the way home crosses the trigger.
        var dropAt = new Vector3(-3.2f, 0.9f, 0);
        var lift = grab - home;
        finger.Down(grab);
        finger.Slide(new Vector3(home.X, 3.8f, 0) + lift, frames: 10);
        finger.Slide(new Vector3(dropAt.X, 3.8f, 0) + lift, frames: 20);
        finger.Slide(dropAt + lift, frames: 10);
        Assert.Equal(0, counter.invisbleEggsCount);
        finger.Up(after: 0);
        e.Step();
        e.Step();
        Assert.True(Vector3.Distance(egg.Position, home) > 0.5f, "it jumped home");
        // (within the egg's button growing back to size, which it does over these frames)
        var collider = NextStep.GrabPoint(egg);
        Assert.True(new Vector2(collider.X - grab.X, collider.Y - grab.Y).Length() < 0.1f, $"its collider stands at {collider}, not home at {grab}");
        e.StepSeconds(GlideHome.Seconds);
        Assert.Equal(home, egg.Position);
        Assert.Equal(0, counter.invisbleEggsCount);

        // Taken again while it glides: from home, with the finger where it pressed.
        finger.Down(grab);
        finger.Slide(new Vector3(home.X, 3.8f, 0) + lift, frames: 10);
        finger.Up(after: 0);
        e.StepFrames(3);
        Assert.True(Vector3.Distance(egg.Position, home) > 0.3f, "it jumped home");
        finger.Down(grab);
        finger.Slide(grab + new Vector3(0, 1f, 0), frames: 10);
        Assert.True(Vector3.Distance(egg.Position, (home + new Vector3(0, 1f, 0)) with { Z = 0 }) < 0.02f, $"egg at {egg.Position}");
        finger.Up();
        Assert.Equal(0, counter.invisbleEggsCount);
    }
}
