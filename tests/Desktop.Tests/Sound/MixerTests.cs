using LittleBaker.Desktop.Sound;

namespace LittleBaker.Desktop.Tests.Sound;

public class MixerTests
{
    private const int Rate = 44100;

    // A "clip" that holds one level throughout: any edge the mixer makes shows as a step.
    private static float[] Level(float value, double seconds) => Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray();

    /// <summary>Renders <paramref name="seconds"/> in blocks of <paramref name="block"/> frames, running
    /// <paramref name="at"/> before the block that starts at each frame it names.</summary>
    private static float[] Run(Mixer m, double seconds, Dictionary<int, Action>? at = null, int block = 512)
    {
        int frames = (int)(seconds * Rate);
        var all = new float[frames * 2];
        for (int f = 0; f < frames; f += block)
        {
            if (at != null)
            {
                foreach (var (when, act) in at)
                {
                    if (when >= f && when < f + block) act();
                }
            }

            int n = Math.Min(block, frames - f);
            m.Render(all.AsSpan(2 * f, 2 * n));
        }

        return all;
    }

    private static float LargestStep(float[] stereo)
    {
        float worst = 0;
        for (int i = 2; i < stereo.Length; i++) worst = Math.Max(worst, Math.Abs(stereo[i] - stereo[i - 2]));
        return worst;
    }

