/*
 * Follows the oven screen from the tin's slide to the loading of screen 8. The steps depend on
 * each other: the tin goes in, the door closes, the switch starts a 20-second countdown, the cover
 * opens the door and the cake is dragged out. A test that needs a later stage reaches it through
 * TinIn or SwitchedOn on its own OvenFixture, and counts baking time from the press time that
 * SwitchedOn returns. Which VorelButton is enabled shows which step may come next.
 */
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;
using static LittleBaker.Game.Tests.Baking.PointerKit;

namespace LittleBaker.Game.Tests.Baking;

public class Scene6Tests
{
    /// <summary>
    /// The arrow is parked here while it has nothing to point at, during baking and after the cake
    /// is put down.
    /// </summary>
    private static readonly Vector3 Hidden = new(20, 20, 20);

    /// <summary>
    /// Throws if the behaviour is missing instead of answering false, so a behaviour that should
    /// have been removed has to be checked with GetBehaviour and Assert.Null.
    /// </summary>
    private static bool Enabled<T>(OvenFixture f, string name) where T : Behaviour => f.Get(name).GetBehaviour<T>()!.Enabled;

    [Theory]
    [InlineData(0.9, -4.6f)]
    [InlineData(1.5, -4.26f)]
    [InlineData(2.05, -3.92f)]
    public void The_tin_slides_into_place_between_one_and_two_seconds(double at, float x)
    {
        var f = new OvenFixture();
        // The slide is even: at 1.5 s the tin is halfway between -4.6 and -3.92, at -4.26. The
        // tolerance of 0.03 is worth about 0.04 s of that movement.
        f.StepUntil(at);
        Near(new Vector3(x, -2.42f, 0), f.Get("baowl").LocalPosition, 0.03f);
    }

