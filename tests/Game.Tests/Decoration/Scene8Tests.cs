/*
 * Plays the serving screen with a cake carried over from a small screen 8 and checks how Scene8
 * seats it, lowers the tower and passes it on, and how DragScene8 returns an object.
 * CarriedCakeFixture registers builders for the screens; its settings must be in place before
 * OnServe or OnFinale, because the builders read them as screens load. A persistent cake survives
 * a load, and one parented to a tower ends with its screen. One test swaps the built screen for
 * the shipped file, read through ShippedContent.
 */
using LittleBaker.Game.Decoration;
using LittleBaker.Game.Frame;
using LittleBaker.Game.Interaction;
using LittleBaker.Game.Tests.Frame;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Game.Tests.Decoration;

/// <summary>Screens 8 to 10 cut down to what the serving and finale scripts touch. Screen 8 makes
/// a stand-in decorated cake (a root with a layer and a topping under it) and carries it on as the
/// decorating screen's hand-over does; screens 9 and 10 are built in code; 0 and 1 are empty.</summary>
public sealed class CarriedCakeFixture
{
    /// <summary>
    /// The script moves only the y of the tiers, to -1.33, -2.62 and -2.67, so these starts set how
    /// far each one slides: 1, 0.6 and 0.25.
    /// </summary>
    public static readonly Vector3 T1Start = new(0.42f, -0.33f, 0);
    public static readonly Vector3 T2Start = new(0, -2.02f, 0);
    public static readonly Vector3 T3Start = new(0, -2.42f, 0);
    public static readonly Vector3 OkAt = new(5.6f, -1.2f, 0);
    public static readonly Vector3 HomeAt = new(-6.2f, 3.1f, 0);
    // The finale's group waits above the view; its buttons sit side by side within it.
    public static readonly Vector3 GroupStart = new(3.79f, 6f, 0);
    public static readonly Vector3[] GroupSlots = [new(-1.8f, 0, 0), new(0, 0, 0), new(1.8f, 0, 0)];

    /// <summary>
    /// Records the clips the engine plays, which lets PressOk find the frame in which the OK
    /// handler ran.
    /// </summary>
    public readonly RecordingAudio Audio = new();
    public readonly Engine Engine;
    /// <summary>
    /// Read when screen 8 is built, so set it in the object initializer. The z of 0.25 is there to
    /// show what becomes of the depth.
    /// </summary>
    public Vector3 CakeAt = new(1.5f, -0.8f, 0.25f);
    public Vector3 CakeScale = Vector3.One;
    public bool MakeCake = true;
    /// <summary>
    /// Counts the builds of screen 8 and goes into the cream layer's name, so cakes from different
    /// rounds can be told apart.
    /// </summary>
    public int Pass;

    /// <summary>
    /// Only registers the builders; no object exists until a screen is started or loaded.
    /// </summary>
    public CarriedCakeFixture()
    {
        Engine = new Engine(Audio);
        Engine.Screens.Register(0, e => e.CreateObject("Title"));
        Engine.Screens.Register(1, e => e.CreateObject("Intro"));
        Engine.Screens.Register(8, BuildDecorate);
        Engine.Screens.Register(9, BuildServe);
        Engine.Screens.Register(10, BuildFinale);
    }

