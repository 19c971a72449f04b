namespace LittleBaker.Platform.Scene;

/// <summary>Told where a frame's work goes, for benches that measure it (what each handler and each
/// part of the frame costs). Unset, the engine pays one null check at each point.</summary>
public interface IFrameProbe
{
    /// <summary>A handler begins: a behaviour's step, a call by name or a routine's next step.</summary>
    void Enter(Behaviour behaviour, string what);

    /// <summary>The handler last entered has ended.</summary>
    void Leave();

    /// <summary>A part of the frame, in the order <see cref="Engine.Step(float, float)"/> gives, is done.</summary>
    void PhaseDone(FramePhase phase);
}
