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
        if (session.Runner is { } runner)
        {
            runner.RunHeadless(limit);
        }
        else
        {
            while (!engine.QuitRequested && !session.OutOfTime) engine.Step(Engine.FixedStep);
        }
        return session.Finish();
    }
}
