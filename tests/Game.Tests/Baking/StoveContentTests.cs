/*
 * Checks the real 04-stove.json in two ways: by loading it and looking for the names and
 * behaviours the scripts need, and by playing text commands on it. Until joins the entries of
 * Moves up to a wanted step, and Play runs them on a new engine, failing at once if the script or
 * the engine reports an error. The engine it returns can be inspected or driven further by a
 * second PlayRunner, which carries on from the state already reached.
 */
using System.Runtime.CompilerServices;
using LittleBaker.Game.Baking;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Game.Tests.Baking;

/// <summary>The stove's own screen file, and its steps played on it through the script runner the
/// way a mouse plays them.</summary>
public class StoveContentTests
{
    private static string Root() => TestContent.Root;

    /// <summary>
    /// The things that carry the drag in turn; checking all of them after a step shows that no
    /// earlier one kept it.
    /// </summary>
    private static readonly string[] Draggables = { "Lighter", "pan", "Choco", "Spoon" };

    /// <summary>The child's moves, step by step, in world places that put each thing on its target.</summary>
    private static readonly Dictionary<string, string> Moves = new()
    {
        ["1"] = "tap ExuateButton\nwait 0.6",
        ["2"] = "tap Buttons\nwait 0.6",
        ["2a"] = "tap Buttons1\nwait 0.6",
        // The flame rides 1.25 left of and 0.22 above the pointer; it passes the right burner first.
        ["3"] = "press Lighter\nhold 0.3\nmove 1.0 1.23 -0.82\nhold 0.2\nmove 1.0 -1.65 -0.82\nhold 0.2\nrelease\nwait 1.2",
        ["4"] = "press pan\nhold 0.3\nmove-to 1.2 StovePlace\nhold 0.2\nrelease\nwait 0.8",
        ["5"] = "press Choco\nhold 0.3\nmove-to 1.0 PanInside\nhold 0.2\nrelease\nwait 0.8",
        // The spoon's bowl sits 0.5 below the middle of its collider, where the pointer takes it.
        ["6"] = "press Spoon\nhold 0.3\nmove 0.8 -1.42 -0.06\nhold 2.2",
    };

    /// <summary>
    /// The sequence is kept apart from Moves because a Dictionary promises no order, while each
    /// step needs the ones before it.
    /// </summary>
    private static readonly string[] Order = { "1", "2", "2a", "3", "4", "5", "6" };

    /// <summary>
    /// TakeWhile stops before the wanted step and Append puts it back: "2a" gives the moves of 1, 2
    /// and 2a. A name that is not in Moves throws at the lookup.
    /// </summary>
    private static string Until(string step) =>
        string.Join("\n", Order.TakeWhile(s => s != step).Append(step).Select(s => Moves[s]));

    private static Engine Play(string commands)
    {
        var engine = GameSetup.CreateEngine(Root());
        var runner = new PlayRunner(engine, PlayScript.Parse("start 4\n" + commands));
        engine.Start(4);
        runner.RunHeadless(120);
        Assert.True(runner.Succeeded, runner.Failure ?? "the script did not finish");
        // A script can finish although the engine has collected errors, so these are checked
        // separately and shown in the failure message.
        Assert.True(engine.Errors.Count == 0, string.Join("\n", engine.Errors));
        return engine;
    }

