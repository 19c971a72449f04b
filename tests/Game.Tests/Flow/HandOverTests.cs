/*
 * Drives a full engine over the shipped content to check how one recipe screen hands over to the
 * next. Each test starts a screen with At, then sends the live screen script its handler name, or
 * taps the button through the input, and steps frames until CurrentScreen changes. Delays are
 * counted in whole frames, so a load that slips by a single frame fails. The later tests follow
 * the cake across several screens and check where it ends.
 */
using LittleBaker.Game;
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Flow;

/// <summary>The next buttons of the recipe screens, on the shipped content: the level-complete
/// effect at the press, the next screen exactly 2 s later (direct form) or 6 s later (waiting form).</summary>
[Collection("GameRecord")]
public class HandOverTests
{
    /// <summary>
    /// Both static resets come before the engine is built, so nothing left by an earlier test
    /// reaches this one. One frame is stepped so that handlers are sent to a screen that has
    /// already run.
    /// </summary>
    private static Engine At(int screen)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(TestContent.Root);
        e.Start(screen);
        e.StepFrames(1);
        return e;
    }

    /// <summary>
    /// Single makes this strict: it throws when no live behaviour has that type name, and also when
    /// several do.
    /// </summary>
    private static SceneObject ScriptOwner(Engine e, string type) =>
        e.AllBehaviours.Single(b => b.GetType().Name == type && !b.IsRemoved).Owner;

    /// <summary>Frames from the press until the screen index changes.</summary>
    private static int FramesToNextScreen(Engine e, int limit = 1000)
    {
        int start = e.CurrentScreen;
        // The check follows the step, so a change during the first frame returns 1, and a 2 s
        // delay returns 120. Running out of frames gives -1, which no expected count equals.
        for (int i = 1; i <= limit; i++)
        {
            e.StepFrames(1);
            if (e.CurrentScreen != start) return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(3, "Scene2", "Nextbtn", 4, 6.0)]
    [InlineData(4, "Scene3", "nxtbtn", 5, 2.0)]
    [InlineData(5, "Scene4", "nxtbtn", 6, 6.0)]
    [InlineData(6, "Scene5", "nxtbtn", 7, 2.0)]
    [InlineData(7, "Scene6", "nxtbtn", 8, 6.0)]
    [InlineData(8, "Scene7", "Nxtbtn", 9, 2.0)]
    public void The_next_button_plays_the_level_effect_at_once_and_loads_the_next_screen_on_time(int screen, string script, string handler, int next, double seconds)
    {
        var e = At(screen);
        var owner = ScriptOwner(e, script);
        // Read before the press, so the announced time and the frame count are measured from the
        // same moment.
        double pressed = e.Time;
        owner.SendCall(handler);
        Assert.True(e.Find("lvlcmp")!.Particles!.IsPlaying);
        // What a host draws its screen change around is the frame the load really comes.
        var told = owner.GetBehaviour<ScreenScript>()!.HandOverEndsAt;
        Assert.Contains(e.Find("levelCmp")!.Sound!.Clip, new[] { "level-complete" });
        int frames = FramesToNextScreen(e);
        Assert.Equal(next, e.CurrentScreen);
        // The call is due at the press time + the delay, so it lands on that frame exactly.
        Assert.Equal((int)Math.Round(seconds * 60), frames);
        // The announced time was read right after the press, before any frame ran, so these lines
        // hold a prediction against the moment the load came.
        Assert.NotNull(told);
        Assert.Equal(e.Time, told.Value, 1e-6);
        Assert.Equal(pressed + seconds, told.Value, 1e-6);
        Assert.Empty(e.Errors);
    }

    [Theory]
    [InlineData(3, "NextButton")]
    [InlineData(6, "NextButton")]
    public void The_pressed_next_button_pops_away_and_a_second_tap_there_plays_no_second_fanfare(int screen, string button)
    {
        var e = At(screen);
        var heard = new ScreenRecorder(e);
        LittleBaker.Platform.Scripting.ObserverGroup.Attach(e, heard);
        var next = e.Find(button)!;
        // Enabling the collider and moving the button to x 0, y 0 lets a tap reach it without the
        // screen's steps being played; its depth is kept.
        next.Collider!.Enabled = true;
        next.Position = new Vector3(0, 0, next.Position.Z);
        var at = e.MainCamera.WorldToScreen(next.Position);
        // Press and release each get a frame of their own, so the engine sees the input down in
        // one frame and up in the next. Both taps use the point computed once above, whatever the
        // button's size by then.
        void Tap()
        {
            e.Input.PressAt(at);
            e.StepFrames(1);
            e.Input.Release();
            e.StepFrames(1);
        }
        Tap();
        e.StepFrames(8);
        Assert.Equal(1, heard.Plays("levelCmp"));
        e.StepSeconds(ScreenScript.PopSeconds);
        Assert.True(next.LocalScale.X < 0.01f, $"the button is still {next.LocalScale.X} of its size");
        Tap();
        e.StepFrames(8);
        Assert.Equal(1, heard.Plays("levelCmp"));
        // Down and pressed of the first tap only.
        Assert.Equal(2, heard.Heard(button));
        Assert.Empty(e.Errors);
    }

    [Theory]
    [InlineData(4, "Scene3", "nxtbtn")]
    [InlineData(5, "Scene4", "nxtbtn")]
    public void A_second_press_before_the_change_loads_the_next_screen_once(int screen, string script, string handler)
    {
        var e = At(screen);
        var owner = ScriptOwner(e, script);
        owner.SendCall(handler);
        // 30 frames are 0.5 s, short of both delays (2 s from screen 4, 6 s from screen 5), so the
        // second press falls while the first is still pending.
        e.StepFrames(30);
        owner.SendCall(handler);
        FramesToNextScreen(e);
        // Read after the first change. The 8 s that follow outlast the longer delay, so a load
        // queued by the second press would raise the count.
        int loads = e.ScreenLoads;
        e.StepSeconds(8);
        Assert.Equal(screen + 1, e.CurrentScreen);
        Assert.Equal(loads, e.ScreenLoads);
    }

    [Fact]
    public void The_cake_is_carried_from_decorating_through_serving_to_the_finale_and_removed_by_home()
    {
        var e = At(8);
        ScriptOwner(e, "Scene7").SendCall("Nxtbtn");
        FramesToNextScreen(e);
        Assert.Equal(9, e.CurrentScreen);
        Assert.Single(e.FindAll("cake"));
        e.StepSeconds(1);
        ScriptOwner(e, "Scene8").SendCall("okBtn");
        // 360 frames are 6 s at 60 frames a second.
        Assert.Equal(360, FramesToNextScreen(e));
        Assert.Equal(10, e.CurrentScreen);
        // Exactly one cake shows that the carried one is not doubled by the load, and the null
        // parent that it stands at the top level of the scene.
        var cake = Assert.Single(e.FindAll("cake"));
        Assert.Null(cake.Parent);
        ScriptOwner(e, "Scene9").SendCall("homebtn");
        e.StepFrames(1);
        Assert.Equal(0, e.CurrentScreen);
        Assert.Empty(e.FindAll("cake"));
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Home_on_the_serving_screen_ends_the_carried_cake_with_the_screen()
    {
        // Leaves from screen 9 without okBtn, so the cake has to be removed on a path that never
        // reaches the finale.
        var e = At(8);
        ScriptOwner(e, "Scene7").SendCall("Nxtbtn");
        FramesToNextScreen(e);
        e.StepSeconds(1);
        ScriptOwner(e, "Scene8").SendCall("homebtn");
        e.StepFrames(1);
        Assert.Equal(0, e.CurrentScreen);
        Assert.Empty(e.FindAll("cake"));
    }
}
