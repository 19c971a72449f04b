using LittleBaker.Game.Baking;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;
using LittleBaker.Game;

namespace LittleBaker.Game.Tests.Baking;

/// <summary>Pointer helpers shared by the pouring and oven fixtures.</summary>
public static class PointerKit
{
    public static Vector2 Px(this Engine e, Vector3 world) => e.MainCamera.WorldToScreen(world);

    /// <summary>Picks up what lies at <paramref name="from"/>, carries it to <paramref name="to"/>
    /// over some frames and, unless told to keep holding, lets go there.</summary>
    public static void DragTo(this Engine e, Vector3 from, Vector3 to, int frames = 12, bool release = true)
    {
        e.Input.PressAt(e.Px(from));
        e.Step();
        for (int i = 1; i <= frames; i++)
        {
            e.Input.MoveTo(e.Px(Vector3.Lerp(from, to, i / (float)frames)));
            e.Step();
        }
        if (!release) return;
        e.Input.Release();
        e.Step();
    }

    public static void Tap(this Engine e, Vector3 at)
    {
        e.Input.PressAt(e.Px(at));
        e.StepFrames(6);
        e.Input.Release();
        e.StepFrames(6);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static int Drags(this SceneObject o) => o.Behaviours.Count(b => b is Drag && !b.IsRemoved);

    public static SceneObject Effect(Engine e, string name, bool particles)
    {
        var o = e.CreateObject(name);
        if (particles) o.Particles = new ParticleEmitter { Burst = 4, Duration = 0.2f };
        else o.Sound = new SoundSource { Clip = "task-complete" };
        return o;
    }
}

/// <summary>The pouring screen built in code: the bowl of batter on the right, the target above
/// the tin on the left, a stranger with its own drag to put into the target.</summary>
public sealed class PourFixture : CodeBuiltScreen
{
    public static readonly Vector3 BowlStart = new(2.95f, -0.5407243f, 0);
    public static readonly Vector3 TargetAt = new(-0.6f, 1.4f, 0);
    public static readonly Vector3 StrangerStart = new(-4.5f, -2.5f, 0);
    public static readonly Vector3 NextStart = new(8.5f, -2.5f, -0.4f);
    public static readonly Vector3 ArrowStart = new(2.99f, 1, 0);

    public PourFixture() : base(6, Build) { }
    public SceneObject Bowl => Get("Red baowl");

    /// <summary>Drags the bowl toward the target until the target takes it, then lets go; returns the
    /// game time of the frame in which it was taken.</summary>
    public double Drop()
    {
        Engine.Input.PressAt(Engine.Px(BowlStart));
        Engine.Step();
        double? at = null;
        for (int i = 1; i <= 12 && at == null; i++)
        {
            Engine.Input.MoveTo(Engine.Px(Vector3.Lerp(BowlStart, TargetAt, i / 12f)));
            Engine.Step();
            if (Bowl.Drags() == 0) at = Engine.Time;
        }
        Assert.NotNull(at);
        Engine.Input.Release();
        Engine.Step();
        return at.Value;
    }

    public void StepUntil(double at) => Engine.StepFrames((int)Math.Round((at - Engine.Time) / Engine.FixedStep));

    private static void Build(Engine e)
    {
        var action = e.CreateObject("Action");
        var s5 = action.AddBehaviour<Scene5>();
        var next = e.CreateObject("NextButton");
        next.LocalPosition = NextStart;
        next.Sprite = new Sprite { Art = "btn-next", Size = new Vector2(1.6f, 1.6f) };
        var nb = next.AddBehaviour<VorelButton>();
        nb.targetObject = action;
        nb.TouchUp = "nxtbtn";
        s5.nextbutton = next;

        var bowl = e.CreateObject("Red baowl");
        bowl.LocalPosition = BowlStart;
        bowl.Collider = new BoxCollider2D { Size = new Vector2(2, 1.2f) };
        bowl.AddBehaviour<Drag>();
        var inBowl = e.CreateObject("BowlBatter", bowl);
        var inTin = e.CreateObject("TinBatter");
        inTin.LocalPosition = new Vector3(-0.8f, -1.2f, 0);
        inTin.LocalScale = new Vector3(1, 0, 1);
        var stream = e.CreateObject("Stream", bowl);
        stream.Particles = new ParticleEmitter { Rate = 30, Duration = 1.2f };
        var pour = e.CreateObject("PourSound");
        pour.Sound = new SoundSource { Clip = "pouring" };

        var stranger = e.CreateObject("Stranger");
        stranger.LocalPosition = StrangerStart;
        stranger.Collider = new BoxCollider2D { Size = new Vector2(1, 1) };
        stranger.AddBehaviour<Drag>();

        var target = e.CreateObject("PourTarget");
        target.LocalPosition = TargetAt;
        target.Collider = new BoxCollider2D { Size = new Vector2(2.2f, 1.8f), IsTrigger = true };
        var c = target.AddBehaviour<CollisionScript2>();
        c.baowl = bowl;
        c.par = stream.Particles;
        c.layer = [inBowl, inTin];
        c.s5 = s5;
        c.pourSound = pour.Sound;

        e.CreateObject("Arrow").LocalPosition = ArrowStart;
        PointerKit.Effect(e, "taskpar", true);
        PointerKit.Effect(e, "taskCmp", false);
        PointerKit.Effect(e, "lvlcmp", true);
        PointerKit.Effect(e, "levelCmp", false);
    }
}

/// <summary>One shipped screen file, checked and built on its own, with a stand-in for the screen after it.</summary>
public static class ScreenFiles
{
    public static readonly string Root = TestContent.Root;

    // The repository's content folder, found from this source file (the build output may live elsewhere).
    public static Engine Start(int screen, string file, ScreenRecorder? record = null)
    {
        var loader = new LittleBaker.Platform.Content.ScreenLoader(
            GameSetup.Catalog(art => File.Exists(Path.Combine(Root, "art", art + ".svg"))));
        var built = loader.Load(Path.Combine(Root, "screens", file), Path.Combine(Root, "screens"));
        var e = new Engine();
        if (record != null) e.Observer = record;
        e.Screens.Register(screen, built.Build);
        e.Screens.Register(screen + 1, x => x.CreateObject("Next screen"));
        e.Start(screen);
        e.StepFrames(2);
        return e;
    }
}
