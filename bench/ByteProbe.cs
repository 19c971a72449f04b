#if FRAME_PROBE
using LittleBaker.Platform.Scene;

namespace LittleBaker.Bench;

/// <summary>
/// Says which handler allocated a frame's bytes: each behaviour step, call by name and routine step
/// gets the bytes it allocated itself (its nested handlers' taken out), and what the engine
/// allocated outside any handler is given to the part of the frame it was in. The probe's own
/// bookkeeping is counted apart and left out of every figure.
/// </summary>
internal sealed class ByteProbe : IFrameProbe
{
    private struct Open
    {
        public Behaviour Behaviour;
        public string What;
        public long Start;
        public long Nested;
    }

    private readonly Open[] open = new Open[64];
    private int depth;
    private long own;
    private long phaseStart;
    private long handledInPhase;

    /// <summary>What the current frame allocated, by handler ("Type.method") or engine part.</summary>
    public readonly Dictionary<string, long> Frame = new();

    private long Now => GC.GetAllocatedBytesForCurrentThread() - own;

    public void BeginFrame()
    {
        long t = GC.GetAllocatedBytesForCurrentThread();
        Frame.Clear();
        depth = 0;
        handledInPhase = 0;
        own += GC.GetAllocatedBytesForCurrentThread() - t;
        phaseStart = Now;
    }

    public void Enter(Behaviour behaviour, string what)
    {
        long now = Now;
        if (depth == open.Length) return;
        open[depth++] = new Open { Behaviour = behaviour, What = what, Start = now };
    }

    public void Leave()
    {
        long now = Now;
        if (depth == 0) return;
        var o = open[--depth];
        long total = now - o.Start;
        long self = total - o.Nested;
        if (depth > 0) open[depth - 1].Nested += total;
        else handledInPhase += total;
        if (self > 0) Book(o.Behaviour.GetType().Name, o.What, self);
    }

    public void PhaseDone(FramePhase phase)
    {
        long now = Now;
        long engine = now - phaseStart - handledInPhase;
        handledInPhase = 0;
        if (engine > 0) Book("engine", phase.ToString(), engine);
        phaseStart = Now;
    }

    private void Book(string who, string what, long bytes)
    {
        long t = GC.GetAllocatedBytesForCurrentThread();
        var key = who + "." + what;
        Frame[key] = Frame.GetValueOrDefault(key) + bytes;
        own += GC.GetAllocatedBytesForCurrentThread() - t;
    }

}
#endif
