using System.Numerics;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Platform.Scripting;

/// <summary>
/// Plays a script against an engine, frame by frame, through <see cref="Engine.Input"/> exactly as a
/// mouse would: a press is went-down plus held, a release is went-up. The host calls
/// <see cref="PrepareFrame"/> before each frame and steps the engine while it returns true.
/// Expectations and shots take no frame; <c>tap</c> takes two (down, then up on the same point);
/// <c>press</c> and <c>release</c> one; timed commands as many as their game seconds need.
/// Logs and sounds count from the moment the runner is made. Keys, pad buttons and the stick go
/// through <see cref="Controls"/>, as the window's keyboard and gamepads do.
/// </summary>
public sealed class PlayRunner : IEngineObserver
{
    private readonly Engine engine;
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly HashSet<string> logLines = new(StringComparer.Ordinal);
    private readonly List<string> soundObjects = new();
    private readonly List<string> voiceLines = new();
    private int next;
    private ScriptCommand? current;
    private int frames;
    private double startTime;
    private Vector2 moveFrom;
    private SceneObject? moveTarget;
    private readonly ControlFrame controlFrame = new();

    public PlayRunner(Engine engine, PlayScript script)
    {
        this.engine = engine;
        commands = script.Commands;
        ObserverGroup.Attach(engine, this);
    }

    /// <summary>Called at each <c>shot NAME</c>; a window host saves NAME.png, a headless run leaves it unset.</summary>
    public Action<string>? Shot { get; set; }

    /// <summary>The keys and pad of the script; their finger is sticky when the game's settings say so.</summary>
    public PointerControls Controls { get; } = new();

    public bool Finished { get; private set; }
    /// <summary>"line N: expected ... but found ..." once an expectation or a lookup has failed.</summary>
    public string? Failure { get; private set; }
    public bool Succeeded => Finished && Failure == null;
    /// <summary>The command being played, for a host that reports where a run stopped.</summary>
    public ScriptCommand? Current => current;

    /// <summary>Readies <see cref="Engine.Input"/> for the coming frame of <paramref name="dt"/>
    /// seconds. Returns false when the script has ended (or failed, or the game quit): no frame is due.</summary>
    public bool PrepareFrame(float dt)
    {
        if (Finished) return false;
        while (true)
        {
            if (engine.QuitRequested)
            {
                Finished = true;
                return false;
            }
            if (current == null)
            {
                if (next >= commands.Count)
                {
                    Finished = true;
                    return false;
                }
                current = commands[next++];
                frames = 0;
                startTime = engine.Time;
                if (!Begin(current))
                {
                    current = null;
                    if (Finished) return false;
                    continue;
                }
            }
            if (Frame(current, dt))
            {
                frames++;
                Controls.Sticky = GameSettings.For(engine).StickyFinger;
                Controls.Update(controlFrame, dt, engine.Input, IPointerGuide.For(engine));
                return true;
            }
            current = null;
        }
    }

    /// <summary>Plays the whole script on fixed 1/60 s frames, as fast as the machine allows.
    /// Stops early once <paramref name="maxSeconds"/> of game time have passed.</summary>
    public bool RunHeadless(double maxSeconds = double.PositiveInfinity)
    {
        while (engine.Time < maxSeconds - 1e-9 && PrepareFrame(Engine.FixedStep))
            engine.Step(Engine.FixedStep);
        return Failure == null;
    }

