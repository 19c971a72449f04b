using System.Diagnostics;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// The thread that keeps the sound card fed: whenever the output has room it mixes the next block,
/// so the output always holds up to two blocks not yet played. That lead is what a garbage
/// collection or a busy machine eats into before anything could be heard missing. The thread is
/// the game's only mixing side; it allocates nothing once running.
/// </summary>
internal sealed class MixPump : IDisposable
{
    private readonly Mixer mixer;
    private readonly IMixOutput output;
    private readonly float[] block;
    private readonly Thread thread;
    private volatile bool stopping;
    private long blocks;
    private long lateWakes;

    public MixPump(Mixer mixer, IMixOutput output)
    {
        this.mixer = mixer;
        this.output = output;
        block = new float[output.BlockFrames * Mixer.Channels];
        thread = new Thread(Run) { Name = "sound mixing", IsBackground = true, Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    /// <summary>Sees every block as it is handed to the output (a recording of the mix itself, for
    /// telling the mixer's faults from the sound system's). Set before the first block.</summary>
    public Action<float[]>? Tap { get; set; }

    /// <summary>Blocks mixed so far.</summary>
    public long Blocks => Interlocked.Read(ref blocks);

    /// <summary>Times the thread woke to find the output with both blocks free: it was nearly late.</summary>
    public long LateWakes => Interlocked.Read(ref lateWakes);

    private void Run()
    {
        Hurry();
        // Woken often enough that a block never waits for more than a small part of its length.
        int nap = Math.Max(1, (int)(output.BlockFrames * 1000L / mixer.SampleRate / 20));
        bool first = true;
        while (!stopping)
        {
            int made = 0;
            while (output.HasRoom && !stopping)
            {
                mixer.Render(block);
                output.Write(block);
                Tap?.Invoke(block);
                made++;
                Interlocked.Increment(ref blocks);
            }

            if (made >= 2 && !first) Interlocked.Increment(ref lateWakes);
            if (made > 0) first = false;
            Thread.Sleep(nap);
        }
    }

    // A busy machine can leave an ordinary thread waiting longer than the lead. Where the system
    // allows it (Linux, with the right to), the mixing thread is put ahead of the others; where it
    // does not, nothing changes. .NET's own thread priority does nothing on Linux.
    private static void Hurry()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            const int prioProcess = 0;
            _ = SetPriority(prioProcess, GetTid(), -10);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }
}
