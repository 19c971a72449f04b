/*
 * Builds the batter screen from code and plays it through the pointer, as a child would. The
 * constructor hands `Build` to `CodeBuiltScreen`, which registers it as screen 5, starts it and
 * steps two frames, so a test begins with the scripts already running. The helpers then press,
 * move and release at world positions that `BatterKit.At` turns into screen points, stepping the
 * engine between inputs. They follow the recipe's order: `Flour`, three eggs, then `Bowl`. `Build`
 * and the helpers share the position constants, so moving an object moves the gestures aimed at
 * it.
 */
using LittleBaker.Game.Baking;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Baking;

/// <summary>The batter screen built in code with the shipped layout: the sifter on the left, the
/// carton on the right, the bowl under the sifter's zone, the chocolate and its target, the mixer.</summary>
public sealed class BatterFixture : CodeBuiltScreen
{
    public static readonly Vector3 PotAt = new(-2.4f, 1.35f, 0);
    public static readonly Vector3 OverBowl = new(-0.1f, 1.4f, 0);
    public static readonly Vector3 Egg1At = new(2.67f, 1.15f, 0);
    public static readonly Vector3 Egg2At = new(1.87f, 1.15f, 0);
    public static readonly Vector3 Egg3At = new(3.47f, 1.15f, 0);
    /// <summary>
    /// Both the point where eggs are let go and the centre of `EggTrigger`.
    /// </summary>
    public static readonly Vector3 EggDrop = new(-0.15f, 1.75f, 0);
    public static readonly Vector3 BowlSpotAt = new(1.91f, -2.1f, 0);
    public static readonly Vector3 BowlLocal = new(-2.96f, 1.54f, 0);
    /// <summary>
    /// World position of the bowl, whose parent is `BowlSpot`: (1.91 - 2.96, -2.1 + 1.54) = (-1.05,
    /// -0.56). The plain sum holds because the spot is neither turned nor scaled.
    /// </summary>
    public static readonly Vector3 BowlAt = BowlSpotAt + BowlLocal;
    public static readonly Vector3 BowlTargetAt = new(2.6f, -0.5f, 0);
    public static readonly Vector3 ChocoAt = new(1.2f, 2.85f, 0);
    public static readonly Vector3 MixerAt = new(3.01f, -0.7f, 0);
    public static readonly Vector3 NextAt = new(9f, -2.75f, 0);
    public static readonly Vector3 ArrowStart = new(-2.75f, 2.57f, 0);

    /// <summary>
    /// The base constructor runs `Build` before this object is finished, which is why `Build` is
    /// static and takes the engine as its argument.
    /// </summary>
    public BatterFixture() : base(5, Build) { }
    public Scene4 Script => Get("Action").GetBehaviour<Scene4>()!;
    public CollisionScript4a Counter => Get("EggTrigger").GetBehaviour<CollisionScript4a>()!;
    public SceneObject Arrow => Get("arrow");
    public float Bar => Get("bar").LocalScale.X;

    /// <summary>The names of the objects that carry a drag behaviour now.</summary>
    public string[] Holders() =>
        new[] { "fpot", "Egg1", "Egg2", "Egg3", "bowl", "Mixer" }.Where(n => Engine.FindAll(n).Any(o => o.DragCount() > 0)).ToArray();

    public bool ButtonOn(string name) => Get(name).GetBehaviour<VorelButton>()!.Enabled;

    /// <summary>
    /// Rounds to the nearest whole step; a plain cast would lose a frame whenever the division
    /// lands just under a whole number.
    /// </summary>
    public void StepSeconds(double s) => Engine.StepFrames((int)Math.Round(s / Engine.FixedStep));

    /// <summary>Presses at <paramref name="from"/>, carries the pointer to <paramref name="to"/> over
    /// some frames, and lets go there unless told to keep holding.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames = 12, bool release = true, int holdFrames = 0)
    {
        // The press gets a step of its own, so the engine sees it at the starting point before the
        // pointer moves.
        Engine.Input.PressAt(Engine.At(from));
        Engine.Step();
        for (int i = 1; i <= frames; i++)
        {
            // `i` starts at 1 and reaches `frames`, so the last move lands exactly on `to`; with
            // 12 frames each one covers a twelfth of the way.
            Engine.Input.MoveTo(Engine.At(Vector3.Lerp(from, to, i / (float)frames)));
            Engine.Step();
        }
        Engine.StepFrames(holdFrames);
        // Leaves the pointer pressed where it is; the caller has to end the gesture, as `Flour`
        // does with a second drag.
        if (!release) return;
        Engine.Input.Release();
        Engine.Step();
    }

