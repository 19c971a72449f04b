using LittleBaker.Game.Decoration;
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Decoration;

/// <summary>The decorating screen cut down to what its scripts touch: a cake at (0, -0.5), three
/// cream and three base layers over it (alpha 0), toppings of every kind, the panda, three menu
/// panels, the two hands, the hint arrow, the mirror, the next button and the reward effects.
/// Draggables get a collider of their own, and nothing else has one.</summary>
public sealed class DecorateFixture
{
    public static readonly Vector3 CakeAt = new(0, -0.5f, 0);
    public static readonly Vector3 KnifeHome = new(5, 2, 0);
    public static readonly Vector3 MirrorHome = new(9, 0.5f, 0);

    public readonly Engine Engine = new();
    public readonly ScreenRecorder Observer = new();
    private readonly List<Action<Engine>> extras = new();

    public DecorateFixture(int cakeVariant = 1)
    {
        GameManager.ResetForTests();
        GameManager.Instance.cake = cakeVariant;
        Engine.Observer = Observer;
        Engine.Screens.Register(8, Build);
        Engine.Screens.Register(9, e => e.CreateObject("Tower"));
    }

    public Scene7 S7 { get; private set; } = null!;

    public void Add(Action<Engine> build) => extras.Add(build);

    public void Start()
    {
        Engine.Start(8);
        Engine.Step();
    }

    private void Build(Engine e)
    {
        var action = e.CreateObject("Action");
        S7 = action.AddBehaviour<Scene7>();
        var cake = At(e, "cake", CakeAt);
        cake.Sprite = new Sprite { Art = "deco-cake", Size = new Vector2(3.5f, 3) };
        S7.cake = cake;
        S7.cake_cream = Layers(e, "cream");
        S7.cake_base = Layers(e, "base");
        S7.flower_top = Toppings(e, "flower");
        S7.lolipop_top = Toppings(e, "lolipop");
        S7.horn_top = Toppings(e, "horn");
        S7.bunty_top = Toppings(e, "bunty");
        S7.balone_top = Toppings(e, "balone");
        S7.horse_top = Toppings(e, "horse");
        S7.iceCream_top = Toppings(e, "iceCream");
        S7.panda = At(e, "panda", new Vector3(0.6f, 0.4f, 0), active: false);
        S7.selectiomMenue = [At(e, "Box1", new Vector3(-3.8f, 0, 0)), At(e, "Box2", new Vector3(-8, 0, 0)), At(e, "Box3", new Vector3(-8, 0, 0))];
        S7.pMirror = At(e, "pMirror", MirrorHome);
        S7.next = At(e, "NextButton", new Vector3(6, -3, 0), active: false);
        S7.Handindication = At(e, "Handcream", KnifeHome, active: false);
        At(e, "Handbase", Vector3.Zero, active: false);
        At(e, "arrow", new Vector3(-3.8f, 2, 0));
        At(e, "taskpar", new Vector3(0, 0.6f, 0)).Particles = new ParticleEmitter();
        At(e, "taskCmp", Vector3.Zero).Sound = new SoundSource { Clip = "task-complete" };
        At(e, "lvlcmp", Vector3.Zero).Particles = new ParticleEmitter();
        At(e, "levelCmp", Vector3.Zero).Sound = new SoundSource { Clip = "level-complete" };
        foreach (var x in extras) x(e);
    }

    private static SceneObject At(Engine e, string name, Vector3 at, bool active = true)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = at;
        o.SetActive(active);
        return o;
    }

    private static List<SceneObject> Layers(Engine e, string kind)
    {
        var list = new List<SceneObject>();
        for (int i = 1; i <= 3; i++)
        {
            var o = At(e, $"{kind}{i}", CakeAt);
            o.Sprite = new Sprite { Art = $"deco-{kind}-{i}", Size = new Vector2(3.5f, 3), Color = Color4.Clear };
            list.Add(o);
        }
        return list;
    }

    private static List<SceneObject> Toppings(Engine e, string kind)
    {
        var list = new List<SceneObject>();
        for (int i = 1; i <= 3; i++) list.Add(At(e, $"{kind}Top{i}", new Vector3(-1 + i * 0.5f, 0.8f, 0), active: false));
        return list;
    }

    /// <summary>A draggable of the screen: a 1 x 1 collider and the drag behaviour reading the script.</summary>
    public static DragScene7 Draggable(Engine e, Scene7 s7, string name, Vector3 at, string tag = "Untagged", string? hand = null)
    {
        var o = At(e, name, at);
        o.Tag = tag;
        o.Collider = new BoxCollider2D { Size = Vector2.One };
        var d = o.AddBehaviour<DragScene7>();
        d.s7 = s7;
        if (hand != null) d.handIndecation = e.FindAll(hand).Single();
        return d;
    }

    public SceneObject Get(string name) => Engine.FindAll(name).Single();
    public float Alpha(string name) => Get(name).Sprite!.Color.A;
    public float[] Alphas(string kind) => [Alpha(kind + "1"), Alpha(kind + "2"), Alpha(kind + "3")];
    public bool Logged(string line) => Engine.Log.Contains(line);

    public void Call(string method, int num) { Get("Action").SendCall(method, num); Engine.Step(); }
    public void Call(string method) { Get("Action").SendCall(method); Engine.Step(); }

    /// <summary>Puts the finger down on a world point: the press lands this frame, drag updates
    /// begin with the next one. A still finger leaves a dragged object exactly where it stood.</summary>
    public void PressAt(Vector3 world)
    {
        Engine.Input.PressAt(Engine.MainCamera.WorldToScreen(world));
        Engine.Step();
    }

    public void DragTo(Vector3 world, int frames = 1)
    {
        Engine.Input.MoveTo(Engine.MainCamera.WorldToScreen(world));
        Engine.StepFrames(frames);
    }

    public void Hold(int frames) => Engine.StepFrames(frames);

    public void Release()
    {
        Engine.Input.Release();
        Engine.Step();
    }
}
