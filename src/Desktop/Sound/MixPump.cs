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

    /// <summary>Blocks mixed so far.</summary>
    public long Blocks => Interlocked.Read(ref blocks);

    /// <summary>Times the thread woke to find the output with both blocks free: it was nearly late.</summary>
    public long LateWakes => Interlocked.Read(ref lateWakes);

    private void Run()
    {
        // Woken often enough that a block never waits for more than a small part of its length.
        int nap = Math.Max(1, (int)(output.BlockFrames * 1000L / mixer.SampleRate / 8));
        bool first = true;
        while (!stopping)
        {
            int made = 0;
            while (output.HasRoom && !stopping)
            {
                mixer.Render(block);
                output.Write(block);
                made++;
                Interlocked.Increment(ref blocks);
            }

            if (made >= 2 && !first) Interlocked.Increment(ref lateWakes);
            if (made > 0) first = false;
            Thread.Sleep(nap);
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }
}
