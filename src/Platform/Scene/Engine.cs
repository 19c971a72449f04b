using LittleBaker.Platform.Input;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Services;
using LittleBaker.Platform.Timing;
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Platform.Scene;

/// <summary>The scene engine: holds the loaded screen and the persistent objects and runs frames.
/// Nothing here reads the wall clock; the host passes each frame's duration.</summary>
public sealed class Engine
{
    public const float FixedStep = 1f / 60f;

    private readonly List<SceneObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private int nextId = 1;
    private int? requestedScreen;
    private bool building;
    private SceneObject? pressed;

    public Engine(IAudio? audio = null, IAdvertising? ads = null, ILinkOpener? links = null, int seed = 1)
    {
        Audio = audio ?? new HeadlessAudio();
        AdsPackage = ads ?? new LocalAdvertising();
        Ads = new AdsChannel(this);
        Links = links ?? new RecordingLinkOpener();
        Random = new GameRandom(seed);
        Scheduler = new Scheduler(this);
        Tweens = new Tweens(this);
        Physics = new PhysicsWorld(this);
        Log.Written += line =>
        {
            if (Observer is { HearsLog: true } o) o.Logged(line);
        };
        Log.WrittenNumber += (start, number) =>
        {
            if (Observer is { HearsLog: true } o) o.Logged(PlatformLog.Text(start, number));
        };
    }

    public ScreenRegistry Screens { get; } = new();
    public PlatformLog Log { get; } = new();
    public GameRandom Random { get; }
    public IAudio Audio { get; }
    public IAdvertising AdsPackage { get; }
    /// <summary>The advertising package as the game calls it: every call is also reported to the observer.</summary>
    public IAdvertising Ads { get; }
    public ILinkOpener Links { get; }
    public Scheduler Scheduler { get; }
    public Tweens Tweens { get; }
    public PhysicsWorld Physics { get; }
    public IEngineObserver? Observer { get; set; }

    public InputSnapshot Input { get; set; } = new();
    public Camera MainCamera { get; set; } = new();
    public Color4 Background { get; set; } = new(1f, 0.957f, 0.878f, 1f);
    /// <summary>Scripts set it; the host shows or hides the system pointer.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Game seconds since the engine began.</summary>
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public int FrameCount { get; private set; }

    public int CurrentScreen { get; private set; } = -1;
    public int ScreenLoads { get; private set; }
    public bool QuitRequested { get; private set; }

    private readonly List<string> errors = new();
    public IReadOnlyList<string> Errors => errors;