    /// <summary>
    /// Adds up over all objects of that name and passes over a Drag that is marked removed but
    /// still listed. A name that is not found gives 0 too.
    /// </summary>
    private static int Drags(Engine e, string name) => e.FindAll(name).Sum(o => o.Behaviours.Count(b => b is Drag && !b.IsRemoved));

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_stove_file_loads_and_holds_every_name_the_stove_scripts_look_up()
    {
        // The catalog is told which art exists by looking for an .svg file of that name.
        var file = new ScreenLoader(GameSetup.Catalog(name => File.Exists(Path.Combine(Root(), "art", name + ".svg"))))
            .Load(Path.Combine(Root(), "screens", "04-stove.json"), Path.Combine(Root(), "screens"));
        // Scripts find these objects by text, so a renamed object would otherwise show up only in
        // play.
        var names = file.ObjectNames.ToHashSet();
        foreach (var name in new[] { "Action", "arrow", "ExuateButton", "Buttons", "Buttons1", "Lighter", "pan", "Choco",
                     "Spoon", "Choco1", "MeltChoco", "Audio Source (2)", "Audio Source (3)", "taskpar", "taskCmp",
                     "lvlcmp", "levelCmp", "NextButton" })
            Assert.Contains(name, names);

        var behaviours = file.Behaviours.ToList();
        foreach (var (where, type) in new[] { ("Action", typeof(Scene3)), ("StovePlace", typeof(CollisionScript1)),
                     ("Burner1", typeof(CollisionScript1a)), ("Burner2", typeof(CollisionScript1b)),
                     ("PanInside", typeof(CollisionScript1c)), ("Fan", typeof(Rotation)) })
            Assert.Contains((where, type), behaviours);
        foreach (var button in new[] { "ExuateButton", "Buttons", "Buttons1", "Lighter", "Spoon", "NextButton" })
            Assert.Contains((button, typeof(VorelButton)), behaviours);
    }

    [Fact]
    public void The_stove_starts_with_only_the_fan_switch_and_the_next_button_live_and_its_bindings_reach_the_script()
    {
        var e = Play("wait 0.1");
        foreach (var (name, on) in new[] { ("ExuateButton", true), ("Buttons", false), ("Buttons1", false),
                     ("Lighter", false), ("Spoon", false), ("NextButton", true) })
        {
            var button = e.Find(name)!.GetBehaviour<VorelButton>()!;
            Assert.Equal(on, button.Enabled);
            Assert.Equal("Action", button.targetObject!.Name);
            // Bindings are method names held as text, and an empty one means nothing is bound.
            // GetMethod with EmptyTypes finds only a public method without parameters, so a
            // misspelt or differently shaped one fails here.
            foreach (var method in new[] { button.TouchDown, button.TouchUp }.Where(m => m.Length > 0))
                Assert.NotNull(typeof(Scene3).GetMethod(method, Type.EmptyTypes));
        }
        Assert.All(Draggables, n => Assert.Equal(0, Drags(e, n)));
        var fire = e.FindAll("fire").Single();
        Assert.Equal("Fire1", fire.Tag);
        Assert.Equal("Lighter", fire.Parent!.Name);
        // The tags differ from the object names in their capitals, "Pan" on pan and "choco" on
        // Choco, and are compared exactly.
        Assert.Equal(("Pan", "choco"), (e.Find("pan")!.Tag, e.Find("Choco")!.Tag));
    }

    /// <summary>The stove's step order: who carries the drag behaviour after each step, and where the
    /// hint arrow stands, turned upright.</summary>
    [Theory]
    [InlineData("1", "", -2.285974f, -2.422468f, 0f, 1f)]
    [InlineData("2", "Lighter", 3.63f, -1.61f, 0f, 1f)]
    [InlineData("2a", "Lighter", 3.63f, -1.61f, 0f, 1f)]
    [InlineData("3", "pan", 3.8f, 1.94f, 0f, 1f)]
    [InlineData("4", "Choco", -4.38f, 0.36f, 0f, 0.75f)]
    [InlineData("5", "Spoon", -4.41f, -0.81f, 0f, 0.75f)]
    [InlineData("6", "", 20f, 20f, 20f, 1f)]
    public void Each_step_played_with_the_mouse_hands_the_drag_on_and_moves_the_arrow(string step, string carrier,
        float x, float y, float z, float scale)
    {
        var e = Play(Until(step));

        // Exactly one thing may carry the drag, and in the rows without a carrier all four must
        // have none.
        foreach (var name in Draggables) Assert.Equal(name == carrier ? 1 : 0, Drags(e, name));
        var arrow = e.Find("arrow")!;
        Near(new Vector3(x, y, z), arrow.LocalPosition);
        Near(new Vector3(scale), arrow.LocalScale);
        Near(Vector3.Zero, arrow.EulerAngles);
    }