    public Scene8 S8 => Engine.Find("Action")!.GetBehaviour<Scene8>()!;
    /// <summary>
    /// Throws with the name, so a missing or inactive object is reported as such and not as a null
    /// reference further on.
    /// </summary>
    public SceneObject Get(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no active {name}");
    public SceneObject Cake => Get("cake");

    /// <summary>Screen 8, then the hand-over to 9: after this the serving screen's objects are created.</summary>
    public CarriedCakeFixture OnServe()
    {
        Engine.Start(8);
        // The step in CarryOn leaves the screen built but its scripts not yet started, so tests
        // that time from the start step take one more step first.
        CarryOn(9);
        return this;
    }

    /// <summary>Screen 8 with the cake already where screen 9 leaves it, then the finale.</summary>
    public CarriedCakeFixture OnFinale()
    {
        Engine.Start(8);
        // Skipped without a cake, since the Cake property would throw.
        if (MakeCake) Cake.Position = new Vector3(-10f, 2.721661f, CakeAt.Z);
        CarryOn(10);
        return this;
    }

    public void CarryOn(int screen)
    {
        // This must come before the load, which ends everything that is not persistent. With no
        // cake the screen is simply loaded.
        if (Engine.Find("cake") is { } c) Engine.MakePersistent(c);
        Engine.LoadScreen(screen);
        Engine.Step();
    }

    /// <summary>
    /// Aims at where the object stands now, turned into screen coordinates, because that is what
    /// the input takes.
    /// </summary>
    public void Press(string name) => Engine.Click(Engine.MainCamera.WorldToScreen(Get(name).Position));

    /// <summary>Presses and lifts OK; returns the game time of the frame its handler ran (the fanfare marks it).</summary>
    public double PressOk()
    {
        // The fanfare may have played before, so the wait is for a rise in the count and not for a
        // fixed value.
        int before = Audio.Count("level-complete");
        Engine.Input.PressAt(Engine.MainCamera.WorldToScreen(Get("OkButton").Position));
        Engine.StepFrames(6);
        Engine.Input.Release();
        // A negative result means the limit of 30 frames ran out. Throwing here keeps a dead
        // button from showing up later as a wrong time.
        if (Engine.FramesUntil(() => Audio.Count("level-complete") > before, 30) < 0)
            throw new InvalidOperationException("OK did not answer");
        return Engine.Time;
    }

    private void BuildDecorate(Engine e)
    {
        // Counted before the early return, so a pass without a cake counts too.
        Pass++;
        if (!MakeCake) return;
        var cake = e.CreateObject("cake");
        cake.LocalPosition = CakeAt;
        cake.LocalScale = CakeScale;
        cake.Sprite = new Sprite { Art = "cake", Size = new Vector2(3.5f, 3f) };
        // The children let tests follow a whole decorated cake and not just a lone object.
        var layer = e.CreateObject("Cream" + Pass, cake);
        layer.LocalPosition = new Vector3(0, 0.6f, 0);
        var topping = e.CreateObject("Cherry", cake);
        topping.LocalPosition = new Vector3(0.4f, 1.4f, 0);
    }

    private void BuildServe(Engine e)
    {
        var t1 = Place(e, "Tower1", T1Start);
        var t2 = Place(e, "Tower2", T2Start);
        var t3 = Place(e, "Tower3", T3Start);
        var action = e.CreateObject("Action");
        var s8 = action.AddBehaviour<Scene8>();
        // The fields are filled while the screen is being built, before the script's start step
        // needs them.
        s8.t1 = t1;
        s8.t2 = t2;
        s8.t3 = t3;
        // The button calls the method on the Action object by this string, so it must match the
        // name in Scene8.
        e.AddButton("OkButton", OkAt, action, touchUp: "okBtn");
        e.AddButton("HomeButton", HomeAt, action, touchUp: "homebtn", art: "btn-home");
        AddEffects(e);
    }

    private void BuildFinale(Engine e)
    {
        var action = e.CreateObject("Action");
        var s9 = action.AddBehaviour<Scene9>();
        // The buttons are parented to this group, so moving it brings all three into view
        // together.
        var group = Place(e, "ButtonGroup", GroupStart);
        e.AddButton("HomeButton", GroupSlots[0], action, touchUp: "homebtn", parent: group, art: "btn-home");
        e.AddButton("PlayAgainButton", GroupSlots[1], action, touchUp: "reloadBtn", parent: group, art: "btn-replay");
        e.AddButton("RateButton", GroupSlots[2], action, touchUp: "Rate", parent: group, art: "btn-rate");
        var a1 = e.CreateObject("a1");
        a1.Sound = new SoundSource { Clip = "buttons-arrive" };
        s9.buttons = group;
        s9.a1 = a1.Sound;
    }

    private static SceneObject Place(Engine e, string name, Vector3 at)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = at;
        return o;
    }

    private static void AddEffects(Engine e)
    {
        e.CreateObject("lvlcmp").Particles = new ParticleEmitter();
        // PressOk counts plays of this clip, so another clip name here would make it report that
        // OK did not answer.
        e.CreateObject("levelCmp").Sound = new SoundSource { Clip = "level-complete" };
        e.CreateObject("taskpar").Particles = new ParticleEmitter();
        e.CreateObject("taskCmp").Sound = new SoundSource { Clip = "task-complete" };
    }
}

public class Scene8Tests
{
    private const int Digits = 4;
    /// <summary>
    /// The cake's local place on Tower1. With the tier at x 0.42 the cake stands at x 0 on the
    /// screen, and its world y drops from about 2.39 to 1.39 as the tier comes down.
    /// </summary>
    private static readonly Vector2 OnTower = new(-0.4200001f, 2.721661f);