    public void Tap(Vector3 at)
    {
        Engine.Input.PressAt(Engine.At(at));
        Engine.StepFrames(6);
        Engine.Input.Release();
        Engine.StepFrames(6);
    }

    /// <summary>Pours until the flour has settled in the bowl, then takes the sifter away.</summary>
    public void Flour()
    {
        // The sifter is held over the bowl for 200 frames after a 12-frame carry. The pointer
        // stays down, and the next call picks it up at the same point, brings it home in 6 frames
        // and releases.
        Drag(PotAt, OverBowl, release: false, holdFrames: 200);
        Drag(OverBowl, PotAt, frames: 6);
    }

    /// <summary>Drops the egg into the trigger, then waits out its flight and crack.</summary>
    public void Egg(Vector3 at, bool waitForCrack = true)
    {
        Drag(at, EggDrop);
        if (waitForCrack) StepSeconds(4.2);
    }

    /// <summary>Drops an egg into the trigger; returns the moment movement ran for it.</summary>
    public double DropEgg(Vector3 at)
    {
        // Clears what earlier eggs logged, since an old `working` entry would be taken for this
        // egg's.
        Engine.Log.Clear();
        double? moved = null;
        void Frame()
        {
            // The time is read after the step, and just the first sighting is kept.
            Engine.Step();
            if (moved == null && Engine.Log.Contains("working")) moved = Engine.Time;
        }
        Engine.Input.PressAt(Engine.At(at));
        Frame();
        for (int i = 1; i <= 12; i++)
        {
            Engine.Input.MoveTo(Engine.At(Vector3.Lerp(at, EggDrop, i / 12f)));
            Frame();
        }
        Engine.Input.Release();
        // Allows up to 30 frames after the release for the movement to run, then the assert fails
        // the test.
        for (int i = 0; i < 30 && moved == null; i++) Frame();
        Assert.NotNull(moved);
        return moved.Value;
    }

    /// <summary>Slides the bowl right by its handle until the target takes it, then lets go; returns
    /// the moment it was taken.</summary>
    public double Bowl()
    {
        // Needs a bowl that can already be dragged. `Build` gives it no `Drag`, and with none the
        // loop below would report it taken after the first move.
        var bowl = Get("bowl");
        // The grip is (-3.25, 0.19), inside the bowl's collider, which spans x -3.65 to 0.95 and y
        // -1.71 to 0.59. A new bowl position or collider size must keep this point inside.
        var from = BowlAt + new Vector3(-2.2f, 0.75f, 0);
        Engine.Input.PressAt(Engine.At(from));
        Engine.Step();
        double? at = null;
        for (int i = 1; i <= 12 && at == null; i++)
        {
            Engine.Input.MoveTo(Engine.At(Vector3.Lerp(from, from + new Vector3(2.7f, 0, 0), i / 12f)));
            Engine.Step();
            // Losing its `Drag` is the sign that the target took the bowl. The loop then stops, so
            // the pointer is let go where that happened, often short of the full 2.7 units.
            if (bowl.DragCount() == 0) at = Engine.Time;
        }
        Assert.NotNull(at);
        Engine.Input.Release();
        Engine.Step();
        return at.Value;
    }

    /// <summary>Everything before the bowl: flour and the three eggs.</summary>
    public void UpToTheBowl()
    {
        // Each egg waits out its 4.2 seconds before the next one is picked up, so the three do not
        // overlap.
        Flour();
        Egg(Egg1At);
        Egg(Egg2At);
        Egg(Egg3At);
    }