    [Fact]
    public void The_melted_chocolate_brings_the_next_button_which_hands_over_to_the_flour_screen_two_seconds_after_its_press()
    {
        // Step 6 ends with the spoon still held, so it has to be let go before the button can be
        // used.
        var e = Play(Until("6") + "\nrelease\nwait 1.2");
        // The strict comparisons ask for fades that run past their ends: below 0 for the solid
        // chocolate and above 1 for the melted.
        Assert.True(e.Find("Choco1")!.Sprite!.Color.A < 0);
        Assert.True(e.Find("MeltChoco")!.Sprite!.Color.A > 1);
        // The expected Y is the spoon's own, so only X and Z are really tested.
        Near(new Vector3(-10, e.Find("Spoon")!.Position.Y, 0), e.Find("Spoon")!.Position);
        Assert.Equal(4.03f, e.Find("NextButton")!.Position.X, 3);

        // The two expectations enclose the delay: still screen 4 at 1.8 s, already screen 5 at 2.2
        // s.
        var runner = new PlayRunner(e, PlayScript.Parse("tap NextButton\nwait 1.8\nexpect screen 4\nwait 0.4\nexpect screen 5"));
        // The engine's clock has already run through the earlier steps, so its time is added to
        // the limit.
        runner.RunHeadless(e.Time + 10);
        Assert.True(runner.Succeeded, runner.Failure);
    }

    /// <summary>Whatever is let go of before its target, or early, goes back, and the step can still be done.</summary>
    [Theory]
    [InlineData("3", "press Lighter\nhold 0.3\nmove 0.5 2.5 -1.5\nrelease\nwait 0.5", "Lighter", 3.63f, -1.61f, 1f)]
    [InlineData("4", "press pan\nhold 0.3\nmove 0.5 2.5 -1\nrelease\nwait 0.5", "pan", 3.8f, 1.94f, 1f)]
    [InlineData("5", "press Choco\nhold 0.3\nmove 0.5 -4 -1.8\nrelease\nwait 0.5", "Choco", -4.38f, 0.36f, 0.75f)]
    [InlineData("6", "press Spoon\nhold 0.3\nmove 0.8 -1.42 -0.06\nhold 0.3\nrelease\nwait 1.2", "Spoon", -4.41f, -0.81f, 0.75f)]
    public void A_thing_let_go_short_returns_with_the_arrow_and_the_step_still_works(string step, string shortDrop,
        string thing, float x, float y, float scale)
    {
        var before = Order.TakeWhile(s => s != step).Select(s => Moves[s]);
        // The starting place comes from a separate run that stops before the step, because in the
        // run below the thing has already been moved.
        var start = Play(string.Join("\n", before)).Find(thing)!.LocalPosition;

        var e = Play(string.Join("\n", before.Append(shortDrop)));
        Near(start, e.Find(thing)!.LocalPosition);
        Near(new Vector3(x, y, 0), e.Find("arrow")!.LocalPosition);
        Near(new Vector3(scale), e.Find("arrow")!.LocalScale);
        Near(Vector3.Zero, e.Find("arrow")!.EulerAngles);
        // The drag must still be there, or the second try could not pick the thing up.
        Assert.Equal(1, Drags(e, thing));

        // Plays the full step on the same engine; losing the drag afterwards shows that it counted
        // as done.
        var again = new PlayRunner(e, PlayScript.Parse(Moves[step]));
        again.RunHeadless(e.Time + 20);
        Assert.True(again.Succeeded, again.Failure);
        Assert.Equal(0, Drags(e, thing));
        // Play looked at the errors before this second run, so they are checked again.
        Assert.Empty(e.Errors);
    }
}