    /// <summary>
    /// The scales lie above and below 0.7, so the cake has to shrink in some rows and grow in the
    /// last, and their differing z values show that depth is not scaled.
    /// </summary>
    public static TheoryData<Vector3, Vector3> CakesFromScreen8 => new()
    {
        { new Vector3(1.5f, -0.8f, 0.25f), Vector3.One },
        { new Vector3(-4f, 2f, 0f), new Vector3(1.3f, 1.3f, 1f) },
        { new Vector3(0f, 0f, -0.5f), new Vector3(0.5f, 0.6f, 2f) },
    };

    [Theory]
    [MemberData(nameof(CakesFromScreen8))]
    public void One_second_after_creation_the_cake_rides_on_t1_at_its_place_with_scale_0_7(Vector3 at, Vector3 scale)
    {
        var f = new CarriedCakeFixture { CakeAt = at, CakeScale = scale }.OnServe();
        // The shrink's first frame only begins it, so its end lands a frame past the second.
        f.Engine.StepSeconds(1 + 2 * Engine.FixedStep);

        var cake = f.Cake;
        Assert.Same(f.Get("Tower1"), cake.Parent);
        Assert.Equal(OnTower.X, cake.LocalPosition.X, Digits);
        Assert.Equal(OnTower.Y, cake.LocalPosition.Y, Digits);
        // Parenting keeps the world depth, so the local z is the cake's z less the tier's: 0.25 -
        // 0 in the first row.
        Assert.Equal(at.Z - CarriedCakeFixture.T1Start.Z, cake.LocalPosition.Z, Digits);
        Assert.Equal(0.7f, cake.LocalScale.X, Digits);
        Assert.Equal(0.7f, cake.LocalScale.Y, Digits);
        Assert.Equal(scale.Z, cake.LocalScale.Z, Digits);
        // On the tier the cake belongs to the screen again and would end with it.
        Assert.False(cake.Persistent);
        Assert.Empty(f.Engine.Errors);
    }

    // Seconds after the screen's start step, and how far the tower has come down (0 to 1, linear).
    [Theory]
    [InlineData(2.95, 0)]
    [InlineData(3.5, 0.5)]
    [InlineData(4, 1)]
    [InlineData(6, 1)]
    public void The_tower_stays_3_s_then_slides_down_in_1_s_carrying_the_cake(double seconds, float done)
    {
        var f = new CarriedCakeFixture().OnServe();
        f.Engine.Step(); // the start step
        f.Engine.StepSeconds(seconds);

        (string Name, Vector3 Start, float Y)[] parts =
        [
            ("Tower1", CarriedCakeFixture.T1Start, -1.33f),
            ("Tower2", CarriedCakeFixture.T2Start, -2.62f),
            ("Tower3", CarriedCakeFixture.T3Start, -2.67f),
        ];
        foreach (var (name, start, y) in parts)
        {
            var p = f.Get(name).LocalPosition;
            // Linear between the two heights: Tower1 half way down is -0.33 + (-1.33 + 0.33) * 0.5
            // = -0.83.
            Assert.Equal(start.Y + (y - start.Y) * done, p.Y, 2);
            Assert.Equal(start.X, p.X, Digits);
            Assert.Equal(start.Z, p.Z, Digits);
        }
        var t1 = f.Get("Tower1").Position;
        Assert.Equal(t1.X + OnTower.X, f.Cake.Position.X, Digits);
        Assert.Equal(t1.Y + OnTower.Y, f.Cake.Position.Y, Digits);
    }

