/*
 * Builds a small stove screen by hand, so tests of the stove's scripts can run without shipped
 * content. The constructor only registers the builders. `Start` loads screen 4, which runs
 * `Build`, and steps one frame, so the lookups and moves below work only after it. Tests then act
 * through `Call`, `MoveTo`, `FlameTo` and `Click`, each of which reaches objects by name or by
 * place, and read results from the scripts, the objects or `Sounds`.
 */
using LittleBaker.Game.Baking;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Baking;

/// <summary>The stove built in code with the names, tags and references the stove's scripts use.
/// Every target zone stands apart from the others, so a move into one touches only that one; the
/// first burner sits off the line the lighter leaves along from the second.</summary>
public sealed class StoveFixture
{
    public static readonly Vector3 ArrowStart = new(1, 3, 0);
    public static readonly Vector3 Burner1At = new(-0.5f, 1.5f, 0);
    /// <summary>
    /// With its size of 1.2 by 0.9 this zone spans y -1.05 to -0.15, while the first burner's
    /// starts at y 1.05. A flame of radius 0.2 moving level at y -0.6 reaches only y -0.4, so it
    /// passes under the first burner without touching it.
    /// </summary>
    public static readonly Vector3 Burner2At = new(-2.5f, -0.6f, 0);
    public static readonly Vector3 StovePlaceAt = new(-1.5f, -3, 0);
    public static readonly Vector3 PanInsideAt = new(-5, 3, 0);
    public static readonly Vector3 LighterAt = new(5, -3, 0);
    public static readonly Vector3 ExuateAt = new(3, 3, 0);
    public const string Flame = "fire";

    public readonly Engine Engine = new();
    public readonly ScreenRecorder Sounds = new();
    /// <summary>
    /// Run at the very end of `Build`, when every object and reference is in place, so an entry can
    /// change or replace anything. Entries must be added before `Start`.
    /// </summary>
    public readonly List<Action<Engine>> Extras = new();
    /// <summary>
    /// Read while the screen is being built, so a change after `Start` has no effect on the screen
    /// already loaded.
    /// </summary>
    public int Pictures = 6;

    public StoveFixture()
    {
        Engine.Observer = Sounds;
        Engine.Screens.Register(4, Build);
        // Screen 5 holds a single named object, enough for a test to tell by `Exists("Screen5")`
        // that the stove was left.
        Engine.Screens.Register(5, e => e.CreateObject("Screen5"));
    }

    public Scene3 Script => Get("Action").GetBehaviour<Scene3>()!;
    public SceneObject Arrow => Get("arrow");

    public StoveFixture Start()
    {
        Engine.Start(4);
        Engine.StepFrames(1);
        return this;
    }

    /// <summary>Any object of that name, active or not.</summary>
    public SceneObject Get(string name) => Engine.FindAll(name).Single();

    /// <summary>Whether an object of that name is still on the screen (removed ones are not).</summary>
    public bool Exists(string name) => Engine.FindAll(name).Count > 0;

    /// <summary>
    /// Goes straight to the script's object and not through a button, so the handler can be called
    /// while its button is still disabled.
    /// </summary>
    public void Call(string handler) => Get("Action").SendCall(handler);

    /// <summary>Puts an object at a world place and lets the frame see what it now overlaps.</summary>
    public void MoveTo(string name, Vector3 world)
    {
        // The object jumps there, so zones lying between the old place and the new one are not
        // entered on the way.
        Get(name).Position = world;
        Engine.Step();
    }

    /// <summary>The lighter's flame at a place: the lighter moves so that its flame stands there.</summary>
    public void FlameTo(Vector3 world)
    {
        var lighter = Get("Lighter");
        // Subtracts the flame's present offset from the lighter. With the offset of -1.2 in x, a
        // flame wanted at (-2.5, -0.6) puts the lighter at (-1.3, -0.6).
        lighter.Position = world - (Get(Flame).Position - lighter.Position);
        Engine.Step();
    }

    public void Click(Vector3 world)
    {
        // Input takes screen points, so the world place goes through the camera first. Holding for
        // six frames and waiting six more gives scripts frames in which to see both the press and
        // the release.
        Engine.Input.PressAt(Engine.MainCamera.WorldToScreen(world));
        Engine.StepFrames(6);
        Engine.Input.Release();
        Engine.StepFrames(6);
    }

    /// <summary>
    /// An object that is gone counts as 0, because `Get` would throw for it. Behaviours derived
    /// from `Drag` count too, and ones already marked as removed do not.
    /// </summary>
    public int Drags(string name) => !Exists(name) ? 0 : Get(name).Behaviours.Count(b => b is Drag && !b.IsRemoved);

