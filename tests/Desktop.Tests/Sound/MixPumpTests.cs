using System.Diagnostics;
using LittleBaker.Desktop.Sound;

namespace LittleBaker.Desktop.Tests.Sound;

/// <summary>
/// The mixing thread against a stand-in sound card that plays by the wall clock, as the real one
/// does: two blocks of room, and a gap counted whenever a period is due and its block is not there.
/// A minute of it (LB_SOUND_SOAK_SECONDS=60) while the main thread allocates hard is the check that
/// no garbage collection reaches the sound; the normal run plays a few seconds.
/// </summary>
public class MixPumpTests
{
    private sealed class WallClockCard : IMixOutput, IDisposable
    {
        private readonly Queue<float[]> filled = new();
        private readonly Stack<float[]> free = new();
        private readonly object gate = new();
        private readonly Thread player;
        private volatile bool stopping;
        private readonly int rate;

        public WallClockCard(int rate, int blockFrames)
        {
            this.rate = rate;
            BlockFrames = blockFrames;
            free.Push(new float[blockFrames * 2]);
            free.Push(new float[blockFrames * 2]);
            player = new Thread(Play) { IsBackground = true, Priority = ThreadPriority.Highest };
            player.Start();
        }

        public int BlockFrames { get; }

        public long Gaps;
        public long FramesPlayed;
        public float Loudest;

        public bool HasRoom
        {
            get
            {
                lock (gate) return free.Count > 0;
            }
        }

        public void Write(float[] block)
        {
            lock (gate)
            {
                var b = free.Pop();
                block.CopyTo(b, 0);
                filled.Enqueue(b);
            }
        }

        // Takes a block whenever the clock says the last one has played, whether or not it was
        // itself held up: what is due is due.
        private void Play()
        {
            var clock = Stopwatch.StartNew();
            long due = 0;
            while (!stopping)
            {
                long now = (long)(clock.Elapsed.TotalSeconds * rate);
                while (due + BlockFrames <= now)
                {
                    lock (gate)
                    {
                        if (filled.Count == 0)
                        {
                            if (FramesPlayed > 0) Gaps++;
                        }
                        else
                        {
                            var b = filled.Dequeue();
                            foreach (float v in b) Loudest = Math.Max(Loudest, Math.Abs(v));
                            free.Push(b);
                            FramesPlayed += BlockFrames;
                        }
                    }

                    due += BlockFrames;
                }

                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            stopping = true;
            player.Join();
        }
    }

    [Fact]
    public void The_mix_keeps_ahead_of_the_card_while_the_main_thread_allocates_hard()
    {
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("LB_SOUND_SOAK_SECONDS"), out double s) ? s : 5;
        const int rate = 44100;
        var mixer = new Mixer(rate);
        using var card = new WallClockCard(rate, DesktopAudio.BlockFrames);
        var clip = new float[rate / 2];
        for (int i = 0; i < clip.Length; i++) clip[i] = 0.3f * MathF.Sin(i * 0.05f) * MathF.Sin(MathF.PI * i / clip.Length);
        var keep = new List<byte[]>();
        var rng = new Random(7);
        long collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        long gen2 = GC.CollectionCount(2);
        var clock = Stopwatch.StartNew();
        using (var pump = new MixPump(mixer, card))
        {
            mixer.Start(clip, 1, 0.5f, 0, 1, Bus.Music, loop: true);
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                // Garbage as fast as one thread can make it, some of it kept a while so that the
                // older generations fill and are collected too, with the sounds started and
                // stopped as a game would.
                for (int i = 0; i < 200; i++)
                {
                    var junk = new byte[rng.Next(16, 4000)];
                    if (rng.Next(8) == 0) keep.Add(junk);
                }

                if (keep.Count > 20_000) keep.RemoveRange(0, 10_000);
                if (rng.Next(20) == 0)
                {
                    int h = mixer.Start(clip, 1, 0.4f, 0, 1, Bus.Effects, loop: false);
                    if (rng.Next(2) == 0) mixer.Release(h, 0.05);
                }
            }
        }

        long collected = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - collections;
        double longestPause = GC.GetGCMemoryInfo(GCKind.Any).PauseDurations.ToArray().Max(d => d.TotalMilliseconds);
        Assert.True(collected > 10, $"only {collected} collections: the test did not load the collector");
        Assert.True(card.FramesPlayed > (seconds - 1) * rate, $"{card.FramesPlayed} frames played in {seconds} s");
        Assert.True(card.Loudest > 0.1f, "nothing was mixed");
        Assert.True(card.Gaps == 0,
            $"{card.Gaps} gaps in {seconds} s ({collected} collections, {GC.CollectionCount(2) - gen2} of them full, the last one's pause {longestPause:F1} ms)");
    }
}
