/*
 * Plays the stove screen, number 4, on a StoveFixture and checks how one step hands over to the
 * next. Tests call the script's handlers by name or click its buttons, then move the flame, the
 * pan and the chocolate into their zones and read what changed. The chain runs from the exhaust
 * switch to the stove button, the lighter, the second burner, the pan, the chocolate and the
 * spoon. The Drag behaviour marks whose turn it is, so counting drags shows which step is open.
 * Handlers and zones depend on earlier steps, which is why tests replay the chain from the start.
 */
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Baking;

public class Scene3Tests
{
    private static readonly Vector3 ArrowAtLighter = new(3.63f, -1.61f, 0);
    private static readonly Vector3 ArrowAtPan = new(3.8f, 1.94f, 0);
    private static readonly Vector3 ArrowAtChoco = new(-4.38f, 0.36f, 0);
    private static readonly Vector3 ArrowAtSpoon = new(-4.41f, -0.81f, 0);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Everything a stove step can change, to compare before and after.</summary>
    private static string State(StoveFixture f)
    {
        // Joined into one string so that a single comparison covers it all and a failure prints
        // both states. A new effect of a stove step has to be added here, or the tag test will not
        // notice it.
        var a = f.Arrow;
        var shown = string.Join(",", new[] { "fir1", "fir2", "PanOnStove", "ChocoInPan", "bar1", "bar2" }.Where(n => f.Get(n).ActiveSelf));
        var drags = string.Join(",", new[] { "Lighter", "pan", "Choco", "Spoon" }.Select(n => $"{n}:{f.Drags(n)}"));
        var plays = string.Join(",", new[] { "BurnerSound", "PanSound", "ChocoSound" }.Select(n => $"{n}:{f.Sounds.Plays(n)}"));
        return $"arrow {a.LocalPosition} {a.LocalScale} {a.EulerAngles}; shown {shown}; drags {drags}; plays {plays}; " +
               $"lighter {f.Get("Lighter").Position}; steam {f.Get("Steam").Particles!.IsPlaying}; " +
               $"volume {f.Get("BurnerSound").Sound!.Volume}; pan {f.Exists("pan")}; choco {f.Exists("Choco")}";
    }

    /// <summary>The stove with the lighter in hand: both stove buttons pressed.</summary>
    private static StoveFixture LighterInHand()
    {
        // The order follows the screen: btnDown is the exhaust step, btnDown1 gives the lighter
        // its drag, and fires shows the flame that the burners react to. The closing step lets the
        // engine take up these changes before a test moves anything.
        var f = new StoveFixture().Start();
        f.Call("btnDown");
        f.Call("btnDown1");
        f.Call("fires");
        f.Engine.Step();
        return f;
    }

    [Theory]
    [InlineData("Burner1", "Pan")]
    [InlineData("Burner1", "fire1")]
    [InlineData("Burner2", "choco")]
    [InlineData("Burner2", "Untagged")]
    [InlineData("StovePlace", "Fire1")]
    [InlineData("StovePlace", "pan")]
    [InlineData("PanInside", "Pan")]
    [InlineData("PanInside", "Choco")]
    public void A_tag_other_than_the_tested_one_only_writes_the_trigger_line_of_the_zone(string zone, string tag)
    {
        // The rows include tags that differ only in case, such as Pan and pan or Choco and choco,
        // so a comparison that ignored case would let a probe through where the tested tag has the
        // other spelling.
        var f = LighterInHand();
        var probe = f.Engine.CreateObject("Probe");
        probe.Tag = tag;
        probe.Collider = new LittleBaker.Platform.Physics.BoxCollider2D { Size = new Vector2(0.3f, 0.3f) };
        // Far from the zones, so the probe is known to the engine before it touches one and the
        // state can be recorded with nothing triggered.
        probe.Position = new Vector3(20, 20, 0);
        f.Engine.Step();
        var before = State(f);
        f.Engine.Log.Clear();

        f.MoveTo("Probe", f.Get(zone).Position);
        // Longer than the one-second moves of this screen, so a step started by mistake would have
        // shown its effect by now.
        f.Engine.StepSeconds(1.2);

        // A zone writes its own name for whatever enters; the second line, with the name of the
        // object, comes only after a matching tag.
        Assert.Equal(new[] { "Trigger " + zone }, f.Engine.Log.Lines);
        Assert.Equal(before, State(f));
        Assert.False(probe.IsDestroyed);
        Assert.Empty(f.Engine.Errors);
    }

