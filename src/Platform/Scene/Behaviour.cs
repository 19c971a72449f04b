using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Timing;

namespace LittleBaker.Platform.Scene;

/// <summary>
/// A piece of game code attached to a scene object.
/// <para>Lifecycle, in order:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is created with its screen (after every object
/// of the screen exists and its fields are set) or when the behaviour is attached at run time.</item>
/// <item><see cref="OnStart"/> once, in the first frame in which the object is active in the hierarchy
/// and the behaviour is enabled, before any pointer event or per-frame step reaches it.</item>
/// <item><see cref="OnUpdate"/> each frame while both still hold. Disabling stops only this step:
/// timed calls, routines and tweens the behaviour started go on.</item>
/// <item><see cref="OnPress"/>, <see cref="OnDrag"/>, <see cref="OnRelease"/> for the primary pointer on
/// the object's collider; <see cref="OnTriggerEnter"/> when a collider starts to overlap the object's
/// trigger.</item>
/// </list>
/// Once removed (or its object ended), a behaviour gets no further calls of any kind, and its timed
/// calls, routines and the completion calls of the tweens it requested end.
/// </summary>
public abstract class Behaviour
{
    private bool enabled = true;
    private SceneObject? owner;

    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Engine Engine => Owner.Engine;
    public bool IsAttached => owner != null;

    public bool IsRemoved { get; internal set; }
    internal bool Started { get; set; }
    internal bool Created { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value && owner != null && !IsRemoved) Engine.Guard(this, "OnEnable", static b => b.OnEnable());
        }
    }

    internal void Bind(SceneObject o) => owner = o;

    /// <summary>True while the object is active in the hierarchy and the behaviour enabled.</summary>
    public bool IsActiveAndEnabled => !IsRemoved && enabled && owner != null && owner.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate(float deltaTime) { }
    /// <summary>Runs when the behaviour is switched from disabled to enabled.</summary>
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnPress() { }
    protected internal virtual void OnDrag() { }
    protected internal virtual void OnRelease() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    // ---- services for scripts ----

    /// <summary>Runs this behaviour's public method <paramref name="method"/> after
    /// <paramref name="delaySeconds"/> of game time.</summary>
    public void Schedule(string method, float delaySeconds) => Engine.Scheduler.ScheduleCall(this, method, delaySeconds);

    public Routine StartRoutine(IEnumerator<Wait> routine) => Engine.Scheduler.Start(this, routine);

    public SceneObject? Find(string name) => Engine.Find(name);

    /// <summary>The active object of that name; when there is none the handler ends here (the
    /// engine's guard catches <see cref="MissingObjectException"/>), keeping what it did so far.</summary>
    protected SceneObject Require(string name) => Engine.Find(name) ?? throw new MissingObjectException(name);

    public void Log(string line) => Engine.Log.Write(line);

    /// <summary>Logs <paramref name="start"/> followed by <paramref name="number"/>, without making
    /// the text unless something reads it.</summary>
    public void Log(string start, float number) => Engine.Log.Write(start, number);
}
