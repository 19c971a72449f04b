using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// Ctrl+C and a termination request (SIGINT, SIGTERM) end the run the way the window's close
/// button does: the frame loop stops at the next frame, the log and the photos are finished and
/// the window is closed. The exit code then tells that the run was stopped (128 + the signal).
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile int signal;

    private StopSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop),
        ];
    }

    public static StopSignals Listen() => new();

    public bool Requested => signal != 0;

    /// <summary>The exit code of a run stopped by a signal, or <paramref name="code"/> if none came.</summary>
    public int ExitCode(int code) => signal switch
    {
        0 => code,
        _ => 128 + signal,
    };

    private void Stop(PosixSignalContext context)
    {
        // A second request while the first is being honoured ends the process at once.
        if (signal != 0) return;
        context.Cancel = true;
        signal = context.Signal == PosixSignal.SIGINT ? 2 : 15;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
