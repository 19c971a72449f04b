namespace LittleBaker.Platform.Scene;

/// <summary>The parts of one engine frame, in their order.</summary>
public enum FramePhase
{
    Starts,
    Pointer,
    Updates,
    TimedCallsAndRoutines,
    Tweens,
    Triggers,
    Parts,
    EndOfFrame,
}