    private void Build(Engine e)
    {
        var action = e.CreateObject("Action");
        var s = action.AddBehaviour<Scene3>();
        var arrow = e.CreateObject("arrow");
        arrow.LocalPosition = ArrowStart;
        arrow.LocalEulerAngles = new Vector3(0, 0, -90);

        var pictures = new List<SceneObject>();
        for (int i = 0; i < Pictures; i++)
        {
            var p = e.CreateObject($"btn{i}");
            // Even pictures start shown and odd ones hidden: with six, 0, 2 and 4 are on and 1, 3
            // and 5 are off.
            p.SetActive(i % 2 == 0);
            pictures.Add(p);
        }

        var fan = e.CreateObject("Fan");
        fan.AddBehaviour<Rotation>().Enabled = false;

        Button(e, action, "ExuateButton", ExuateAt, "btnDown", enabled: true).Animator = new Animator { Enabled = false };
        Button(e, action, "Buttons", new Vector3(-2.3f, -3.4f, 0), "btnDown1", enabled: false);
        Button(e, action, "Buttons1", new Vector3(-0.6f, -3.4f, 0), "btnDown2", enabled: false);

        var lighter = e.CreateObject("Lighter");
        lighter.LocalPosition = LighterAt;
        lighter.Collider = new BoxCollider { Size = new Vector3(2, 1, 0.2f) };
        var lighterButton = lighter.AddBehaviour<VorelButton>();
        lighterButton.Enabled = false;
        // A child of the lighter, so it travels with it and its local position is the offset
        // `FlameTo` relies on. It starts inactive.
        var fire = e.CreateObject(Flame, lighter);
        fire.LocalPosition = new Vector3(-1.2f, 0, 0);
        fire.Tag = "Fire1";
        fire.Collider = new CircleCollider2D { Radius = 0.2f };
        fire.SetActive(false);

        var fir1 = Hidden(e, "fir1");
        var fir2 = Hidden(e, "fir2");
        var burnerSound = e.CreateObject("BurnerSound");
        burnerSound.Sound = new SoundSource { Clip = "burner-hiss", Loop = true };
        var b1 = Zone(e, "Burner1", Burner1At, new Vector2(1.2f, 0.9f)).AddBehaviour<CollisionScript1a>();
        b1.fir1 = fir1;
        // Kept in a variable because the stove place needs this same script as its `c1`, so this
        // burner must be made before that zone.
        var b2 = Zone(e, "Burner2", Burner2At, new Vector2(1.2f, 0.9f)).AddBehaviour<CollisionScript1b>();
        b2.fir2 = fir2;
        b2.fireSound = burnerSound.Sound;

        var pan = e.CreateObject("pan");
        pan.Tag = "Pan";
        pan.LocalPosition = new Vector3(4, 1, 0);
        pan.Collider = new BoxCollider2D { Size = new Vector2(1.6f, 1) };
        var panOnStove = Hidden(e, "PanOnStove");
        var panSound = e.CreateObject("PanSound");
        panSound.Sound = new SoundSource { Clip = "pan-clank" };
        var place = Zone(e, "StovePlace", StovePlaceAt, new Vector2(1, 1)).AddBehaviour<CollisionScript1>();
        place.pan = panOnStove;
        place.panSound = panSound.Sound;
        place.c1 = b2;

        var choco = e.CreateObject("Choco");
        choco.Tag = "choco";
        choco.LocalPosition = new Vector3(-4.4f, -0.5f, 0);
        choco.Collider = new BoxCollider2D { Size = new Vector2(1, 0.8f) };
        // Hiding the parent hides both children, whose own active flags stay on. Once it is shown,
        // `Choco1` is opaque and `MeltChoco` is still fully transparent.
        var inPan = Hidden(e, "ChocoInPan");
        e.CreateObject("Choco1", inPan).Sprite = new Sprite { Color = Color4.White };
        e.CreateObject("MeltChoco", inPan).Sprite = new Sprite { Color = Color4.Clear };
        var steam = e.CreateObject("Steam");
        steam.Particles = new ParticleEmitter();
        var chocoSound = e.CreateObject("ChocoSound");
        chocoSound.Sound = new SoundSource { Clip = "choco-plop" };
        var inside = Zone(e, "PanInside", PanInsideAt, new Vector2(1, 1)).AddBehaviour<CollisionScript1c>();
        inside.choco = inPan;
        inside.steam = steam.Particles;
        inside.chocoSound = chocoSound.Sound;

        var spoon = e.CreateObject("Spoon");
        spoon.LocalPosition = new Vector3(-6, 0, 0);
        spoon.LocalScale = new Vector3(0.75f);
        spoon.Collider = new BoxCollider { Size = new Vector3(1, 2, 0.2f) };
        spoon.AddBehaviour<VorelButton>().Enabled = false;

        // No field is given these objects or the emitters after them, so their names are the only
        // link to them and must stay exact.
        foreach (var name in new[] { "Audio Source (2)", "Audio Source (3)", "taskCmp", "levelCmp" })
            e.CreateObject(name).Sound = new SoundSource { Clip = "tick" };
        foreach (var name in new[] { "taskpar", "lvlcmp" })
            e.CreateObject(name).Particles = new ParticleEmitter();

        var next = e.CreateObject("NextButton");
        next.LocalPosition = new Vector3(10, -3, 0);

        s.btns = pictures;
        s.fan = fan;
        s.fire = fire;
        s.bar1 = Hidden(e, "bar1");
        s.bar2 = Hidden(e, "bar2");
        s.spoon = spoon;
        s.arrow = arrow;
        s.nextButton = next;
        foreach (var x in Extras) x(e);
    }

    private static SceneObject Button(Engine e, SceneObject action, string name, Vector3 at, string touchUp, bool enabled)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = at;
        o.Collider = new BoxCollider { Size = new Vector3(1, 1, 0.2f) };
        var b = o.AddBehaviour<VorelButton>();
        b.targetObject = action;
        b.TouchUp = touchUp;
        b.Enabled = enabled;
        return o;
    }

    private static SceneObject Hidden(Engine e, string name)
    {
        // Inactive objects are still found by `Get`, so tests can check them before and after a
        // script shows them.
        var o = e.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    private static SceneObject Zone(Engine e, string name, Vector3 at, Vector2 size)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = at;
        o.Collider = new BoxCollider2D { Size = size, IsTrigger = true };
        return o;
    }
}
