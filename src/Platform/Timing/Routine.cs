using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Timing;

/// <summary>A waiting routine owned by a behaviour. It ends when it runs out, when it is stopped,
/// or when its owner is removed or its object ends.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal WaitKind Waiting;
    internal double ResumeAt;
    internal int ResumeFrame;
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