    // Returns true when the command needs frames; instant commands do their work here.
    private bool Begin(ScriptCommand c)
    {
        // A pointer command takes the pointer back from the keys and pad, as the mouse does.
        if (c.Verb is ScriptVerb.Tap or ScriptVerb.Press or ScriptVerb.Move or ScriptVerb.MoveTo or ScriptVerb.Release)
            Controls.MouseTookOver();
        switch (c.Verb)
        {
            case ScriptVerb.Tap:
            case ScriptVerb.Press:
                return Target(c) != null;
            case ScriptVerb.MoveTo:
                moveTarget = Target(c);
                moveFrom = engine.Input.PointerPosition;
                return moveTarget != null;
            case ScriptVerb.Move:
                moveTarget = null;
                moveFrom = engine.Input.PointerPosition;
                return true;
            case ScriptVerb.Hold:
                if (!engine.Input.PrimaryHeld) return Fail(c, "the pointer held (press first)", "it up");
                return true;
            case ScriptVerb.Shot:
                Shot?.Invoke(c.Text);
                return false;
            case ScriptVerb.Key:
            case ScriptVerb.Pad:
                Control(c, c.Hold != ControlHold.Up);
                return true;
            case ScriptVerb.Stick:
                controlFrame.SetPad(0, controlFrame.Pad(0) with { Connected = true, Stick = new Vector2(c.X, c.Y) });
                return true;
            case ScriptVerb.ExpectOver:
            {
                var ray = engine.MainCamera.ScreenPointToRay(engine.Input.PointerPosition);
                var over = engine.Physics.Raycast(ray, out var hit) ? hit.Collider.Owner : null;
                if (!Within(over, c.Text))
                    Fail(c, $"the pointer over '{c.Text}'", over == null ? "it over nothing" : $"it over '{over.Name}'");
                return false;
            }
            case ScriptVerb.ExpectScreen:
                if (engine.CurrentScreen != c.Number) Fail(c, $"screen {c.Number}", $"screen {engine.CurrentScreen}");
                return false;
            case ScriptVerb.ExpectActive:
                if (engine.Find(c.Text) == null)
                    Fail(c, $"'{c.Text}' active", engine.FindAll(c.Text).Count == 0 ? "no object of that name" : "it inactive");
                return false;
            case ScriptVerb.ExpectInactive:
                if (engine.FindAll(c.Text).Count == 0) Fail(c, $"'{c.Text}' inactive", "no object of that name");
                else if (engine.Find(c.Text) != null) Fail(c, $"'{c.Text}' inactive", "it active");
                return false;
            case ScriptVerb.ExpectMissing:
            {
                var all = engine.FindAll(c.Text);
                if (all.Count > 0)
                    Fail(c, $"no object '{c.Text}'", all.Count == 1 ? "one" : $"{all.Count} of them");
                return false;
            }
            case ScriptVerb.ExpectLog:
                if (!logLines.Contains(c.Text))
                    Fail(c, $"the log line '{c.Text}'", logLines.Count == 0 ? "no log line since the script began" : "other lines only");
                return false;
            case ScriptVerb.ExpectSound:
                if (!soundObjects.Contains(c.Text))
                    Fail(c, $"a sound of '{c.Text}'", soundObjects.Count == 0 ? "no sound played" : "sounds of " + string.Join(", ", soundObjects));
                return false;
            case ScriptVerb.ExpectVoice:
                if (!voiceLines.Contains(c.Text))
                    Fail(c, $"the baker saying '{c.Text}'", voiceLines.Count == 0 ? "nothing said" : "only " + string.Join(", ", voiceLines));
                return false;
            case ScriptVerb.ExpectInView:
            case ScriptVerb.ExpectOutOfView:
            {
                if (Target(c) is not { } o) return false;
                bool wanted = c.Verb == ScriptVerb.ExpectInView;
                if (InView(o) != wanted) Fail(c, $"'{c.Text}' {(wanted ? "in view" : "out of view")}", wanted ? "it out of view" : "it in view");
                return false;
            }
            default:
                return true;
        }
    }

    /// <summary>Whether the point a script aims at on the object lies on the screen.</summary>
    private bool InView(SceneObject o)
    {
        var p = PointOf(o);
        var size = engine.MainCamera.ScreenSize;
        return p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;
    }