    /// <summary>
    /// Creates the objects first and wires each script once what it refers to exists, so `Scene4`
    /// gets its fields last. Tests find objects by these names through `Get`, which throws unless
    /// exactly one matches.
    /// </summary>
    private static void Build(Engine e)
    {
        var action = e.CreateObject("Action");
        var s4 = action.AddBehaviour<Scene4>();

        var frame = e.CreateObject("BarFrame");
        var bar = e.CreateObject("bar", frame);
        // Starts with no width; `Bar` reads this X scale. The same object goes to `Drag`,
        // `CollisionScript4` and `Scene4`, so the three share one bar.
        bar.LocalScale = new Vector3(0, 1, 1);

        var pot = e.CreateObject("fpot");
        pot.Tag = "floor";
        pot.LocalPosition = PotAt;
        pot.Collider = new BoxCollider { Size = new Vector3(1.3f, 1.3f, 0.4f) };
        var inPot = e.CreateObject("FlourInPot", pot);
        var stream = e.CreateObject("FlourStream", pot);
        stream.Particles = new ParticleEmitter { Rate = 40, Looping = true };

        var spot = e.CreateObject("BowlSpot");
        spot.LocalPosition = BowlSpotAt;
        var bowl = e.CreateObject("bowl", spot);
        bowl.LocalPosition = BowlLocal;
        bowl.Collider = new BoxCollider2D { Offset = new Vector2(-0.3f, 0), Size = new Vector2(4.6f, 2.3f) };
        Button(bowl, null, "", "").Enabled = false;
        var inBowl = Flat(e, "FlourInBowl", bowl);
        var egg1In = Flat(e, "EggInBowl1", bowl);
        var egg2In = Flat(e, "EggInBowl2", bowl);
        var chocoIn = Flat(e, "ChocoInBowl", bowl);
        var layers = e.CreateObject("Layers", bowl);
        layers.Animator = new Animator { Enabled = false, Clip = new AnimationClip { Length = 2 } };
        e.CreateObject("Health", layers);

        var drag = pot.AddBehaviour<Drag>();
        // The flour in the pot starts at full height and the flour in the bowl at none.
        // `CollisionScript4` later receives the same bowl layer as its `floor`.
        drag.floor = [inPot, inBowl];
        drag.flor = stream.Particles;
        drag.bar = bar;

        // The first egg calls a different method on touch down than the other two; on release they
        // share `collideroff`. Their buttons start disabled.
        var eggs = new[] { (Egg1At, "coolll"), (Egg2At, "colliderVisibility"), (Egg3At, "colliderVisibility") };
        for (int i = 0; i < eggs.Length; i++)
        {
            var egg = e.CreateObject($"Egg{i + 1}");
            egg.Tag = "Egg";
            egg.LocalPosition = eggs[i].Item1;
            egg.Collider = new BoxCollider { Size = new Vector3(0.78f, 0.96f, 0.4f) };
            Button(egg, action, eggs[i].Item2, "collideroff").Enabled = false;
        }

        var glow = e.CreateObject("DropGlow");
        glow.SetActive(false);

        var trigger = e.CreateObject("EggTrigger");
        trigger.LocalPosition = EggDrop;
        // Spans x -1.6 to 1.3 around `EggDrop`. The nearest egg, centred at 1.87 and 0.78 wide,
        // begins at 1.48, so it rests 0.18 clear of the trigger. Widening the box or moving the
        // eggs left must keep that gap, since their heights already overlap.
        trigger.Collider = new BoxCollider { Size = new Vector3(2.9f, 2.8f, 4), IsTrigger = true };
        var counter = trigger.AddBehaviour<CollisionScript4a>();
        for (int i = 1; i <= 3; i++)
        {
            // As on the screen: the egg shown at the bowl calls movement as it pops in.
            var shown = e.CreateObject($"InvisibleEgg{i}");
            shown.LocalPosition = new Vector3(0.3f, 0.45f, 0);
            // Hidden at the start, so its clip's events wait until the egg is shown.
            shown.SetActive(false);
            var clip = new AnimationClip { Length = 0.35f };
            // Both events name their target and method as text, so renaming `Action` or either
            // method breaks the link without a compile error.
            clip.Events.Add(new AnimationEvent { Time = 0.05f, Method = "collideroff", Target = "Action" });
            clip.Events.Add(new AnimationEvent { Time = 0.05f, Method = "movement", Target = "Action" });
            shown.Animator = new Animator { Clip = clip };
            counter.invisibleEgg.Add(shown);
        }

        var crack = e.CreateObject("EgggAnimation");
        crack.LocalPosition = new Vector3(-0.16f, 2.14f, 0);
        crack.SetActive(false);
        crack.Animator = new Animator { Enabled = false, Clip = new AnimationClip { Length = 1 } };
        crack.Sound = new SoundSource { Clip = "egg-crack" };

        var choco = e.CreateObject("ChocolateBowl");
        choco.LocalPosition = ChocoAt;
        choco.Sound = new SoundSource { Clip = "pouring" };
        var chocoInChoco = e.CreateObject("ChocoInChocoBowl", choco);
        var chocoStream = e.CreateObject("ChocoStream", choco);
        chocoStream.Particles = new ParticleEmitter { Rate = 60, Duration = 1.2f };

        var target = e.CreateObject("BowlTarget");
        target.LocalPosition = BowlTargetAt;
        // A 2D trigger, matching the bowl's 2D collider; the eggs and their trigger use the 3D
        // kind instead.
        target.Collider = new BoxCollider2D { Size = new Vector2(2.2f, 3.2f), IsTrigger = true };
        var pour = target.AddBehaviour<CollisionScript4>();
        pour.chocolate_baowl = choco;
        pour.chocolayers = [chocoInChoco, chocoIn];
        pour.par = chocoStream.Particles;
        pour.s4 = s4;
        pour.floor = inBowl;
        pour.bar = bar;
        pour.pourSound = choco.Sound;

        var mixer = e.CreateObject("Mixer");
        mixer.LocalPosition = MixerAt;
        mixer.Collider = new BoxCollider { Size = new Vector3(1.3f, 2, 0.4f) };
        Button(mixer, null, "", "").Enabled = false;

        var next = e.CreateObject("NextButton");
        next.LocalPosition = NextAt;
        next.Sprite = new Sprite { Art = "btn-next", Size = new Vector2(1.6f, 1.6f) };
        // Unlike the bowl, egg and mixer buttons, this one is left enabled.
        Button(next, action, "", "nxtbtn");

        e.CreateObject("arrow").LocalPosition = ArrowStart;
        Effect(e, "taskpar", true);
        Effect(e, "taskCmp", false);
        Effect(e, "lvlcmp", true);
        Effect(e, "levelCmp", false);

        // One glow object fills both fields, so whatever is done through one shows in the other.
        s4.coll = glow;
        s4.coll1 = glow;
        // Here `s4` is the egg counter, not the scene script that the local variable of that name
        // holds.
        s4.s4 = counter;
        s4.EgggAnimation = crack;
        s4.eggs = [egg1In, egg2In];
        s4.bar = bar;
        s4.nextbutton = next;
        s4.mixer = mixer;
        s4.crackSound = crack.Sound;
    }

