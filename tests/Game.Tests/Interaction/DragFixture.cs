using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Interaction;

/// <summary>Stands in for the screen scripts on "Action": records the calls that reach it by name.</summary>
public sealed class ActionRecorder : Behaviour
{
    public readonly List<string> Calls = new();
    public void spoonmove() => Calls.Add("spoonmove");
    public void mixermove() => Calls.Add("mixermove");
}

/// <summary>A cooking screen cut down to a hint arrow, the reward effect, "Action" and whatever the
/// test adds. Draggables get a wide collider that covers the view's centre, so a press at the centre
/// (world 0, 0, exact in both directions) can pick them up and a still pointer leaves them exactly
/// where they stand.</summary>
public sealed class DragFixture
{
    public static readonly Vector3 ArrowHome = new(9, 9, 9);

    public readonly Engine Engine = new();
    public readonly ScreenRecorder Sounds = new();
    private readonly List<Action<Engine>> builders = new();

    public DragFixture(int screen)
    {
        Screen = screen;
        Engine.Observer = Sounds;
        Engine.Screens.Register(screen, e =>
        {
            foreach (var b in builders) b(e);
        });
        Add(e =>
        {
            foreach (var name in new[] { "arrow", "Arrow" })
            {
                var a = e.CreateObject(name);
                a.LocalPosition = ArrowHome;
                a.LocalScale = new Vector3(0.5f);
                a.SetActive(name == (screen == 6 ? "Arrow" : "arrow") || KeepBothArrows);
            }
            e.CreateObject("taskpar").Particles = new ParticleEmitter { Looping = true };
            // Looping, so the headless audio reports it as playing once played.
            e.CreateObject("taskCmp").Sound = new SoundSource { Clip = "task-complete", Loop = true };
            e.CreateObject("Action").AddBehaviour<ActionRecorder>();
        });
    }

    public int Screen { get; }
    public bool KeepBothArrows { get; init; }

    public void Add(Action<Engine> build) => builders.Add(build);

    public static SceneObject Draggable(Engine e, string name, Vector3 at, bool withDrag = true)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = at;
        o.Collider = new BoxCollider2D { Size = new Vector2(12, 12) };
        if (withDrag) o.AddBehaviour<Drag>();
        return o;
    }

    public void Start()
    {
        Engine.Start(Screen);
        Engine.Step();
    }

    public SceneObject Get(string name) => Engine.FindAll(name).Single();
    public SceneObject Arrow => Get(Screen == 6 ? "Arrow" : "arrow");
    public List<string> Calls => Get("Action").GetBehaviour<ActionRecorder>()!.Calls;

    public void PressAt(Vector3 world)
    {
        Engine.Input.PressAt(Engine.MainCamera.WorldToScreen(world));
        Engine.Step();
    }

    /// <summary>Presses at the view's centre, where the pointer's world point is exactly (0, 0).</summary>
    public void PressCentre()
    {
        Engine.Input.PressAt(Camera.DesignSize / 2);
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