    public static TheoryData<string> Edges() => new()
    {
        "start", "release", "clip ends on a high sample", "level change", "bus level change", "repeat over a ringing voice",
        "loop wraps", "music bus and effects bus at once",
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void No_start_stop_or_change_of_a_voice_is_a_step(string edge)
    {
        // A steady level of 0.5 moves by nothing from sample to sample, so the largest step heard
        // is the mixer's own doing: a cut would step by 0.5, an unsmoothed level change by its size.
        var m = new Mixer(Rate);
        int h = Mixer.None;
        var at = new Dictionary<int, Action>();
        switch (edge)
        {
            case "start":
                at[1000] = () => m.Start(Level(0.5f, 1), 1, 1, 0, 1, Bus.Effects, loop: false);
                break;
            case "release":
                at[0] = () => h = m.Start(Level(0.5f, 1), 1, 1, 0, 1, Bus.Effects, loop: false);
                at[10000] = () => m.Release(h, 0.05);
                break;
            case "clip ends on a high sample":
                at[0] = () => m.Start(Level(0.5f, 0.2), 1, 1, 0, 1, Bus.Effects, loop: false);
                break;
            case "level change":
                at[0] = () => h = m.Start(Level(0.5f, 1), 1, 1, 0, 1, Bus.Effects, loop: true);
                at[10000] = () => m.SetGain(h, 0.1f);
                break;
            case "bus level change":
                at[0] = () => m.Start(Level(0.5f, 1), 1, 1, 0, 1, Bus.Effects, loop: true);
                at[10000] = () => m.SetBus(Bus.Effects, 0f);
                break;
            case "repeat over a ringing voice":
                at[0] = () => h = m.Start(Level(0.5f, 1), 1, 1, 0, 1, Bus.Effects, loop: false);
                at[10000] = () =>
                {
                    m.Release(h, 0.12);
                    m.Start(Level(0.5f, 1), 1, 1, 0, 1, Bus.Effects, loop: false);
                };
                break;
            case "loop wraps":
                at[0] = () => m.Start(Level(0.5f, 0.01), 1, 1, 0, 1, Bus.Effects, loop: true);
                break;
            case "music bus and effects bus at once":
                at[0] = () => m.Start(Level(0.3f, 1), 1, 1, 0, 1, Bus.Music, loop: true);
                at[5000] = () => m.Start(Level(0.3f, 1), 1, 1, 0, 1, Bus.Effects, loop: true);
                at[20000] = () => m.SetBus(Bus.Music, 0.2f);
                break;
        }

        float[] heard = Run(m, 0.8, at);
        Assert.True(heard.Max(Math.Abs) > 0.09, $"{edge}: nothing was heard");
        Assert.True(LargestStep(heard) < 0.01, $"{edge}: the mix steps by {LargestStep(heard):F4}");
    }

    [Fact]
    public void A_loop_runs_on_across_blocks_of_any_size_and_wraps_without_a_gap()
    {
        var m = new Mixer(Rate);
        float[] pattern = [0.1f, 0.2f, 0.3f, 0.2f];
        m.Start(pattern, 1, 1, 0, 1, Bus.Effects, loop: true, fadeIn: 0);
        var heard = new List<float>();
        foreach (int size in new[] { 1, 7, 2, 64, 3, 500, 5 })
        {
            var block = new float[size * 2];
            m.Render(block);
            for (int i = 0; i < size; i++)
            {
                Assert.Equal(block[2 * i], block[2 * i + 1]);
                heard.Add(block[2 * i]);
            }
        }

        // Past the first frame's rise, it is the pattern over and over.
        for (int i = 1; i < heard.Count; i++) Assert.Equal(pattern[i % 4], heard[i], 4);
    }

    [Fact]
    public void A_released_voice_fades_over_its_release_and_then_ends()
    {
        var m = new Mixer(Rate);
        int h = m.Start(Level(0.5f, 5), 1, 1, 0, 1, Bus.Effects, loop: true);
        Run(m, 0.05);
        m.Release(h, 0.25);
        Assert.True(m.IsSounding(h));
        float[] tail = Run(m, 0.5);
        float At(double s) => tail[2 * (int)(s * Rate)];
        Assert.InRange(At(0.06), 0.3f, 0.45f);
        Assert.InRange(At(0.19), 0.05f, 0.15f);
        Assert.Equal(0f, At(0.3));
        Assert.False(m.IsSounding(h));
        // The handle of an ended voice names nothing, even once its slot is reused.
        int next = m.Start(Level(0.5f, 1), 1, 1, 0, 1, Bus.Effects, loop: false);
        Assert.NotEqual(h, next);
        Assert.False(m.IsSounding(h));
        Assert.True(m.IsSounding(next));
    }

    [Fact]
    public void A_pitch_plays_the_clip_faster_and_a_pan_moves_it_between_the_sides()
    {
        var m = new Mixer(Rate);
        int h = m.Start(Level(0.5f, 1), 1, 1, 0.5f, 2f, Bus.Effects, loop: false);
        float[] heard = Run(m, 0.6);
        int last = Array.FindLastIndex(heard, v => v != 0) / 2;
        Assert.InRange(last / (double)Rate, 0.48, 0.51);
        float left = heard[2 * 4410], right = heard[2 * 4410 + 1];
        Assert.True(right > left, $"panned right, yet left {left} and right {right}");
        // Equal power: the two sides together carry what the middle would.
        Assert.Equal(2 * 0.25, left * left + right * right, 2);
        Assert.False(m.IsSounding(h));
    }

    [Fact]
    public void Speech_makes_music_and_effects_dip_while_it_sounds_and_they_come_back_after()
    {
        var m = new Mixer(Rate);
        m.Start(Level(0.5f, 1), 1, 1, 0, 1, Bus.Effects, loop: true);
        Run(m, 0.2);
        m.Start(Level(0.2f, 0.5), 1, 1, 0, 1, Bus.Speech, loop: false);
        float[] during = Run(m, 0.5);
        float[] after = Run(m, 2.5);
        // Near the end of the line the effect sits at the dip (0.4 of 0.5) under the voice's 0.2.
        float late = during[2 * (int)(0.45 * Rate)];
        Assert.InRange(late, 0.2f + 0.5f * 0.4f - 0.02f, 0.2f + 0.5f * 0.4f + 0.03f);
        Assert.InRange(after[^2], 0.49f, 0.51f);
        Assert.True(LargestStep(during) < 0.01 && LargestStep(after) < 0.01);
    }

    [Fact]
    public void A_voice_that_does_not_duck_keeps_its_level_under_speech()
    {
        // The ducking one hard left, the other hard right: each side shows one of them.
        var m = new Mixer(Rate);
        m.Start(Level(0.4f, 2), 1, 1, -1, 1, Bus.Effects, loop: true);
        m.Start(Level(0.4f, 2), 1, 1, 1, 1, Bus.Effects, loop: true, duck: false);
        m.Start(Level(0.2f, 1), 1, 1, 0, 1, Bus.Speech, loop: false);
        float[] heard = Run(m, 0.6);
        int at = 2 * (int)(0.55 * Rate);
        // Under the soft knee, so the sums are read as they are.
        float side = 0.4f * MathF.Sqrt(2), speech = 0.2f;
        Assert.InRange(heard[at], side * 0.4f + speech - 0.03f, side * 0.4f + speech + 0.03f);
        Assert.InRange(heard[at + 1], side + speech - 0.01f, side + speech + 0.01f);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(1, 22050f / Rate)]
    [InlineData(2, 1f)]
    [InlineData(2, 0.73f)]
    public void A_16_bit_recording_mixes_to_the_very_samples_of_its_float_conversion(int channels, float pitch)
    {
        // Full scale both ways, silence, and a ripple of odd values: a wrong scale, channel stride
        // or neighbour read in the 16-bit path shows as a difference anywhere in the mix.
        var pcm = new short[channels * 3000];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(i % 7 == 0 ? short.MinValue : i % 11 == 0 ? short.MaxValue : i % 13 == 0 ? 0 : (i * 7919) % 65536 - 32768);
        var floats = Array.ConvertAll(pcm, x => x / 32768f);

        var a = new Mixer(Rate);
        var b = new Mixer(Rate);
        var mixedA = Run(a, 0.2, new() { [100] = () => a.Start(pcm, channels, 0.8f, 0.3f, pitch, Bus.Speech, loop: false) }, block: 333);
        var mixedB = Run(b, 0.2, new() { [100] = () => b.Start(floats, channels, 0.8f, 0.3f, pitch, Bus.Speech, loop: false) }, block: 333);

        // The same recording kept outside the collected heap, as the baker's lines are.
        using var native = new LittleBaker.Desktop.Memory.NativeBuffer<short>(pcm.Length);
        pcm.CopyTo(native.Span);
        var c = new Mixer(Rate);
        var mixedC = Run(c, 0.2, new() { [100] = () => c.Start(native, channels, 0.8f, 0.3f, pitch, Bus.Speech, loop: false) }, block: 333);

        Assert.Contains(mixedA, x => x != 0);
        Assert.Equal(mixedB, mixedA);
        Assert.Equal(mixedB, mixedC);
    }

    [Fact]
    public void Rendering_allocates_nothing_whatever_it_is_asked_to_do()
    {
        var m = new Mixer(Rate);
        var clip = Level(0.1f, 0.3);
        var block = new float[1024 * 2];
        m.Render(block);
        var handles = new int[8];
        var recording = new short[Rate / 2];
        // A first lap pays for whatever the runtime does on first calls; the second is the one measured.
        Exercise(m, clip, recording, block, handles);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exercise(m, clip, recording, block, handles);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Exercise(Mixer m, float[] clip, short[] recording, float[] block, int[] handles)
    {
        for (int i = 0; i < 2000; i++)
        {
            if (i % 17 == 0) m.Start(recording, 1, 1, 0, i % 2 == 0 ? 1f : 0.5f, Bus.Speech, loop: false);
            if (i % 5 == 0) handles[i % 8] = m.Start(clip, 1, 0.5f, (i % 3) - 1, 1 + (i % 4) * 0.01f, (Bus)(i % 3), loop: i % 2 == 0);
            if (i % 7 == 0) m.Release(handles[(i + 3) % 8], 0.05);
            if (i % 11 == 0) m.SetGain(handles[(i + 1) % 8], 0.3f);
            if (i % 13 == 0) m.SetBus(Bus.Music, (i % 2) * 0.5f);
            m.Render(block);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(-0.7f)]
    public void The_sum_passes_unchanged_up_to_the_knee(float x) => Assert.Equal(x, Mixer.Knee(x));

    [Fact]
    public void Past_the_knee_loud_sums_bend_below_full_scale_without_a_corner()
    {
        float previous = Mixer.Knee(0.799f);
        for (float x = 0.8f; x < 4f; x += 0.001f)
        {
            float y = Mixer.Knee(x);
            Assert.True(y < 1f && y >= previous && y - previous < 0.0011f, $"at {x}: {previous} then {y}");
            Assert.Equal(-y, Mixer.Knee(-x));
            previous = y;
        }
    }
}
