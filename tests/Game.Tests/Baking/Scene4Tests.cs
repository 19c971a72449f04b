/*
 * Plays the batter screen, number 5, from the flour through three eggs, the bowl and the mixer to
 * the next button, and then checks the shipped version of the screen. The play tests build a
 * BatterFixture, whose helpers carry out a step with the pointer and in some cases return its game
 * time, so later checks are timed from that moment. A usable object has a drag and, except for the
 * sifter, an enabled button. The steps depend on each other, so a test of a late step first plays
 * or skips the earlier ones. The content tests load the JSON file instead and look only at its
 * starting state.
 */
using LittleBaker.Game.Baking;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;
using static LittleBaker.Game.Tests.Baking.BatterKit;

namespace LittleBaker.Game.Tests.Baking;

public class Scene4Tests
{
    private static readonly Vector3 ArrowAtEggs = new(2.67f, 2.28f, 0);
    private static readonly Vector3 ArrowAtBowl = new(-3.35f, 1.21f, 0);
    private static readonly Vector3 ArrowAtMixer = new(3.01f, 0.99f, 0);
    /// <summary>
    /// Where the hint arrow is parked while there is nothing for the child to do.
    /// </summary>
    private static readonly Vector3 OutOfView = new(20, 20, 20);
    /// <summary>
    /// A local position: for the bowl, which has a parent, the world position is BowlSpotAt plus
    /// this.
    /// </summary>
    private static readonly Vector3 DropPlace = new(-1.61f, 1.54f, 0);

    /// <summary>One row of the screen's step table, played through the script runner: what the
    /// child does, then who may be used next, the bar and the arrow.</summary>
    public sealed record Step(string Does, string Script, string[] Holders, float Bar, Vector3 Arrow);

    /// <summary>
    /// The rows run on one engine, so each starts from what the row before it left. The bar gains
    /// 0.2 for the flour, for each of the three eggs and for the bowl, which makes 1 before the
    /// mixing. The first and third eggs are split into drop and crack, 1.2 s and 3 s, to show that
    /// nobody holds a drag in between; the second egg waits out both in one row.
    /// </summary>
    private static readonly Step[] Table =
    [
        new("flour", "press fpot\nmove 0.3 -0.1 1.4\nhold 3.2\nmove 0.3 -2.4 1.6\nrelease\nwait 0.2", ["fpot", "Egg1"], 0.2f, ArrowAtEggs),
        new("first egg picked up", "press Egg1\nwait 0.1", ["Egg1"], 0.2f, new(1.62f, 3.17f, 0)),
        new("first egg dropped", "move-to 0.4 EggTrigger\nrelease\nwait 1.2", [], 0.4f, OutOfView),
        new("first crack", "wait 3", ["Egg2"], 0.4f, ArrowAtEggs),
        new("second egg", "press Egg2\nmove-to 0.4 EggTrigger\nrelease\nwait 4.2", ["Egg3"], 0.6f, ArrowAtEggs),
        new("third egg", "press Egg3\nmove-to 0.4 EggTrigger\nrelease\nwait 1.2", [], 0.8f, OutOfView),
        new("third crack", "wait 3", ["bowl"], 0.8f, ArrowAtBowl),
        new("bowl to the chocolate", "press bowl\nmove 0.4 1.2 -0.3\nrelease\nwait 1.2", ["Mixer"], 1f, ArrowAtMixer),
        new("mixing", "press Mixer\nmove 0.4 0.1 1.4\nhold 0.5\nrelease\nwait 1.2", [], 1f, OutOfView),
    ];