    /// <summary>Each step of the stove in order, moved by hand into its target: who carries the drag
    /// behaviour afterwards, where the hint arrow stands, and the log lines of the step.</summary>
    public static TheoryData<int> Steps => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_hands_the_drag_on_and_moves_the_hint_arrow(int step)
    {
        var f = new StoveFixture().Start();
        // Row n holds the state after step n. At most one object carries a drag in a row, and the
        // log column lists only the lines of that step.
        var expected = new (string[] Drags, Vector3 Arrow, float Scale, string[] Log)[]
        {
            (new string[0], new(-2.285974f, -2.422468f, 0), 1, new string[0]),
            (new[] { "Lighter" }, ArrowAtLighter, 1, new string[0]),
            (new[] { "pan" }, ArrowAtPan, 1, new[] { "Trigger Burner2", "Active", "Trigger fire" }),
            (new[] { "Choco" }, ArrowAtChoco, 0.75f, new[] { "Trigger StovePlace", "workin", "Trigger pan" }),
            (new[] { "Spoon" }, ArrowAtSpoon, 0.75f, new[] { "Trigger PanInside", "Trigger Choco" }),
        };

        // Replays the steps up to the tested one, since none can be reached alone. Step 3, for
        // example, runs cases 1 to 3 and is compared with expected[2]: drag on the pan, arrow at
        // the pan, three log lines.
        for (int s = 1; s <= step; s++)
        {
            // Cleared on each pass, so that only the lines of the last step are left to compare.
            f.Engine.Log.Clear();
            switch (s)
            {
                case 1: f.Call("btnDown"); f.Engine.Step(); break;
                case 2: f.Call("btnDown1"); f.Engine.StepFrames(2); break;
                case 3: f.Call("fires"); f.FlameTo(StoveFixture.Burner2At); break;
                case 4: f.MoveTo("pan", StoveFixture.StovePlaceAt); break;
                case 5: f.MoveTo("Choco", StoveFixture.PanInsideAt); break;
            }
        }

        var (drags, arrow, scale, log) = expected[step - 1];
        // Checks for exactly one drag on the holder as well as none on the others, which also
        // catches a behaviour added twice.
        foreach (var name in new[] { "Lighter", "pan", "Choco", "Spoon" })
            Assert.Equal(drags.Contains(name) ? 1 : 0, f.Drags(name));
        Near(arrow, f.Arrow.LocalPosition);
        Near(new Vector3(scale), f.Arrow.LocalScale);
        Near(Vector3.Zero, f.Arrow.EulerAngles);
        Assert.Equal(log, f.Engine.Log.Lines);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_exhaust_step_turns_the_fan_and_opens_the_stove_buttons_and_its_switch_works_only_once()
    {
        var f = new StoveFixture().Start();
        var fan = f.Get("Fan");

        f.Click(StoveFixture.ExuateAt);

        // The six values stand for btn0 to btn5: the exhaust step leaves btn1, btn2 and btn4
        // showing.
        Assert.Equal(new[] { false, true, true, false, true, false }, Enumerable.Range(0, 6).Select(i => f.Get($"btn{i}").ActiveSelf));
        Assert.True(fan.GetBehaviour<Rotation>()!.Enabled);
        Assert.True(f.Get("ExuateButton").Animator!.Enabled);
        // The switch turns off its own button, which is what makes the second click below do
        // nothing.
        Assert.False(f.Get("ExuateButton").GetBehaviour<VorelButton>()!.Enabled);
        Assert.True(f.Get("Buttons").GetBehaviour<VorelButton>()!.Enabled);
        Assert.True(f.Get("Buttons1").GetBehaviour<VorelButton>()!.Enabled);
        Near(new Vector3(-2.285974f, -2.422468f, 0), f.Arrow.LocalPosition);
        Near(Vector3.Zero, f.Arrow.EulerAngles);

        // A second press would show the "on" picture again if it reached btnDown.
        f.Get("btn1").SetActive(false);
        f.Click(StoveFixture.ExuateAt);
        Assert.False(f.Get("btn1").ActiveSelf);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_second_stove_button_shows_its_picture_and_indicator_only()
    {
        var f = new StoveFixture().Start();
        f.Call("btnDown");
        f.Call("btnDown2");

        // Compared with the state after btnDown alone, btn4 has given way to btn5. The lighter
        // gets no drag and the arrow does not move, because only btnDown1 opens the lighter step.
        Assert.Equal(new[] { false, true, true, false, false, true }, Enumerable.Range(0, 6).Select(i => f.Get($"btn{i}").ActiveSelf));
        Assert.True(f.Get("bar2").ActiveSelf);
        Assert.False(f.Get("bar1").ActiveSelf);
        Assert.Equal(0, f.Drags("Lighter"));
        Near(new Vector3(-2.285974f, -2.422468f, 0), f.Arrow.LocalPosition);
    }

    [Fact]
    public void A_short_picture_list_ends_the_exhaust_step_after_hiding_what_it_has()
    {
        // With btn0 as the only picture, the handler hides it and then fails on the next one. The
        // engine records one error, and the rest of the step, turning the fan and disabling the
        // switch, is never reached.
        var f = new StoveFixture { Pictures = 1 }.Start();
        f.Call("btnDown");

        Assert.False(f.Get("btn0").ActiveSelf);
        Assert.False(f.Get("Fan").GetBehaviour<Rotation>()!.Enabled);
        Assert.True(f.Get("ExuateButton").GetBehaviour<VorelButton>()!.Enabled);
        Assert.Single(f.Engine.Errors);
    }

    [Fact]
    public void The_lighter_buttons_calls_show_and_hide_its_flame()
    {
        var f = new StoveFixture().Start();
        f.Call("fires");
        Assert.True(f.Get("fire").ActiveSelf);
        f.Call("btnUP");
        Assert.False(f.Get("fire").ActiveSelf);
    }

    [Fact]
    public void The_second_burner_without_the_first_lights_only_itself_and_the_screen_goes_on()
    {
        var f = LighterInHand();
        f.Engine.Log.Clear();

        f.FlameTo(StoveFixture.Burner2At);
        // Lets the lighter finish its slide. It leaves along X only, so X ends at 10 while the
        // flame keeps the height of the burner.
        f.Engine.StepSeconds(1.1);

        Assert.True(f.Get("fir2").ActiveSelf);
        Assert.False(f.Get("fir1").ActiveSelf);
        Assert.Equal(10, f.Get("Lighter").Position.X, 3);
        Assert.Equal(StoveFixture.Burner2At.Y, f.Get(StoveFixture.Flame).Position.Y, 3);

        // The second burner alone opens the pan step; the first may stay unlit for the whole
        // screen.
        f.MoveTo("pan", StoveFixture.StovePlaceAt);
        Assert.True(f.Get("PanOnStove").ActiveSelf);
        Assert.Equal(1, f.Drags("Choco"));
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_first_burner_lights_its_flame_and_leaves_the_lighter_in_hand()
    {
        var f = LighterInHand();
        f.Engine.Log.Clear();

        f.FlameTo(StoveFixture.Burner1At);

        Assert.Equal(new[] { "Trigger Burner1", "Active", "Trigger fire" }, f.Engine.Log.Lines);
        Assert.True(f.Get("fir1").ActiveSelf);
        Assert.False(f.Get("fir2").ActiveSelf);
        // The first burner does not move the screen on: the lighter keeps its drag, the pan gets
        // none and the arrow stays where it was.
        Assert.Equal(1, f.Drags("Lighter"));
        Assert.Equal(0, f.Drags("pan"));
        Near(ArrowAtLighter, f.Arrow.LocalPosition);
    }

    [Fact]
    public void A_second_flame_entry_into_the_second_burner_repeats_the_step_and_the_pan_keeps_one_drag()
    {
        var f = LighterInHand();
        f.FlameTo(StoveFixture.Burner2At);
        f.Engine.StepSeconds(1.1);
        // Put somewhere wrong on purpose, so finding it at the pan again proves that the second
        // entry ran the whole step.
        f.Arrow.LocalPosition = new Vector3(7, 7, 0);

        f.FlameTo(StoveFixture.Burner2At);
        Assert.Equal(2, f.Engine.Log.Count("Active"));
        f.Engine.StepSeconds(1.1);

        Assert.Equal(10, f.Get("Lighter").Position.X, 3);
        Assert.Equal(2, f.Sounds.Plays("BurnerSound"));
        // The step ran twice, as the two sounds show, yet the pan must not end up with two drags.
        Assert.Equal(1, f.Drags("pan"));
        Assert.Equal(0, f.Drags("Lighter"));
        Near(ArrowAtPan, f.Arrow.LocalPosition);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void Once_the_pan_stands_on_the_stove_the_burner_plays_at_half_volume_from_then_on()
    {
        var f = LighterInHand();
        f.FlameTo(StoveFixture.Burner2At);
        Assert.Equal(1f, f.Get("BurnerSound").Sound!.Volume);

        f.MoveTo("pan", StoveFixture.StovePlaceAt);
        f.Engine.Step();

        Assert.Equal(0.5f, f.Get("BurnerSound").Sound!.Volume);
        Assert.Equal(0.5f, f.Sounds.Volumes["BurnerSound"]);
        // The dragged pan is removed, and PanOnStove takes its place in the picture.
        Assert.False(f.Exists("pan"));
        Assert.Equal(1, f.Sounds.Plays("PanSound"));

        // Nothing later on the screen turns it back up.
        f.Engine.StepSeconds(1.1);
        f.MoveTo("Choco", StoveFixture.PanInsideAt);
        f.Engine.StepSeconds(1);
        Assert.Equal(0.5f, f.Get("BurnerSound").Sound!.Volume);
        Assert.True(f.Get("BurnerSound").Sound!.IsPlaying);
        // Still one play: the volume was lowered on the running sound, which was not started
        // again.
        Assert.Equal(1, f.Sounds.Plays("BurnerSound"));
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_chocolate_in_the_pan_steams_plops_and_opens_the_spoon()
    {
        var f = LighterInHand();
        f.FlameTo(StoveFixture.Burner2At);
        f.MoveTo("pan", StoveFixture.StovePlaceAt);

        f.MoveTo("Choco", StoveFixture.PanInsideAt);
        f.Engine.Step();

        Assert.False(f.Exists("Choco"));
        Assert.True(f.Get("ChocoInPan").ActiveSelf);
        Assert.True(f.Get("Steam").Particles!.IsPlaying);
        Assert.Equal(1, f.Sounds.Plays("ChocoSound"));
        // The spoon needs both its button and a drag before it can be used, so both are checked.
        Assert.True(f.Get("Spoon").GetBehaviour<VorelButton>()!.Enabled);
        Assert.Equal(1, f.Drags("Spoon"));
    }

    [Theory]
    [InlineData("scaling", 1f)]
    [InlineData("scale", 0.75f)]
    public void The_spoon_grows_and_shrinks_in_a_second(string handler, float size)
    {
        var f = new StoveFixture().Start();
        var spoon = f.Get("Spoon");
        // Lies between the two target sizes, so growing to 1 and shrinking to 0.75 both have a way
        // to go and the check at half time means something.
        spoon.LocalScale = new Vector3(0.9f);

        f.Call(handler);
        f.Engine.StepSeconds(0.5);
        Assert.NotEqual(new Vector3(size), spoon.LocalScale);
        f.Engine.StepFrames(31);

        Near(new Vector3(size), spoon.LocalScale);
    }

    [Fact]
    public void Spoonmove_slides_only_x_of_the_spoon_and_the_next_button_together_for_one_second()
    {
        var f = new StoveFixture().Start();
        var spoon = f.Get("Spoon");
        var next = f.Get("NextButton");
        // The Y and Z values are distinct and not zero where possible, so a slide that touched
        // them would show.
        spoon.Position = new Vector3(-1.5f, -0.5f, 0.25f);
        next.Position = new Vector3(10, -3, 0.5f);

        f.Call("spoonmove");
        f.Engine.StepSeconds(0.5);
        // Half way is the mean of start and end: (-1.5 - 10) / 2 = -5.75 for the spoon and (10 +
        // 4.03) / 2 = 7.015 for the button. The wide tolerance leaves room for a frame more or
        // less.
        Near(new Vector3(-5.75f, -0.5f, 0.25f), spoon.Position, 0.2f);
        Near(new Vector3(7.015f, -3, 0.5f), next.Position, 0.2f);
        f.Engine.StepFrames(31);

        Near(new Vector3(-10, -0.5f, 0.25f), spoon.Position);
        Near(new Vector3(4.03f, -3, 0.5f), next.Position);
    }

    [Fact]
    public void The_next_button_plays_the_level_effect_at_once_and_loads_the_flour_screen_two_seconds_later()
    {
        var f = new StoveFixture().Start();
        f.Call("nxtbtn");
        Assert.Equal(1, f.Sounds.Plays("levelCmp"));
        Assert.True(f.Get("lvlcmp").Particles!.IsPlaying);

        // Stops just short of two seconds, with the old screen still up; the four frames that
        // follow cross the mark.
        f.Engine.StepFrames(118);
        Assert.Equal(4, f.Engine.CurrentScreen);
        f.Engine.StepFrames(4);
        Assert.Equal(5, f.Engine.CurrentScreen);
    }
}