    [Fact]
    public void The_tin_brought_into_the_oven_stays_there_and_the_door_may_be_closed()
    {
        var f = new OvenFixture();
        f.Engine.Log.Clear();
        f.TinIn();

        // The tin shown in the oven stands in the trigger too: that entry is only logged.
        Assert.Equal(["Trigger OvenTrigger", "Trigger baowl"], f.Engine.Log.Lines.Take(2));
        Assert.All(f.Engine.Log.Lines.Skip(2), l => Assert.Equal("Trigger OvenTrigger", l));
        Assert.Empty(f.Engine.FindAll("baowl"));
        Assert.Equal(1, f.Record.Heard("Clank"));
        Near(new Vector3(-4.02f, -2.5f, 0), f.Arrow.LocalPosition);
        Near(Vector3.One, f.Arrow.LocalScale);
        Assert.Equal(25.14f, f.Arrow.EulerAngles.Z, 3);
        // The door's button goes live only through the tin's entry; other visitors leave it
        // disabled, as a later test checks.
        Assert.True(Enabled<VorelButton>(f, "door"));

        f.Engine.Tap(OvenFixture.DoorAt);
        // The open and the closed door are two objects, and closing swaps which one is active.
        Assert.True(f.Get("DoorClosed").ActiveSelf);
        Assert.False(f.Get("door").ActiveSelf);
        Assert.Equal(1, f.Record.Heard("DoorCloseSound"));
        Near(new Vector3(-3.32f, 2.07f, 0), f.Arrow.LocalPosition);
        // Only the arrow's position changes when the door closes; the turn it got with the tin
        // stays.
        Assert.Equal(25.14f, f.Arrow.EulerAngles.Z, 3);
        Assert.True(Enabled<VorelButton>(f, "Buttons"));
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_switch_starts_the_oven_and_is_then_switched_off()
    {
        var f = new OvenFixture();
        f.SwitchedOn();

        Assert.False(f.Get("SwitchOff").ActiveSelf);
        Assert.True(f.Get("SwitchOn").ActiveSelf);
        Assert.True(f.Get("beans").ActiveSelf);
        Assert.Equal("20", f.Get("Timer").Text!.Value);
        Near(Hidden, f.Arrow.LocalPosition);
        Assert.Equal(1, f.Record.Heard("Beep"));
        Assert.False(Enabled<VorelButton>(f, "Buttons"));
        Assert.True(Enabled<BlinkEffect>(f, "Light"));
        float before = f.Fan(0).EulerAngles.Z;
        f.Engine.StepSeconds(0.5);
        // The angle falls as the fan turns, so half a second must take off more than 40 degrees.
        Assert.True(f.Fan(0).EulerAngles.Z < before - 40, "the fan turns");
    }

    [Fact]
    public void The_countdown_shows_each_second_from_20_to_0_with_the_voice_at_15_and_the_rise_at_10()
    {
        var f = new OvenFixture();
        double pressed = f.SwitchedOn();
        var cake = f.Get("cakeInOven");
        // Stops just short of 10 s to show that neither the cake nor the mix has begun to change
        // size.
        f.StepUntil(pressed + 9.95);
        Assert.Equal(0.3f, cake.LocalScale.Y, 3);
        Assert.Equal(1f, f.Get("MixInOven").LocalScale.Y, 3);
        // Runs five seconds past zero, so a text written after "0" would lengthen the list and
        // fail the comparison.
        f.StepUntil(pressed + 25);

        var texts = f.Record.Texts.Where(t => t.Owner == "Timer").ToList();
        // Range(0, 21) reversed gives "20" down to "0": 21 texts, each written once and in order.
        Assert.Equal(Enumerable.Range(0, 21).Reverse().Select(n => n.ToString()), texts.Select(t => t.Value));
        // Text number k is due k seconds after the press: texts[5] is "15" and belongs at 5 s. It
        // may be 0.05 s late, but only a rounding error early.
        for (int k = 0; k <= 20; k++)
            Assert.InRange(texts[k].At - pressed, k - 0.001, k + 0.05);
        var voice = Assert.Single(f.Record.Sounds, s => s.Owner == "Voice");
        // The last text written up to the moment of the voice is the one on show when it speaks.
        Assert.Equal("15", texts.Last(t => t.At <= voice.At).Value);
        Assert.Equal(0.6939887f, cake.LocalScale.Y, 4);
        Assert.Equal(0f, f.Get("MixInOven").LocalScale.Y, 4);
    }

    [Fact]
    public void Baking_ends_once_at_zero_with_the_fans_halted_and_the_blinking_gone()
    {
        var f = new OvenFixture();
        double pressed = f.SwitchedOn();
        f.StepUntil(pressed + 20.1);

        Assert.True(f.Get("SwitchOff").ActiveSelf);
        Assert.False(f.Get("SwitchOn").ActiveSelf);
        Assert.False(f.Get("beans").ActiveSelf);
        // The blinking is removed here, not just disabled, so the Enabled helper would throw.
        Assert.Null(f.Get("Light").GetBehaviour<BlinkEffect>());
        Assert.True(Enabled<VorelButton>(f, "cover"));
        Near(new Vector3(0.17f, 2.41f, 0), f.Arrow.LocalPosition);
        Assert.Equal(-60.6f, f.Arrow.EulerAngles.Z, 3);
        Assert.True(f.Get("taskpar").Particles!.IsPlaying);
        // The light's colour and the fans' angles are kept from just after the end and compared
        // ten seconds later, which shows that nothing still drives them.
        var light = f.Get("Light").Sprite!.Color;
        var fans = Enumerable.Range(0, 3).Select(i => f.Fan(i).EulerAngles.Z).ToList();
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(Enabled<Rotation>(f, $"Fan{i}")));

        f.Engine.StepSeconds(10);
        Assert.Equal(fans, Enumerable.Range(0, 3).Select(i => f.Fan(i).EulerAngles.Z));
        Assert.Equal(light, f.Get("Light").Sprite!.Color);
        // Counted after the extra ten seconds, so an ending that ran twice or a countdown that
        // went on below zero would be caught.
        Assert.Equal(1, f.Record.Heard("taskCmp"));
        Assert.Equal(21, f.Record.Texts.Count(t => t.Owner == "Timer"));
        Assert.Equal("0", f.Get("Timer").Text!.Value);
        Assert.Equal(0, f.Script.Countdown);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_arrow_keeps_its_turn_through_the_door_opening_and_the_cake_drag()
    {
        var f = new OvenFixture();
        double pressed = f.SwitchedOn();
        f.StepUntil(pressed + 20.5);
        f.Engine.Tap(OvenFixture.CoverAt);

        Assert.False(f.Get("DoorClosed").ActiveSelf);
        Assert.True(f.Get("door").ActiveSelf);
        Assert.Equal(1, f.Record.Heard("DoorOpenSound"));
        // The cake can be dragged only from here on, once the door is open.
        Assert.Equal(1, f.Get("baowl1").Drags());
        Near(new Vector3(0.05f, 1.24f, 0), f.Arrow.LocalPosition);
        Near(new Vector3(0.75f), f.Arrow.LocalScale);
        Assert.Equal(-60.6f, f.Arrow.EulerAngles.Z, 3);

        // The cake is held short of its target, so the arrow shows the way there; letting go must
        // bring back both its place and its smaller scale.
        f.Engine.DragTo(OvenFixture.CakeInOvenAt, OvenFixture.CakeInOvenAt + new Vector3(2, -2.5f, 0), release: false);
        Near(new Vector3(4.18f, -0.02f, 0), f.Arrow.LocalPosition);
        Near(Vector3.One, f.Arrow.LocalScale);
        Assert.Equal(-60.6f, f.Arrow.EulerAngles.Z, 3);
        f.Engine.Input.Release();
        // The release has to be stepped through before the time of the glide home is counted.
        f.Engine.Step();
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Near(OvenFixture.CakeInOvenAt, f.Get("baowl1").LocalPosition);
        Near(new Vector3(0.05f, 1.24f, 0), f.Arrow.LocalPosition);
        Near(new Vector3(0.75f), f.Arrow.LocalScale);
        Assert.Equal(-60.6f, f.Arrow.EulerAngles.Z, 3);
    }

    [Fact]
    public void The_cake_put_down_outside_is_carried_away_and_the_next_button_arrives_three_seconds_later()
    {
        var f = new OvenFixture();
        double pressed = f.SwitchedOn();
        f.StepUntil(pressed + 20.5);
        f.Engine.Tap(OvenFixture.CoverAt);
        f.Engine.Log.Clear();
        f.Engine.DragTo(OvenFixture.CakeInOvenAt, OvenFixture.CakeTargetAt, release: false);
        // Read while the cake is still held: entering the target starts the sequence, not letting
        // go, and the checks up to the first StepUntil run without another step.
        double put = f.Engine.Time;
        f.Engine.Input.Release();

        // The oven's trigger may log its own name during the drag as well, so those lines are left
        // out before the exact comparison.
        Assert.Equal(["Trigger CakeTarget", "Trigger baowl1"], f.Engine.Log.Lines.Where(l => l != "Trigger OvenTrigger"));
        var carried = f.Get("CakeOut");
        var next = f.Get("NextButton");
        Assert.True(carried.ActiveSelf);
        Near(Hidden, f.Arrow.LocalPosition);
        f.StepUntil(put + 0.95);
        // The carried cake waits on the target for nearly a second and has reached X 8 by about
        // two.
        Near(OvenFixture.CakeTargetAt, carried.Position);
        f.StepUntil(put + 2.05);
        Assert.Equal(8f, carried.Position.X, 3);
        f.StepUntil(put + 2.9);
        Assert.True(next.Position.X > 4.3f);
        f.StepUntil(put + 3.1);
        Near(new Vector3(4.09f, -2.5f, OvenFixture.NextStart.Z), next.Position);
        Assert.Empty(f.Engine.Errors);
    }

    [Theory]
    [InlineData("OvenTrigger", "Stranger", 0)]
    [InlineData("CakeTarget", "Stranger", 0)]
    [InlineData("CakeTarget", "baowl", 2.2)]
    public void Other_names_entering_either_trigger_are_only_logged(string trigger, string mover, double after)
    {
        var f = new OvenFixture();
        // The tin needs 2.2 s because its slide ends at about 2 s; dragged sooner, it would not
        // yet be at its resting place. The strangers can be moved at once.
        f.StepUntil(after);
        var o = f.Get(mover);
        // Drag's own POS is taken as home before the gesture, and the object must be back there
        // after the glide.
        var home = o.GetBehaviour<Drag>()!.POS;
        f.Engine.Log.Clear();
        f.Engine.DragTo(o.Position, f.Get(trigger).Position, release: false);

        // The trigger may log its name more than once, hence Distinct; the visitor's name must not
        // appear, since only an accepted object is logged by name.
        Assert.Equal([$"Trigger {trigger}"], f.Engine.Log.Lines.Distinct());
        Assert.Equal(1, o.Drags());
        f.Engine.Input.Release();
        f.Engine.Step();
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Near(home, o.LocalPosition);
        Assert.False(f.Get("baowl1").ActiveSelf);
        Assert.False(f.Get("CakeOut").ActiveSelf);
        Assert.False(Enabled<VorelButton>(f, "door"));
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_next_button_hands_over_to_decorating_six_seconds_after_the_press()
    {
        var f = new OvenFixture();
        // Puts the button straight at its arrival place, which spares the test the whole bake; the
        // step after it lets the engine take up the new position before the tap.
        f.Script.nextbutton!.Position = new Vector3(4.09f, -2.5f, 0);
        f.Engine.Step();
        f.Engine.Tap(new Vector3(4.09f, -2.5f, 0));
        double pressed = f.Record.Sounds.Single(s => s.Owner == "levelCmp").At;

        f.Engine.StepSeconds(6.5);
        var load = Assert.Single(f.Record.Loads, l => l.Screen == 8);
        // Six seconds from the press to the load of screen 8, with room for the length of a step.
        Assert.InRange(load.At - pressed, 5.98, 6.05);
    }
}
