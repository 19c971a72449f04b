/*
 * Replays awkward pointer timings with the sifter and the first egg on screen 5. Screen builds a
 * fresh engine, and the small helpers set the input and then step, so the game meets each press,
 * move and release on a frame of its own. The number of frames between them is what makes each
 * case, so changing a helper's stepping changes what the tests try. Handler errors gather in the
 * engine's Errors list, which both tests require to be empty at the end.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>States that random play found the shipped game could not take, each played again
/// through the pointer on the real screen.</summary>
[Collection("GameRecord")]
public class FaultRegressionTests
{
    /// <summary>
    /// Both resets are static and come before the engine is made, so nothing they hold carries over
    /// from another test. Two frames pass before the screen is handed over.
    /// </summary>
    private static Engine Screen(int index)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(GuidedGame.ContentRoot());
        e.Start(index);
        e.StepFrames(2);
        return e;
    }

    private static void PressAt(Engine e, Vector3 world)
    {
        e.Input.PressAt(e.MainCamera.WorldToScreen(world));
        e.Step();
    }

    /// <summary>
    /// The pointer jumps there at once and then stays for the given frames; it does not glide.
    /// Twelve frames therefore means twelve frames at the target.
    /// </summary>
    private static void MoveTo(Engine e, Vector3 world, int frames = 1)
    {
        e.Input.MoveTo(e.MainCamera.WorldToScreen(world));
        e.StepFrames(frames);
    }

    private static void Release(Engine e)
    {
        e.Input.Release();
        e.Step();
    }

    [Fact]
    public void A_first_egg_flicked_into_the_bowl_before_its_press_takes_hold_leaves_the_sifter_usable()
    {
        var e = Screen(5);
        var bowl = new Vector3(0.03f, 1.32f, 0);
        PressAt(e, e.Find("fpot")!.Position);
        MoveTo(e, bowl, 12);
        Release(e);
        e.StepFrames(2);

        // Gone into the bowl within two frames: the egg's button never got to take the sifter's drag.
        PressAt(e, Guide.NextStep.GrabPoint(e.Find("Egg1")!));
        // One frame for the press and one for this move, so the release comes before a slower
        // pick-up could finish.
        MoveTo(e, Guide.NextStep.GrabPoint(e.Find("EggTrigger")!));
        Release(e);
        Assert.Empty(e.FindAll("Egg1"));
        Assert.NotNull(e.Find("fpot")!.GetBehaviour<Drag>());

        // Having the drag is not enough: the sifter is carried to the bowl once more to show that
        // using it raises no error.
        PressAt(e, e.Find("fpot")!.Position);
        MoveTo(e, bowl, 30);
        Release(e);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void The_sifter_carried_by_one_finger_goes_home_when_another_takes_the_first_egg()
    {
        var e = Screen(5);
        var start = e.Find("fpot")!.Position;
        PressAt(e, start);
        MoveTo(e, new Vector3(0.03f, 1.32f, 0), 200);
        MoveTo(e, new Vector3(2.9f, -0.1f, 0));
        // Makes sure the sifter is really in use before the second finger arrives: flour is
        // flowing, or it has followed the jump to beyond x = 2.
        Assert.True(e.Find("FlourStream")!.Particles!.IsPlaying || e.Find("fpot")!.Position.X > 2);

        var input = e.Input;
        var egg = e.MainCamera.WorldToScreen(Guide.NextStep.GrabPoint(e.Find("Egg1")!));
        input.MultiTouch = true;
        // Touch 0 takes over at the pointer's present place as a finger already resting, so the
        // carry goes on while touch 1 begins on the egg.
        input.SetTouch(new LittleBaker.Platform.Input.Touch(0, input.PointerPosition, LittleBaker.Platform.Input.TouchPhase.Stationary));
        input.SetTouch(new LittleBaker.Platform.Input.Touch(1, egg, LittleBaker.Platform.Input.TouchPhase.Began));
        e.StepFrames(10);
        // The egg's press has taken the drag from the sifter, though the first finger is still
        // down.
        Assert.Null(e.Find("fpot")!.GetBehaviour<Drag>());
        input.SetTouch(new LittleBaker.Platform.Input.Touch(0, input.PointerPosition, LittleBaker.Platform.Input.TouchPhase.Ended));
        input.SetTouch(new LittleBaker.Platform.Input.Touch(1, egg, LittleBaker.Platform.Input.TouchPhase.Ended));
        // Both touches were marked ended without a step between, so this one frame sees them lift
        // together, along with the pointer pressed at the start.
        Release(e);

        Assert.True(Vector3.Distance(start, e.Find("fpot")!.Position) < 0.001f, $"the sifter stayed at {e.Find("fpot")!.Position}");
        Assert.False(e.Find("FlourStream")!.Particles!.IsPlaying);
        Assert.Empty(e.Errors);
    }
}