    // Sets the input for one frame of the command, or returns false when the command is done.
    private bool Frame(ScriptCommand c, float dt)
    {
        var input = engine.Input;
        double elapsed = engine.Time - startTime;
        bool due = elapsed + dt * 0.5 >= c.Seconds;
        switch (c.Verb)
        {
            case ScriptVerb.Tap:
                if (frames == 0) input.PressAt(PointOf(Target(c)!));
                else if (frames == 1) input.Release();
                else return false;
                return true;
            case ScriptVerb.Press:
                if (frames > 0) return false;
                input.PressAt(PointOf(Target(c)!));
                return true;
            case ScriptVerb.Release:
                if (frames > 0) return false;
                input.Release();
                return true;
            case ScriptVerb.Wait:
            case ScriptVerb.Hold:
                return !due;
            case ScriptVerb.Back:
                input.BackHeld = !due;
                return !due;
            case ScriptVerb.Key:
            case ScriptVerb.Pad:
            case ScriptVerb.Stick:
                if (frames == 0) return true;
                if (c.Hold != ControlHold.ForSeconds) return false;
                if (!due) return true;
                if (c.Verb == ScriptVerb.Stick) controlFrame.SetPad(0, controlFrame.Pad(0) with { Stick = Vector2.Zero });
                else Control(c, false);
                return false;
            case ScriptVerb.Move:
            case ScriptVerb.MoveTo:
            {
                if (due && frames > 0) return false;
                var to = moveTarget != null ? PointOf(moveTarget) : engine.MainCamera.WorldToScreen(new Vector3(c.X, c.Y, 0));
                double after = elapsed + dt;
                float f = after + dt * 0.5 >= c.Seconds ? 1f : (float)(after / c.Seconds);
                input.MoveTo(Vector2.Lerp(moveFrom, to, f));
                return true;
            }
            default:
                return false;
        }
    }

    private SceneObject? Target(ScriptCommand c)
    {
        var o = engine.Find(c.Text);
        if (o != null) return o;
        Fail(c, $"an active object '{c.Text}'", engine.FindAll(c.Text).Count == 0 ? "no object of that name" : "it inactive");
        return null;
    }

    /// <summary>The design-screen point a script aims at: the centre of the object's collider
    /// bounds, or its world position when it has no collider.</summary>
    public Vector2 PointOf(SceneObject o)
    {
        Vector3 world;
        if (o.Collider != null)
        {
            var b = o.Collider.WorldBounds();
            world = (b.Min + b.Max) * 0.5f;
        }
        else
        {
            world = o.Position;
        }
        return engine.MainCamera.WorldToScreen(world);
    }

    // A key or pad button held or let go; a pad counts as plugged in from its first use.
    private void Control(ScriptCommand c, bool down)
    {
        if (c.Verb == ScriptVerb.Key && ControlNames.TryKey(c.Text, out var key))
        {
            controlFrame.Keys = down ? controlFrame.Keys | key : controlFrame.Keys & ~key;
        }
        else if (ControlNames.TryButton(c.Text, out var button))
        {
            var pad = controlFrame.Pad(0);
            controlFrame.SetPad(0, pad with { Connected = true, Buttons = down ? pad.Buttons | button : pad.Buttons & ~button });
        }
    }

    private static bool Within(SceneObject? o, string name)
    {
        for (; o != null; o = o.Parent)
            if (o.Name == name) return true;
        return false;
    }

    private bool Fail(ScriptCommand c, string expected, string found)
    {
        Failure ??= $"line {c.Line}: expected {expected} but found {found}";
        Finished = true;
        return false;
    }

    void IEngineObserver.Logged(string line) => logLines.Add(line);

    void IEngineObserver.Sound(SceneObject owner, SoundAction action, float volume)
    {
        if (action is SoundAction.Play or SoundAction.OneShot && !soundObjects.Contains(owner.Name))
            soundObjects.Add(owner.Name);
    }

    void IEngineObserver.Voice(string line)
    {
        if (!voiceLines.Contains(line)) voiceLines.Add(line);
    }

}
