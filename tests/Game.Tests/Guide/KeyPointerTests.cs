using LittleBaker.Game.Frame;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Guiding;

/// <summary>The key and pad pointer on the shipped screens: the sticky finger carries the red bowl
/// with one press, and the pull lands a child on the thing the guiding hand would show without
/// taking them off another one they chose.</summary>
[Collection("GameRecord")]
public class KeyPointerTests
{
    private static Engine NewGame(bool sticky = false)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var engine = GameSetup.CreateEngine(TestContent.Root);
        GameSettings.For(engine).StickyFinger = sticky;
        return engine;
    }

    private static PlayRunner Play(Engine engine, string script)
    {
        var runner = new PlayRunner(engine, PlayScript.Parse(script));
        runner.RunHeadless(maxSeconds: engine.Time + 60);
        return runner;
    }

    // To the red bowl, one short press of Enter, then over to the tin and a rest there.
    private const string PourWithOnePress = """
        wait 0.5
        key right 1.333
        key down 0.733
        wait 0.3
        expect over Red baowl
        key enter 0.1
        wait 0.2
        key left 0.583
        key up 0.383
        wait 0.5
        expect log Trigger PourTarget
        """;

    [Fact]
    public void With_the_sticky_finger_one_short_press_carries_the_bowl_to_the_tin_which_takes_it_from_the_finger()
    {
        var engine = NewGame(sticky: true);
        engine.Start(6);
        var runner = Play(engine, PourWithOnePress);
        Assert.True(runner.Failure == null, runner.Failure);
        // The tin took the bowl: the finger is up again without a second press.
        Assert.False(engine.Input.PrimaryHeld);
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void With_the_sticky_finger_the_next_press_puts_down_what_is_carried()
    {
        var engine = NewGame(sticky: true);
        engine.Start(6);
        // Up to the bowl, one press, a little way left, a rest (line 6), then a press of the numpad's 0.
        var runner = new PlayRunner(engine, PlayScript.Parse(
            "wait 0.5\nkey right 1.333\nkey down 0.733\nkey enter 0.1\nkey left 0.3\nwait 0.2\nkey kp0 0.1\nwait 0.3"));
        var bowl = engine.Find("Red baowl")!;
        var home = bowl.LocalPosition;
        bool heldWhileResting = false;
        Vector3 carried = default;
        while (runner.PrepareFrame(Engine.FixedStep))
        {
            engine.Step(Engine.FixedStep);
            if (runner.Current?.Line != 6) continue;
            heldWhileResting = engine.Input.PrimaryHeld;
            carried = bowl.LocalPosition;
        }
        Assert.True(runner.Failure == null, runner.Failure);
        Assert.True(heldWhileResting);
        Assert.NotEqual(home, carried);
        Assert.False(engine.Input.PrimaryHeld);
        // Let go short of the tin, it goes home, as after any drop that misses.
        Assert.Equal(home, bowl.LocalPosition);
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void Without_the_sticky_finger_the_same_short_press_carries_nothing()
    {
        var engine = NewGame(sticky: false);
        engine.Start(6);
        var runner = Play(engine, PourWithOnePress);
        Assert.StartsWith("line 11: expected the log line 'Trigger PourTarget'", runner.Failure);
        Assert.False(engine.Input.PrimaryHeld);
    }

    public static TheoryData<int, string, float, float> Landings() => new()
    {
        // screen, the next thing to use, the side (design-px direction) of it where the child lets go
        { 4, "ExuateButton", 0, 1 },
        { 4, "ExuateButton", -1, 0 },
        { 8, "Cream1", 0, -1 },
        { 8, "Cream1", -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Let_go_just_off_the_next_thing_the_pointer_glides_onto_it(int screen, string name, float dx, float dy)
    {
        var engine = NewGame();
        engine.Start(screen);
        Play(engine, "wait 1.5");
        var o = engine.Find(name)!;
        var b = o.Collider!.WorldBounds();
        var camera = engine.MainCamera;
        var centre = camera.WorldToScreen((b.Min + b.Max) * 0.5f);
        var half = (camera.WorldToScreen(b.Max) - camera.WorldToScreen(b.Min)) / 2;
        var side = new Vector2(dx, dy);
        // 15 px beyond the edge of its collider.
        var at = centre + side * (MathF.Abs(Vector2.Dot(half, side)) + 15);
        Assert.True(Vector2.Distance(at, centre) < PointerControls.PullRadius * 0.9f, "the fixture needs a target within one pull");
        engine.Input.PointerPosition = at;
        Assert.NotNull(Play(engine, "expect over " + name).Failure);

        // A touch of a key along the edge takes the pointer; then the child lets go.
        var runner = Play(engine, $"key {(dx == 0 ? "left" : "up")} 0.02\nwait 1\nexpect over " + name);
        Assert.True(runner.Failure == null, runner.Failure);
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void A_child_resting_on_another_cream_keeps_it_though_the_hint_shows_the_first()
    {
        var engine = NewGame();
        engine.Start(8);
        Play(engine, "wait 1.5");
        var cream2 = Play(engine, "wait 0").PointOf(engine.Find("Cream2")!);
        var cream1 = Play(engine, "wait 0").PointOf(engine.Find("Cream1")!);
        Assert.True(Vector2.Distance(cream1, cream2) < PointerControls.PullRadius, "the fixture needs the creams within one pull");
        engine.Input.PointerPosition = cream2;
        var runner = Play(engine, "key up 0.02\nwait 1\nexpect over Cream2");
        Assert.True(runner.Failure == null, runner.Failure);
    }
}
