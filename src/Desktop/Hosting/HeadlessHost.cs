/*
 * Runs a session without a window by stepping the engine in a plain loop, paced by the playthrough
 * runner when there is one, and returns the session's exit code.
 */
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Hosting;

/// <summary>No window and no audio device: fixed 1/60 s frames as fast as the machine allows.</summary>
internal static class HeadlessHost
{
    public static int Run(Session session)
    {
        ConsoleReport.Line("headless run; sound is silent");
        var engine = session.CreateEngine(new HeadlessAudio(), new RecordingLinkOpener());
        session.Begin(engine);
        double limit = session.Options.Seconds ?? double.PositiveInfinity;
        var signals = session.Signals;
        if (session.Runner is { } runner)
        {
            // The tolerance absorbs rounding in the summed 1/60 s steps, so a limit of 1 s ends
            // after 60 frames, not 61. PrepareFrame comes last, so no frame is prepared that will
            // not be stepped.
            while (!signals.Requested && engine.Time < limit - 1e-9 && runner.PrepareFrame(Engine.FixedStep))
                engine.Step(Engine.FixedStep);
        }
        else
        {
            while (!signals.Requested && !engine.QuitRequested && !session.OutOfTime) engine.Step(Engine.FixedStep);
        }
        return session.Finish();
    }
}