    // OK pressed this long after the start step: before the tower moves, while it moves, after.
    [Theory]
    [InlineData(0.2, 1)]
    [InlineData(1.5, 1)]
    [InlineData(3.4, 1)]
    [InlineData(5, 1)]
    [InlineData(0.2, 2)]
    public void OK_sends_the_cake_far_left_2_s_later_and_the_finale_loads_4_s_after_that(double pressAt, int presses)
    {
        var f = new CarriedCakeFixture().OnServe();
        var e = f.Engine;
        e.Step();
        e.StepSeconds(pressAt);
        // Taken after the loads that led here, so only those caused by OK are counted.
        int loadsBefore = e.ScreenLoads;

        double pressed = f.PressOk();
        Assert.True(f.Get("lvlcmp").Particles!.IsPlaying);
        Assert.Same(f.Get("Tower1"), f.Cake.Parent);
        // The extra press falls inside the 2 s wait. The times below still run from the first
        // press, so it must not restart the wait or add a second load.
        for (int i = 1; i < presses; i++)
        {
            e.StepSeconds(0.4);
            f.Press("OkButton");
        }

        Assert.True(e.FramesUntil(() => e.Find("cake")?.Parent == null) > 0);
        // Game time moves in whole frames, so the change may show up to a frame and a half late;
        // the 1e-3 below absorbs rounding.
        Assert.InRange(e.Time - pressed, 2 - 1e-3, 2 + 1.5 * Engine.FixedStep);
        var cake = f.Cake;
        Assert.True(cake.Persistent);
        // The cake has left the tier for a world position, and its depth has gone from the 0.25 it
        // was made with to 0.
        Assert.Equal(new Vector3(-10f, 2.721661f, 0f), cake.Position);
        Assert.Equal(0.7f, cake.LocalScale.X, Digits);

        double detached = e.Time;
        Assert.True(e.FramesUntil(() => e.CurrentScreen == 10) > 0);
        Assert.InRange(e.Time - detached, 4 - 1e-3, 4 + 2.5 * Engine.FixedStep);
        Assert.Equal(loadsBefore + 1, e.ScreenLoads);
        // Longer than the 6 s from a press to the finale, so a second load still waiting would
        // come out here.
        e.StepSeconds(8);
        Assert.Equal(loadsBefore + 1, e.ScreenLoads);
        Assert.Single(e.FindAll("cake"));
        Assert.Empty(e.Errors);
    }

