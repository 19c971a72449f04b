/*
 * Keeps two lists for the engine, calls to methods by name and routines that pause between steps,
 * and runs what is due from Tick. Start and Tick both go through Advance, which runs one step of a
 * routine and turns the wait it yields into a frame or time to resume at. Ended entries can stay
 * in the lists until Tick or DropEnded sweeps them, so code that reads the lists tests for them.
 */
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Timing;

/// <summary>Timed calls by name and waiting routines. Everything here belongs to the behaviour that
/// started it and ends with it.</summary>
public sealed class Scheduler
{
    // Float sums of 1/60 s steps drift; a due time within this margin counts as reached.
    private const double Epsilon = 1e-6;

    private struct TimedCall
    {
        public Behaviour Owner;
        public string Method;
        public double Due;
    }

    private readonly Engine engine;
    private readonly List<TimedCall> calls = new();
    private readonly List<Routine> routines = new();

    internal Scheduler(Engine engine) => this.engine = engine;

    /// <summary>
    /// Still counts calls whose owner has been removed, until they are swept, whereas
    /// RunningRoutines skips ended entries.
    /// </summary>
    public int PendingCalls => calls.Count;
    public int RunningRoutines
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (!r.IsDone && !r.Owner.IsRemoved) n++;
            return n;
        }
    }

    public void ScheduleCall(Behaviour owner, string method, double delay) =>
        calls.Add(new TimedCall { Owner = owner, Method = method, Due = engine.Time + delay });

    /// <summary>Starts a routine: its first step runs now, up to its first wait.</summary>
    public Routine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        var r = new Routine(owner, steps);
        routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Runs timed calls, then routines, whose time has come. Work added while this runs
    /// waits for its own time (at the earliest the next frame).</summary>
    internal void Tick()
    {
        // Calls added by a running call land past n and are left for a later tick; n drops with
        // each removal to keep that border in place. The second loop test covers a list that
        // shrinks while a call runs.
        int n = calls.Count;
        for (int i = 0; i < n && i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Owner.IsRemoved) { calls.RemoveAt(i); i--; n--; continue; }
            if (engine.Time + Epsilon < c.Due) continue;
            // Removed before it runs, so a method that schedules itself again adds a fresh entry
            // and the index is settled before the list can change.
            calls.RemoveAt(i); i--; n--;
            engine.CallOn(c.Owner, c.Method, false, 0);
        }

        n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.Owner.IsRemoved) continue;
            bool due = r.Waiting switch
            {
                WaitKind.NextFrame => engine.FrameCount >= r.ResumeFrame,
                WaitKind.GameSeconds => engine.Time + Epsilon >= r.ResumeAt,
                WaitKind.RealSeconds => engine.RealTime + Epsilon >= r.ResumeAt,
                _ => true,
            };
            if (due) Advance(r);
        }
        // Swept after the loop, because removing inside it would shift the indexes still to be
        // visited.
        routines.RemoveAll(static r => r.IsDone || r.Owner.IsRemoved);
    }

    private void Advance(Routine r)
    {
        bool more;
        // Kept and restored because a step may start another routine, whose first step then runs
        // nested in this one.
        var outer = engine.RunningBehaviour;
        engine.RunningBehaviour = r.Owner;
        engine.Probe?.Enter(r.Owner, "routine");
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            engine.ReportError(r.Owner, "routine", ex);
            more = false;
        }
        finally
        {
            engine.RunningBehaviour = outer;
            engine.Probe?.Leave();
        }
        // A step can remove its own owner; the wait it yielded is then ignored.
        if (!more || r.Owner.IsRemoved) { r.IsDone = true; return; }
        var w = r.Steps.Current;
        switch (w.Kind)
        {
            case WaitKind.NextFrame:
                r.Waiting = WaitKind.NextFrame;
                r.ResumeFrame = engine.FrameCount + 1;
                break;
            case WaitKind.GameSeconds:
                r.Waiting = WaitKind.GameSeconds;
                // Counted from the current time, not from the previous due time: a 0.5 s wait due
                // at 2.0 but resumed at 2.01 makes the next 0.5 s wait due at 2.51.
                r.ResumeAt = engine.Time + w.Seconds;
                break;
            case WaitKind.RealSeconds:
                r.Waiting = WaitKind.RealSeconds;
                r.ResumeAt = engine.RealTime + w.Seconds;
                break;
            default:
                r.IsDone = true;
                engine.ReportError(r.Owner, "routine", new InvalidOperationException("A routine yielded a wait that no factory made."));
                break;
        }
    }

    internal void DropEnded()
    {
        calls.RemoveAll(static c => c.Owner.IsRemoved);
        routines.RemoveAll(static r => r.IsDone || r.Owner.IsRemoved);
    }
}