    [Fact]
    public void The_step_table_plays_out_row_by_row()
    {
        var f = new BatterFixture();
        foreach (var step in Table)
        {
            // A new runner for each row on the same engine. Its limit is 30 s of game time from
            // now, so a script that gets stuck fails by name instead of hanging.
            var runner = new PlayRunner(f.Engine, PlayScript.Parse(step.Script));
            Assert.True(runner.RunHeadless(f.Engine.Time + 30), $"{step.Does}: {runner.Failure}");
            Assert.True(step.Holders.SequenceEqual(f.Holders()), $"{step.Does}: drag on {string.Join(", ", f.Holders())}");
            // Eggs, bowl and mixer need an enabled button besides the drag; the sifter is judged
            // by its drag alone.
            foreach (var name in step.Holders)
                Assert.True(name == "fpot" || f.ButtonOn(name), $"{step.Does}: the button of {name} is off");
            Assert.True(MathF.Abs(step.Bar - f.Bar) < 1e-3f, $"{step.Does}: bar at {f.Bar}");
            Near(step.Arrow, f.Arrow.LocalPosition);
        }
        Assert.Equal(3, f.Counter.invisbleEggsCount);
        // Movement writes this line once for each egg that flies.
        Assert.Equal(3, f.Engine.Log.Count("working"));
        Near(new Vector3(10, BatterFixture.MixerAt.Y, 0), f.Get("Mixer").Position);
        Near(new Vector3(4.03f, BatterFixture.NextAt.Y, 0), f.Get("NextButton").Position);
        Assert.Empty(f.Engine.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Movement_with_no_egg_to_fly_changes_nothing(int counter)
    {
        // With three eggs, 0 and 4 are the values just outside the counter's working range of 1 to
        // 3.
        var f = new BatterFixture();
        f.Counter.invisbleEggsCount = counter;
        f.Engine.Log.Clear();
        f.Script.movement();
        // Outlasts the flight and crack of an egg, which take about 4 s, so a late effect would be
        // caught too.
        f.StepSeconds(5);

        Assert.Equal(0, f.Engine.Log.Count("working"));
        Assert.Equal(0f, f.Bar);
        Near(BatterFixture.ArrowStart, f.Arrow.LocalPosition);
        foreach (var egg in f.Counter.invisibleEgg)
            Near(new Vector3(0.3f, 0.45f, 0), egg.Position);
        Assert.False(f.Get("EgggAnimation").ActiveSelf);
        Assert.Equal(["fpot"], f.Holders());
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void An_egg_flies_to_the_rim_then_over_the_bowl_and_the_next_egg_waits_for_the_crack()
    {
        var f = new BatterFixture();
        // The flour has to come first, because it is what opens the first egg.
        f.Flour();
        double t0 = f.DropEgg(BatterFixture.Egg1At);
        var shown = f.Get("InvisibleEgg1");
        var crack = f.Get("EgggAnimation");
        var egg2 = f.Get("Egg2");
        Assert.True(shown.ActiveSelf);
        Assert.Equal(1, f.Counter.invisbleEggsCount);

        // Waits are worked out from t0 and the current time, so rounding in one wait does not add
        // to the next. The checks fall at rest (0.45 s), at the rim (1.55 s) and over the bowl
        // once the crack has begun (3.05 s).
        f.StepSeconds(t0 + 0.45 - f.Engine.Time);
        Near(new Vector3(0.3f, 0.45f, 0), shown.Position);
        f.StepSeconds(t0 + 1.55 - f.Engine.Time);
        Near(new Vector3(0.718f, 1.165f, 0), shown.Position);
        Assert.False(crack.ActiveSelf);
        f.StepSeconds(t0 + 3.05 - f.Engine.Time);
        Assert.True(crack.ActiveSelf && crack.Animator!.Enabled);
        Assert.False(shown.ActiveSelf);
        Near(new Vector3(-0.16f, 2.14f, 0), shown.Position);
        Assert.Equal(1, f.Record.Heard("EgggAnimation"));

        // Until the crack is over the second egg can be neither pressed nor carried off.
        f.Engine.StepFrames((int)Math.Floor((t0 + 3.85 - f.Engine.Time) / Engine.FixedStep));
        Assert.Equal(0, egg2.DragCount());
        Assert.False(f.ButtonOn("Egg2"));
        f.Drag(BatterFixture.Egg2At, BatterFixture.EggDrop, frames: 2);
        Near(BatterFixture.Egg2At, egg2.Position);
        Assert.Equal(1, f.Counter.invisbleEggsCount);
        Assert.Equal(0f, f.Get("EggInBowl1").LocalScale.Y);

        // Carries the time past the end of the crack, when the next egg is opened and the yolk
        // layer begins to grow.
        f.StepSeconds(0.3);
        Assert.Equal(1, egg2.DragCount());
        Assert.True(f.ButtonOn("Egg2"));
        Assert.False(crack.ActiveSelf || crack.Animator!.Enabled);
        Assert.True(f.Get("EggInBowl1").LocalScale.Y > 0);
        f.StepSeconds(1.2);
        Assert.Equal(1f, f.Get("EggInBowl1").LocalScale.Y, 3);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_task_complete_effect_of_the_eggs_plays_once_when_the_third_crack_ends()
    {
        var f = new BatterFixture();
        f.Flour();
        f.Egg(BatterFixture.Egg1At);
        f.Egg(BatterFixture.Egg2At);
        // Earlier steps have played the same effect, so the count taken here lets the test skip
        // those and look only at new ones.
        int before = f.Record.Heard("taskCmp");
        double moved = f.DropEgg(BatterFixture.Egg3At);
        // Runs well past the end of the crack, so a second chime would be in the record as well.
        f.StepSeconds(6);

        var chimes = f.Record.Sounds.Where(s => s.Owner == "taskCmp").Skip(before).ToList();
        Assert.Single(chimes);
        // The crack starts 3 s after movement and ends 1.003 s later.
        Assert.InRange(chimes[0].At - moved, 4.0, 4.04);
        Assert.Equal(1, f.Get("bowl").DragCount());
        Assert.True(f.ButtonOn("bowl"));
        Assert.Equal(1f, f.Get("EggInBowl2").LocalScale.Y, 3);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void An_object_without_the_egg_tag_is_only_logged_by_the_egg_trigger()
    {
        var f = new BatterFixture();
        f.Engine.Log.Clear();
        // Held inside the trigger and not let go, so the result comes from entering the zone
        // alone. The pot's own tag is floor.
        f.Drag(BatterFixture.PotAt, BatterFixture.EggDrop, release: false);

        Assert.Equal(1, f.Engine.Log.Count("Trigger EggTrigger"));
        Assert.Equal(0, f.Engine.Log.Count("Trigger fpot"));
        Assert.Equal(0, f.Counter.invisbleEggsCount);
        Assert.All(f.Counter.invisibleEgg, e => Assert.False(e.ActiveSelf));
    }

    [Theory]
    [InlineData("Stranger", true)]
    [InlineData("Crumb", false)]
    public void Anything_entering_the_bowl_target_is_kept_there_but_only_the_bowl_starts_the_pour(string name, bool withDrag)
    {
        // One row has a drag and is carried in by the pointer; the other has none, so it is placed
        // directly and given two frames for the trigger to notice it.
        var f = new BatterFixture();
        var thing = f.Engine.CreateObject(name);
        thing.LocalPosition = new Vector3(-5, -3, 0);
        thing.Collider = new BoxCollider2D { Size = new Vector2(1, 1) };
        if (withDrag) thing.AddBehaviour<Drag>();
        f.Engine.StepFrames(2);
        f.Engine.Log.Clear();
        int chimes = f.Record.Heard("taskCmp");

        if (withDrag) f.Drag(thing.Position, BatterFixture.BowlTargetAt);
        else
        {
            thing.Position = BatterFixture.BowlTargetAt;
            f.Engine.StepFrames(2);
        }
        f.StepSeconds(4);

        // The target takes the drag away and snaps the object to the drop place before asking what
        // it is. The checks after the log lines cover what only the bowl may start: the tipping,
        // the stream, the mixer, the chime and the bar.
        Assert.Equal(0, thing.DragCount());
        Near(DropPlace, thing.LocalPosition);
        Assert.Equal(["Trigger BowlTarget", "Trigger " + name], f.Engine.Log.Lines.Take(2));
        Near(BatterFixture.ChocoAt, f.Get("ChocolateBowl").Position);
        Assert.False(f.Get("ChocoStream").Particles!.IsPlaying);
        Assert.Equal(0, f.Get("Mixer").DragCount());
        Assert.False(f.ButtonOn("Mixer"));
        Assert.Equal(chimes, f.Record.Heard("taskCmp"));
        Assert.Equal(0f, f.Bar);
        Near(BatterFixture.ArrowStart, f.Arrow.LocalPosition);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_bowl_stays_at_the_drop_place_and_the_chocolate_tips_pours_tips_back_and_goes()
    {
        var f = new BatterFixture();
        f.UpToTheBowl();
        var choco = f.Get("ChocolateBowl");
        var stream = f.Get("ChocoStream").Particles!;
        int chimes = f.Record.Heard("taskCmp");
        double dropped = f.Bowl();
        var bowl = f.Get("bowl");

        Near(DropPlace, bowl.LocalPosition);
        Assert.Equal(0, bowl.DragCount());
        // The mixer is opened at the drop itself, while the chocolate has yet to tip.
        Assert.Equal(1, f.Get("Mixer").DragCount());
        Assert.True(f.ButtonOn("Mixer"));
        Near(ArrowAtMixer, f.Arrow.LocalPosition);
        Assert.Equal(chimes + 1, f.Record.Heard("taskCmp"));
        Assert.False(stream.IsPlaying);

        // (seconds after the drop, z of the chocolate bowl, chocolate left in it, in the mixing bowl, egg and flour height)
        var timeline = new (double At, float Z, float Left, float In, float Under)[]
        {
            (0.5, -35, 1, 0, 1),
            (1.0, -70, 1, 0, 1),
            (2.0, -70, 0.0f, 1, 0.01f),
            (2.5, -35, 0, 1, 0),
            (3.0, 0, 0, 1, 0),
        };
        foreach (var row in timeline)
        {
            // Steps to a time counted from the drop, so the rows stay on schedule however many
            // frames the earlier ones took.
            f.Engine.StepFrames((int)Math.Round((dropped + row.At - f.Engine.Time) / Engine.FixedStep));
            // Brings an angle given as 0 to 360 into the signed form of the table: 290 becomes
            // -70.
            float z = choco.EulerAngles.Z > 180 ? choco.EulerAngles.Z - 360 : choco.EulerAngles.Z;
            Assert.True(MathF.Abs(row.Z - z) < 1.5f, $"{row.At} s: tipped to {z}");
            Assert.True(MathF.Abs(row.Left - f.Get("ChocoInChocoBowl").LocalScale.Y) < 0.02f, $"{row.At} s: chocolate left");
            Assert.True(MathF.Abs(row.In - f.Get("ChocoInBowl").LocalScale.Y) < 0.02f, $"{row.At} s: chocolate in");
            // The layers under the chocolate are checked loosely, within 0.3 against 0.02 for the
            // chocolate: they have to be nearly gone by 2 s, but not to an exact curve.
            foreach (var under in new[] { "EggInBowl1", "EggInBowl2", "FlourInBowl" })
                Assert.True(MathF.Abs(row.Under - f.Get(under).LocalScale.Y) < 0.3f, $"{row.At} s: {under}");
            // Of the rows above, the one at 2.0 s requires a running stream; those at 0.5 and 1.0
            // s come too early, and after 2.2 s it may have stopped.
            if (row.At >= 1.05) Assert.True(stream.IsPlaying || row.At > 2.2);
        }
        Assert.Equal(1, f.Record.Heard("ChocolateBowl"));
        // The chocolate bowl is upright again at 3 s and then needs about another second to leave.
        f.StepSeconds(1.1);
        Near(new Vector3(-3.576545f, -1.075158f, 0), choco.Position);
        Near(BatterFixture.BowlSpotAt + DropPlace, bowl.Position);
        Assert.Equal(1f, f.Bar, 3);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void Letting_go_short_anywhere_keeps_the_screen_going()
    {
        var f = new BatterFixture();
        // The sifter let go before the flour has settled points back at it; the flour still comes.
        f.Drag(BatterFixture.PotAt, BatterFixture.OverBowl, frames: 6);
        Near(new Vector3(-2.75f, 2.57f, 0), f.Arrow.LocalPosition);
        Assert.Equal(["fpot", "Egg1"], f.Holders());

        // An egg dropped short goes back to the carton, and the glow goes out with it.
        f.Drag(BatterFixture.Egg1At, new Vector3(2.5f, 2.6f, 0));
        // Covers the egg's way back to the carton and the settling of the flour, which went on
        // although the sifter was let go early.
        f.StepSeconds(2.6);
        Near(BatterFixture.Egg1At, f.Get("Egg1").Position);
        Assert.False(f.Get("DropGlow").ActiveSelf);
        Assert.Equal(["Egg1"], f.Holders());
        Assert.Equal(1f, f.Get("FlourInBowl").LocalScale.Y, 3);

        f.Egg(BatterFixture.Egg1At);
        Assert.False(f.Get("DropGlow").ActiveSelf);
        f.Egg(BatterFixture.Egg2At);
        f.Egg(BatterFixture.Egg3At);

        // The bowl let go before the target returns; then the mixer shaken outside the bowl.
        f.Drag(BatterFixture.BowlAt + new Vector3(-2.2f, 0.75f, 0), BatterFixture.BowlAt + new Vector3(-2.6f, 1.4f, 0));
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Near(BatterFixture.BowlLocal, f.Get("bowl").LocalPosition);
        Near(ArrowAtBowl, f.Arrow.LocalPosition);
        f.Bowl();
        // Lets the pour and the departure of the chocolate bowl end before the mixer is tried.
        f.StepSeconds(4);
        f.Drag(BatterFixture.MixerAt, new Vector3(4.5f, 1.5f, 0));
        Near(ArrowAtMixer, f.Arrow.LocalPosition);
        Assert.Equal(["Mixer"], f.Holders());
        // The same drag counts only over the bowl and held for some frames: then the mixer loses
        // its drag and the layers start to move.
        f.Drag(BatterFixture.MixerAt, BatterFixture.OverBowl, holdFrames: 10);
        Assert.Empty(f.Holders());
        Assert.True(f.Get("Layers").Animator!.Enabled);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_mixer_leaves_and_the_next_button_slides_in_along_x_only()
    {
        var f = new BatterFixture();
        // Called directly, so the slide is tested without playing the steps before it.
        f.Script.mixermove();
        f.StepSeconds(0.5);
        var next = f.Get("NextButton");
        // About half way to 4.03 at half time; 0.6 s more takes both objects past the end of their
        // one-second move.
        Assert.InRange(next.Position.X, 6.4f, 6.6f);
        f.StepSeconds(0.6);
        Near(new Vector3(4.03f, BatterFixture.NextAt.Y, BatterFixture.NextAt.Z), next.Position);
        Near(new Vector3(10, BatterFixture.MixerAt.Y, 0), f.Get("Mixer").Position);
    }

    [Fact]
    public void The_next_button_plays_the_level_complete_effect_at_once_and_loads_the_pouring_screen_6_s_later()
    {
        var f = new BatterFixture();
        f.Script.mixermove();
        // The button has to slide into view before the pointer can press it.
        f.StepSeconds(1.2);
        f.Engine.Input.PressAt(f.Engine.At(new Vector3(4.03f, BatterFixture.NextAt.Y, 0)));
        f.Engine.Step();
        f.Engine.Input.Release();
        double pressed = f.Engine.Time;
        // The button makes its call a few frames after the release, so the chime is not there at
        // once.
        f.Engine.StepFrames(8);
        Assert.Equal(1, f.Record.Heard("levelCmp"));
        double chime = f.Record.Sounds.Single(s => s.Owner == "levelCmp").At;

        f.StepSeconds(6.2);
        var load = Assert.Single(f.Record.Loads, l => l.Screen == 6);
        // Timed from the chime and not from the press, because the delay of the button would blur
        // the 6 s; that delay has its own check below.
        Assert.InRange(load.At - chime, 5.99, 6.02);
        Assert.InRange(chime - pressed, 0, 0.15);
    }
}

/// <summary>The shipped screen file: it loads clean, and every name and field the screen's
/// scripts and its drag rules reach is there.</summary>
public class BatterContentTests
{
    // Test builds may live outside the work tree; the sources never do.
    private static Engine Shipped()
    {
        var root = TestContent.Root;
        // The catalog is told which art exists by looking for the SVG file, so the loader works
        // against the real art folder.
        var loader = new ScreenLoader(GameSetup.Catalog(art => File.Exists(Path.Combine(root, "art", art + ".svg"))));
        var file = loader.Load(Path.Combine(root, "screens", "05-batter.json"), Path.Combine(root, "screens"));
        var e = new Engine();
        // Only screen 5 is registered, so these tests examine the screen but do not leave it.
        e.Screens.Register(5, file.Build);
        e.Start(5);
        e.StepFrames(2);
        return e;
    }

    [Fact]
    public void The_batter_screen_has_every_object_its_scripts_look_up()
    {
        var e = Shipped();
        // Exactly one of each is required, since a lookup by name could not tell two apart.
        foreach (var name in new[] { "Action", "arrow", "fpot", "Egg1", "Egg2", "Egg3", "bowl", "Mixer", "Health", "Layers",
                                     "taskpar", "taskCmp", "lvlcmp", "levelCmp", "EggTrigger", "BowlTarget", "NextButton" })
            Assert.True(e.FindAll(name).Count == 1, $"one object '{name}'");
        Assert.Equal("floor", e.Find("fpot")!.Tag);
        Assert.All(new[] { "Egg1", "Egg2", "Egg3" }, n => Assert.Equal("Egg", e.Find(n)!.Tag));
        // At the start only the sifter can be used; these wait with no drag and a disabled button
        // until their step opens.
        Assert.All(new[] { "Egg1", "Egg2", "Egg3", "bowl", "Mixer" }, n =>
        {
            Assert.False(e.Find(n)!.GetBehaviour<VorelButton>()!.Enabled);
            Assert.Equal(0, e.Find(n)!.DragCount());
        });
        Assert.Equal(1, e.Find("fpot")!.DragCount());
        Assert.False(e.Find("Layers")!.Animator!.Enabled);

        var s4 = e.Find("Action")!.GetBehaviour<Scene4>()!;
        Assert.NotNull(s4.coll);
        Assert.NotNull(s4.coll1);
        Assert.NotNull(s4.bar);
        Assert.NotNull(s4.mixer);
        Assert.Equal(2, s4.eggs.Count);
        // The egg layers grow by their Y scale, so they must start flat or the bowl would show egg
        // before any was cracked.
        Assert.All(s4.eggs, egg => Assert.Equal(0f, egg.LocalScale.Y));
        // Must be the very instance on the trigger, because the trigger raises the egg count that
        // movement reads.
        Assert.Same(e.Find("EggTrigger")!.GetBehaviour<CollisionScript4a>(), s4.s4);
        Assert.False(s4.EgggAnimation!.ActiveSelf);
        Assert.False(s4.EgggAnimation.Animator!.Enabled);
        Assert.Same(e.Find("NextButton"), s4.nextbutton);
        Assert.True(s4.nextbutton!.Position.X > 8, "the next button waits out of view");

        var counter = s4.s4!;
        Assert.Equal(3, counter.invisibleEgg.Count);
        Assert.All(counter.invisibleEgg, egg => Assert.False(egg.ActiveSelf));

        var pour = e.Find("BowlTarget")!.GetBehaviour<CollisionScript4>()!;
        Assert.NotNull(pour.chocolate_baowl);
        Assert.Equal(2, pour.chocolayers.Count);
        Assert.NotNull(pour.par);
        Assert.Same(s4, pour.s4);
        // One shared bar: with separate ones, the progress of the pour would not add to that of
        // the flour and eggs.
        Assert.Same(s4.bar, pour.bar);

        var drag = e.Find("fpot")!.GetBehaviour<Drag>()!;
        Assert.Equal(2, drag.floor.Count);
        // The flour layer that the sifter fills is the one the chocolate later covers, so both
        // fields have to name the same object.
        Assert.Same(pour.floor, drag.floor[1]);
        Assert.NotNull(drag.flor);
        Assert.Same(s4.bar, drag.bar);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Nothing_of_the_batter_screen_sits_in_its_triggers_at_the_start()
    {
        var e = Shipped();
        // An overlap present at loading would write its Trigger line within these frames, as if
        // the child had already made a move.
        e.StepFrames(10);
        Assert.DoesNotContain(e.Log.Lines, l => l.StartsWith("Trigger", StringComparison.Ordinal));
    }
}