    // Home at once, or after OK has already carried the cake on: either way no cake reaches the title.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_loads_the_title_at_once_and_the_cake_ends_with_the_screen(bool afterOk)
    {
        var f = new CarriedCakeFixture().OnServe();
        var e = f.Engine;
        e.StepSeconds(1);
        if (afterOk)
        {
            f.Press("OkButton");
            // By now the cake has been detached and made persistent, with the finale still some
            // seconds off. This is the case where leaving the screen alone would not end the cake.
            e.StepSeconds(2.5);
            Assert.True(f.Cake.Persistent);
        }
        e.Input.PressAt(e.MainCamera.WorldToScreen(f.Get("HomeButton").Position));
        e.StepFrames(6);
        e.Input.Release();
        // Only the button's own release animation stands between the lift and the load.
        Assert.InRange(e.FramesUntil(() => e.CurrentScreen == 0, 60), 1, 6);
        Assert.Empty(e.FindAll("cake"));
        // Runs past the moment when the finale would have loaded, to show that going home cancels
        // it.
        e.StepSeconds(6);
        Assert.Equal(0, e.CurrentScreen);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Without_a_carried_cake_OK_still_leads_on_to_the_finale()
    {
        var f = new CarriedCakeFixture { MakeCake = false }.OnServe();
        var e = f.Engine;
        e.StepSeconds(0.5);
        f.Press("OkButton");
        // Seven seconds of frames cover the 2 s wait and the 4 s after it with one to spare.
        Assert.True(e.FramesUntil(() => e.CurrentScreen == 10, 60 * 7) > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_release_puts_a_DragScene8_object_back_where_its_start_step_found_it(bool onTier)
    {
        var f = new CarriedCakeFixture().OnServe();
        var e = f.Engine;
        var tier = f.Get("Tower2");
        // On the tier the toy is a child of Tower2 and is carried down by 0.6; loose, it is a root
        // and needs the tween below to move it.
        var toy = e.CreateObject("Cupcake", onTier ? tier : null);
        toy.LocalPosition = new Vector3(-2f, 1f, 0);
        toy.Collider = new BoxCollider { Size = new Vector3(1, 1, 0.2f) };
        var drag = toy.AddBehaviour<DragScene8>();
        e.Step();
        // The local and world places are kept apart because only the local one is the home: on the
        // tier the world place changes while the local one does not.
        var home = toy.LocalPosition;
        var worldHome = toy.Position;
        Assert.Equal(home, drag.POS);

        // The tower settles with it on board, or a tween takes it elsewhere.
        if (!onTier) e.Tweens.MoveTo(toy, new TweenArgs { X = 3f, Y = -3f, Time = 0.5f });
        e.StepSeconds(4.5);
        Assert.True(Vector3.Distance(worldHome, toy.Position) > 0.5f);
        var settled = toy.Position;

        e.CursorVisible = false;
        int downs = 0, moves = 0, ups = 0;
        drag.ActionDownEvent += () => downs++;
        drag.ActionMoveEvent += () => moves++;
        drag.ActionUpEvent += () => ups++;
        // Gripping off centre gives an offset of (-0.2, -0.1), the toy's place less the finger's,
        // which the drag must keep.
        var grab = settled + new Vector3(0.2f, 0.1f, 0);
        e.Input.PressAt(e.MainCamera.WorldToScreen(grab));
        e.Step();
        Assert.Equal(-0.2f, drag.offset.X, 3);
        Assert.Equal(-0.1f, drag.offset.Y, 3);
        e.Input.MoveTo(e.MainCamera.WorldToScreen(grab + new Vector3(-1f, 0.5f, 0)));
        e.StepFrames(3);
        // Held, it follows the finger by the grip it was taken with.
        Assert.Equal(settled.X - 1f, toy.Position.X, 3);
        Assert.Equal(settled.Y + 0.5f, toy.Position.Y, 3);
        e.Input.Release();
        e.Step();

        // One frame after the lift the toy is back, with no glide. Loose, it returns to its start
        // and not to where the tween left it.
        Assert.Equal(home, toy.LocalPosition);
        // On the tier the same local place now lies lower on the screen, where the tower settled,
        // so going home must not lift the toy back to its old height.
        if (onTier) Assert.Equal(settled, toy.Position, new Vec3Close(Digits));
        Assert.True(e.CursorVisible);
        // The press frame counts as a down and not as a move, so three dragged frames give three
        // moves.
        Assert.Equal((1, 3, 1), (downs, moves, ups));
        Assert.Empty(e.Errors);
    }

    /// <summary>The shipped screen file: it loads, every field is set and every name the script
    /// finds is on it, and it holds no cake of its own. Played through real presses with a carried
    /// cake, it hands over to the finale.</summary>
    [Fact]
    public void The_serving_screen_file_loads_and_plays_with_a_carried_cake()
    {
        var f = new CarriedCakeFixture();
        var file = ShippedContent.Load("09-serve.json");
        // Registered again before OnServe, the shipped file takes the place of the builder set in
        // the constructor.
        f.Engine.Screens.Register(9, file.Build);
        f.OnServe();
        var e = f.Engine;

        // The one cake is the carried one, so the file adds none of its own.
        Assert.Single(e.FindAll("cake"));
        var s8 = f.S8;
        Assert.Equal(["Tower1", "Tower2", "Tower3"], new[] { s8.t1!.Name, s8.t2!.Name, s8.t3!.Name });
        foreach (var name in new[] { "OkButton", "HomeButton", "lvlcmp", "levelCmp", "taskpar", "taskCmp", "arrow" })
            Assert.NotNull(e.Find(name));
        Assert.Equal("okBtn", e.Find("OkButton")!.GetBehaviour<VorelButton>()!.TouchUp);
        Assert.Equal("homebtn", e.Find("HomeButton")!.GetBehaviour<VorelButton>()!.TouchUp);

        // Past the 3 s stay and the 1 s slide, so the tier must be at its final height.
        e.StepSeconds(4.5);
        Assert.Equal(-1.33f, s8.t1.LocalPosition.Y, 3);
        f.Press("OkButton");
        Assert.True(e.FramesUntil(() => e.CurrentScreen == 10, 60 * 7) > 0);
        Assert.Empty(e.Errors);
    }
}

/// <summary>The shipped content folder and one of its screen files, read and checked as the game reads it.</summary>
public static class ShippedContent
{
    public static string Root() => TestContent.Root;

    public static ScreenFile Load(string fileName)
    {
        var root = Root();
        // The catalog is given a test for art names: a name is known only if the art folder holds
        // an .svg for it.
        var catalog = GameSetup.Catalog(a => File.Exists(Path.Combine(root, "art", a + ".svg")));
        return new ScreenLoader(catalog).Load(Path.Combine(root, "screens", fileName), Path.Combine(root, "screens"));
    }
}

/// <summary>
/// Treats two points as equal when they lie closer than 10 to the power of -digits, so 4 allows
/// less than 0.0001 between them as a distance, not per axis.
/// </summary>
public sealed class Vec3Close(int digits) : IEqualityComparer<Vector3>
{
    private readonly float tolerance = MathF.Pow(10, -digits);
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearly equal ones would hash
    /// differently by value, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