    public IReadOnlyList<SceneObject> Objects => objects;
    // The list itself for the engine's own walks: calls through the interface are not inlined.
    internal List<SceneObject> ObjectList => objects;
    public IReadOnlyList<Behaviour> AllBehaviours => behaviours;

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, nextId++);
        objects.Add(o);
        if (parent != null) o.SetParent(parent, keepWorld: false);
        return o;
    }

    /// <summary>Ends the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.PendingDestroy) return;
        o.PendingDestroy = true;
        pendingDestroy.Add(o);
    }

    /// <summary>Marks a root object to survive screen loads; a child cannot be marked.</summary>
    public void MakePersistent(SceneObject o)
    {
        if (o.Parent == null && !o.IsDestroyed) o.Persistent = true;
    }

    /// <summary>First active object of that exact name, on the screen or persistent.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>Every object of that name, active or not (for tests and tools).</summary>
    public List<SceneObject> FindAll(string name)
    {
        var list = new List<SceneObject>();
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Name == name) list.Add(o);
        return list;
    }

    internal Behaviour Attach(SceneObject o, Behaviour b, bool runCreate)
    {
        if (b.IsAttached) throw new InvalidOperationException($"{b.GetType().Name} is already attached.");
        b.Bind(o);
        if (o.behaviours == SceneObject.NoBehaviours) o.behaviours = new List<Behaviour>();
        o.behaviours.Add(b);
        behaviours.Add(b);
        if (runCreate && !building)
        {
            b.Created = true;
            Guard(b, "OnCreate", static x => x.OnCreate());
        }
        return b;
    }

    internal void MarkRemoved(Behaviour b) => b.IsRemoved = true;

    // ---- screens ----

    /// <summary>Asks for screen <paramref name="index"/>; it is loaded at the end of this frame.</summary>
    public void LoadScreen(int index) => requestedScreen = index;

    public int? RequestedScreen => requestedScreen;

    /// <summary>Loads the first screen at once, before the first frame.</summary>
    public void Start(int index)
    {
        requestedScreen = index;
        EndOfFrame();
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Observer?.Quit();
    }

    public void OpenLink(string url)
    {
        Links.Open(url);
        Observer?.Link(url);
    }

    // ---- the frame ----

    /// <summary>
    /// One frame. The order, written once here:
    /// <list type="number">
    /// <item>time advances by the frame's duration (game and real clocks);</item>
    /// <item>input: the host has already filled <see cref="Input"/> for this frame;</item>
    /// <item>start steps that are due (object active, behaviour enabled, not yet started) — before
    /// pointer events so that a behaviour given at run time has recorded its start state;</item>
    /// <item>pointer press / drag update / release on colliders (drag updates begin the frame after the press);</item>
    /// <item>per-frame steps;</item>
    /// <item>timed calls, then waiting routines, that are due;</item>
    /// <item>tweens advance; completion calls;</item>
    /// <item>trigger overlaps → enter notifications;</item>
    /// <item>particles and animators advance (animator events are calls by name);</item>
    /// <item>end of frame: removed objects and behaviours go; a requested screen load happens (the old
    /// screen ends, persistent roots stay, the new screen is built and its creation steps run);</item>
    /// <item>one-frame input edges are cleared. The host then draws.</item>
    /// </list>
    /// Every handler runs inside a guard: an exception is logged with its object and behaviour and
    /// ends that handler only.
    /// </summary>
    public void Step(float deltaTime, float realDeltaTime)
    {
        FrameCount++;
        DeltaTime = deltaTime;
        Time += deltaTime;
        RealTime += realDeltaTime;

        RunStarts();
        Probe?.PhaseDone(FramePhase.Starts);
        DispatchPointer();
        Probe?.PhaseDone(FramePhase.Pointer);
        RunUpdates(deltaTime);
        Probe?.PhaseDone(FramePhase.Updates);
        Scheduler.Tick();
        Probe?.PhaseDone(FramePhase.TimedCallsAndRoutines);
        Tweens.Advance(deltaTime);
        Probe?.PhaseDone(FramePhase.Tweens);
        Physics.Step();
        Probe?.PhaseDone(FramePhase.Triggers);
        AdvanceParts(deltaTime);
        Probe?.PhaseDone(FramePhase.Parts);
        EndOfFrame();
        Probe?.PhaseDone(FramePhase.EndOfFrame);
        Input.EndFrame();
    }

    public void Step(float deltaTime = FixedStep) => Step(deltaTime, deltaTime);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(FixedStep);
    }

    /// <summary>Steps fixed frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds) => StepFrames((int)Math.Round(seconds / FixedStep));

    private void RunStarts()
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Started || b.IsRemoved || !b.Enabled || !b.Owner.ActiveInHierarchy) continue;
            b.Started = true;
            Guard(b, "OnStart", static x => x.OnStart());
        }
    }

    private void RunUpdates(float dt)
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (!b.Started || b.IsRemoved || !b.Enabled || !b.Owner.ActiveInHierarchy) continue;
            Guard(b, "OnUpdate", b, dt, static (x, d) => x.OnUpdate(d));
        }
    }

    private int pressFrame;
    private System.Numerics.Vector2 lastPointer;

    private void DispatchPointer()
    {
        var input = Input;
        if (pressed != null && (pressed.IsDestroyed || pressed.PendingDestroy)) pressed = null;

        // Up then down within one frame ends held: the release was the held object's and the new
        // press stays down.
        bool releaseAfter = input.PrimaryWentUp && !(input.PrimaryWentDown && input.PrimaryHeld);
        if (input.PrimaryWentDown)
        {
            // A second press without a release (several fingers, a script): the held object is
            // let go first, or it would stay wherever it was dragged.
            if (pressed != null)
            {
                // ...where it was last seen, not where the new press is.
                var held = pressed;
                var at = input.PointerPosition;
                pressed = null;
                input.PointerPosition = lastPointer;
                Deliver(held, 2);
                input.PointerPosition = at;
            }
            var ray = MainCamera.ScreenPointToRay(input.PointerPosition);
            if (Physics.Raycast(ray, out var hit))
            {
                pressed = hit.Collider.Owner;
                pressFrame = FrameCount;
                Deliver(pressed, 0);
            }
        }
        else if (pressed != null && input.PrimaryHeld && FrameCount > pressFrame)
        {
            Deliver(pressed, 1);
        }

        if (releaseAfter && pressed != null)
        {
            var o = pressed;
            pressed = null;
            Deliver(o, 2);
        }
        lastPointer = input.PointerPosition;
    }

    private void Deliver(SceneObject o, int phase)
    {
        var list = o.behaviours;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b.IsRemoved || !b.Started || !b.Enabled) continue;
            switch (phase)
            {
                case 0: Guard(b, "OnPress", static x => x.OnPress()); break;
                case 1: Guard(b, "OnDrag", static x => x.OnDrag()); break;
                default: Guard(b, "OnRelease", static x => x.OnRelease()); break;
            }
        }
    }

    /// <summary>The object the primary pointer went down on, while it is held.</summary>
    public SceneObject? PressedObject => pressed;

    private void AdvanceParts(float dt)
    {
        int n = objects.Count;
        for (int i = 0; i < n; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            if (o.Particles is { } p)
            {
                p.Advance(dt, o.Position);
                if (p.SoundWhileEmitting && o.Sound is { } s && p.IsEmitting != p.SoundOn && o.ActiveInHierarchy)
                {
                    p.SoundOn = p.IsEmitting;
                    if (p.SoundOn) s.Play();
                    else s.Stop();
                }
            }
            if (o.Animator is { } a)
            {
                try
                {
                    a.Advance(o, dt);
                }
                catch (Exception ex)
                {
                    ReportError(o, "Animator", ex);
                }
            }
        }
    }

    private void EndOfFrame()
    {
        FlushDestroyed();
        if (requestedScreen is not int next) return;
        requestedScreen = null;

        foreach (var o in objects)
            if (o.Parent == null && !o.Persistent && !o.IsDestroyed) Destroy(o);
        FlushDestroyed();
        pressed = null;

        var build = Screens.Get(next) ?? throw new InvalidOperationException($"Screen {next} is not registered.");
        int firstNew = objects.Count;
        int firstBehaviour = behaviours.Count;
        CurrentScreen = next;
        ScreenLoads++;
        MainCamera = new Camera();
        building = true;
        try
        {
            build(this);
        }
        finally
        {
            building = false;
        }

        for (int i = firstBehaviour; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.Created || b.IsRemoved) continue;
            b.Created = true;
            Guard(b, "OnCreate", static x => x.OnCreate());
        }
        for (int i = firstNew; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.PendingDestroy || o.IsDestroyed) continue;
            if (o.Sound is { PlayOnCreate: true } s && o.ActiveInHierarchy) s.Play();
            if (o.Particles is { } p)
            {
                p.Seed((uint)(o.Id * 2654435761u) ^ (uint)ScreenLoads);
                if (p.PlayOnCreate) p.Play();
            }
        }
        Observer?.ScreenLoaded(next);
        FlushDestroyed();
    }

    private void FlushDestroyed()
    {
        if (pendingDestroy.Count > 0)
        {
            for (int i = 0; i < pendingDestroy.Count; i++)
            {
                var o = pendingDestroy[i];
                if (o.Parent is { PendingDestroy: false }) o.DetachRaw();
                End(o);
            }
            pendingDestroy.Clear();
            objects.RemoveAll(static o => o.IsDestroyed);
        }
        bool anyRemoved = false;
        foreach (var b in behaviours)
            if (b.IsRemoved) { anyRemoved = true; break; }
        if (!anyRemoved) return;
        behaviours.RemoveAll(static b => b.IsRemoved);
        foreach (var o in objects) o.behaviours.RemoveAll(static b => b.IsRemoved);
        Scheduler.DropEnded();
    }

    private void End(SceneObject o)
    {
        if (o.IsDestroyed) return;
        for (int i = o.Children.Count - 1; i >= 0; i--) End(o.Children[i]);
        o.IsDestroyed = true;
        o.PendingDestroy = true;
        foreach (var b in o.behaviours) b.IsRemoved = true;
        if (o.Sound != null) Audio.Release(o.Sound);
        o.Particles?.Clear();
        Tweens.Drop(o);
        if (pressed == o) pressed = null;
    }

    // ---- calls by name ----

    internal void SendCall(SceneObject o, string method, bool hasArgument, int argument)
    {
        if (o.IsDestroyed) return;
        var list = o.behaviours;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.IsRemoved) CallOn(b, method, hasArgument, argument);
        }
    }

    /// <summary>Runs one behaviour's public method by name; a routine method starts as a routine.
    /// With a number, a method taking an int is preferred, else the plain one runs.</summary>
    internal void CallOn(Behaviour b, string method, bool hasArgument, int argument)
    {
        var entry = MethodTable.For(b.GetType()).Find(method);
        if (entry == null) return;
        var outer = running;
        running = b;
        Probe?.Enter(b, method);
        try
        {
            if (hasArgument && entry.WithInt != null) entry.WithInt(b, argument);
            else if (hasArgument && entry.RoutineWithInt != null) Scheduler.Start(b, entry.RoutineWithInt(b, argument));
            else if (entry.Plain != null) entry.Plain(b);
            else if (entry.Routine != null) Scheduler.Start(b, entry.Routine(b));
        }
        catch (Exception ex)
        {
            ReportError(b, method, ex);
        }
        finally
        {
            running = outer;
            Probe?.Leave();
        }
    }

    // ---- guards and reports ----

    /// <summary>Told where each frame's work goes; for benches, unset in the game.</summary>
    public IFrameProbe? Probe { get; set; }

    // The behaviour whose code runs now: a tween it requests belongs to it.
    private Behaviour? running;

    internal Behaviour? RunningBehaviour
    {
        get => running;
        set => running = value;
    }

    internal void Guard(Behaviour b, string what, Action<Behaviour> action)
    {
        var outer = running;
        running = b;
        Probe?.Enter(b, what);
        try
        {
            action(b);
        }
        catch (Exception ex)
        {
            ReportError(b, what, ex);
        }
        finally
        {
            running = outer;
            Probe?.Leave();
        }
    }

    internal void Guard<T>(Behaviour b, string what, Behaviour self, T arg, Action<Behaviour, T> action)
    {
        var outer = running;
        running = self;
        Probe?.Enter(self, what);
        try
        {
            action(self, arg);
        }
        catch (Exception ex)
        {
            ReportError(b, what, ex);
        }
        finally
        {
            running = outer;
            Probe?.Leave();
        }
    }

    internal void ReportError(Behaviour b, string what, Exception ex)
    {
        var owner = b.IsAttached ? b.Owner.Name : "?";
        Report($"{ex.GetType().Name} in {b.GetType().Name}.{what} on '{owner}': {ex.Message}");
    }

    internal void ReportError(SceneObject o, string what, Exception ex) =>
        Report($"{ex.GetType().Name} in {what} on '{o.Name}': {ex.Message}");

    private void Report(string text)
    {
        if (errors.Count < 1000) errors.Add(text);
        Observer?.Error(text);
    }

    internal void TextChanged(SceneObject o, TextPart t) => Observer?.TextChanged(o, t.Value);

    internal void AudioCall(SoundSource s, SoundAction action, string? clip)
    {
        if (s.Owner == null || s.Owner.IsDestroyed) return;
        switch (action)
        {
            case SoundAction.Play: Audio.Play(s); break;
            case SoundAction.OneShot: Audio.PlayOneShot(s, clip!, 1f); break;
            case SoundAction.Stop: Audio.Stop(s); break;
            case SoundAction.Volume: Audio.SetVolume(s, s.Volume); break;
        }
        Observer?.Sound(s.Owner, action, s.Volume);
    }

    private sealed class AdsChannel(Engine engine) : IAdvertising
    {
        public void Initialize()
        {
            engine.AdsPackage.Initialize();
            engine.Observer?.Advert("init");
        }

        public void HideBanner()
        {
            engine.AdsPackage.HideBanner();
            engine.Observer?.Advert("banner-hide");
        }

        public void ShowBanner(BannerPosition position, BannerType type)
        {
            engine.AdsPackage.ShowBanner(position, type);
            engine.Observer?.Advert($"banner-show {position} {type}");
        }

        public void ShowInterstitial()
        {
            engine.AdsPackage.ShowInterstitial();
            engine.Observer?.Advert("interstitial");
        }
    }
}
