/*
 * Gives the tests a behaviour whose calls can be read back as text. Each engine handler and each
 * method called by name goes through Note, which adds "label.what@frame" to Journal, so order and
 * timing can be compared as strings. Steps and Bad are routines for the engine to run.
 */
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Timing;

namespace LittleBaker.Platform.Tests;

/// <summary>A behaviour that writes what happens to it into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Can be replaced, so several recorders may write to one list. At run time it must be set
    /// before attaching, as OnCreate then runs at once.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "r";
    public int Number;
    public bool LogUpdates = true;
    public Action<Recorder>? OnStartDo;

    private void Note(string what) => Journal.Add($"{Label}.{what}@{Engine.FrameCount}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnStart()
    {
        Note("start");
        OnStartDo?.Invoke(this);
    }
    protected internal override void OnUpdate(float dt)
    {
        if (LogUpdates) Note("update");
    }
    protected internal override void OnPress() => Note("press");
    protected internal override void OnDrag() => Note("drag");
    /// <summary>Where the pointer was at each release.</summary>
    public List<Vector2> ReleasePoints = new();
    protected internal override void OnRelease()
    {
        ReleasePoints.Add(Engine.Input.PointerPosition);
        Note("release");
    }
    protected internal override void OnTriggerEnter(Collider other) => Note("enter:" + other.Name);

    public void Ping() => Note("ping");
    public void Ping(int n) => Note("ping" + n);
    public void Plain() => Note("plain");
    public void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// The waits add up: steps1 comes after 1 second and steps2 after 4.
    /// </summary>
    public IEnumerator<Wait> Steps()
    {
        Note("steps0");
        yield return Wait.ForSeconds(1);
        Note("steps1");
        yield return Wait.ForSeconds(3);
        Note("steps2");
    }

    public IEnumerator<Wait> Bad()
    {
        // A default Wait comes from no factory method, so the engine must report it and not go on
        // to the next line.
        yield return default;
        Note("never");
    }
}