    private static SceneObject Flat(Engine e, string name, SceneObject parent)
    {
        var o = e.CreateObject(name, parent);
        // Zero height keeps the layer out of sight until something raises its Y scale; X and Z
        // stay at 1.
        o.LocalScale = new Vector3(1, 0, 1);
        return o;
    }

    /// <summary>
    /// Returns the behaviour so that the caller can disable it in the same statement.
    /// </summary>
    private static VorelButton Button(SceneObject o, SceneObject? target, string down, string up)
    {
        var b = o.AddBehaviour<VorelButton>();
        b.targetObject = target;
        b.TouchDown = down;
        b.TouchUp = up;
        return b;
    }

    private static void Effect(Engine e, string name, bool particles)
    {
        // Makes either a short particle burst or a sound, not both. `Build` passes these objects
        // to no script field.
        var o = e.CreateObject(name);
        if (particles) o.Particles = new ParticleEmitter { Burst = 4, Duration = 0.2f };
        else o.Sound = new SoundSource { Clip = "task-complete" };
    }
}

/// <summary>
/// Shared helpers that convert world points for the pointer, count live `Drag` behaviours and
/// compare positions within a tolerance.
/// </summary>
public static class BatterKit
{
    public static Vector2 At(this Engine e, Vector3 world) => e.MainCamera.WorldToScreen(world);

    /// <summary>
    /// Skips behaviours marked as removed, which may still be in the list, so a count of zero means
    /// that nothing live can drag the object.
    /// </summary>
    public static int DragCount(this SceneObject o) => o.Behaviours.Count(b => b is Drag && !b.IsRemoved);

    /// <summary>
    /// Measures straight-line distance over the three axes, so a wrong Z fails as well; a distance
    /// equal to the tolerance fails too.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
