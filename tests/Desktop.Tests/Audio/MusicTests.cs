using LittleBaker.Desktop.Audio;
using LittleBaker.Desktop.Sound;

namespace LittleBaker.Desktop.Tests.Audio;

/// <summary>The whole piece rendered once, shared by the tests that only read it.</summary>
public sealed class RenderedMusic
{
    public MusicTrack Track { get; } = Music.Render();
}

public sealed class MusicTests(RenderedMusic music) : IClassFixture<RenderedMusic>
{
    private MusicTrack Track => music.Track;

    [Fact]
    public void The_piece_runs_over_two_minutes_before_it_repeats_and_no_section_is_a_short_loop()
    {
        double whole = Enumerable.Range(0, Track.Sections.Length).Sum(Track.SectionSeconds);
        Assert.True(whole >= 120, $"the piece is {whole:F0} s");
        Assert.Equal(4, Track.Sections.Length);
        for (int s = 0; s < Track.Sections.Length; s++) Assert.InRange(Track.SectionSeconds(s), 30, 200);
        // The cooking is where a child stays longest.
        Assert.True(Track.SectionSeconds(Music.Cooking) >= 90, $"cooking repeats after {Track.SectionSeconds(Music.Cooking):F0} s");
        // Every phrase is used, and within a section none plays twice in a round.
        var used = Track.Sections.SelectMany(x => x).ToList();
        Assert.Equal(Enumerable.Range(0, Track.Phrases.Length), used.Order());
    }

    [Theory]
    [InlineData(0, Music.Title)]
    [InlineData(2, Music.Title)]
    [InlineData(3, Music.Cooking)]
    [InlineData(7, Music.Cooking)]
    [InlineData(8, Music.Decorating)]
    [InlineData(9, Music.Decorating)]
    [InlineData(10, Music.Celebration)]
    public void Each_screen_has_its_section(int screen, int section) => Assert.Equal(section, Music.SectionFor(screen));

    [Fact]
    public void Every_phrase_is_whole_bars_of_stereo_that_rise_from_and_ring_out_to_silence()
    {
        Assert.Equal(SoundBank.SampleRate / 2, Track.Rate);
        // 120 beats a minute: a bar is two seconds.
        Assert.Equal(2 * Track.Rate, Track.BarFrames);
        for (int p = 0; p < Track.Phrases.Length; p++)
        {
            float[] x = Track.Phrases[p].Unpack();
            int frames = x.Length / 2;
            Assert.Equal(0, x.Length % 2);
            Assert.Equal(Track.BarsOf(p) * Track.BarFrames + Track.TailFrames, frames);
            Assert.All(x, v => Assert.True(float.IsFinite(v)));
            Assert.InRange(x.Max(Math.Abs), 0.1, 0.9);
            Assert.True(Math.Abs(x[0]) < 1e-3 && Math.Abs(x[1]) < 1e-3, $"phrase {p} starts at {x[0]}, {x[1]}");
            Assert.True(x.TakeLast(20).Max(Math.Abs) < 1e-3, $"phrase {p} is cut off at the end of its ring");

            // Stereo with a gentle spread: the sides differ, yet they are one piece.
            double r = Correlation(x, 0, x, 1);
            Assert.InRange(r, 0.3, 0.97);
        }
    }

    [Fact]
    public void The_celebration_is_the_liveliest_and_loudest_section()
    {
        double Loudness(int s) => Track.Sections[s].Average(p => Rms(Track.Phrases[p].Unpack()));
        Assert.True(Loudness(Music.Celebration) > 1.1 * Loudness(Music.Cooking));
        Assert.True(Loudness(Music.Celebration) > 1.1 * Loudness(Music.Title));
    }

    [Fact]
    public void Kept_in_16_bits_every_phrase_stays_within_half_a_step_of_its_rendering_far_under_what_can_be_heard()
    {
        // The phrases peak between 0.4 and 0.9, so the step is a power of two no coarser than
        // 2^-15 of full scale: the rounding is at most 2^-16 (-96 dBFS), half the last bit a
        // 16-bit sound card plays, and the music is mixed at 0.7 or less on top.
        Music.RenderEach((i, rendered) =>
        {
            var packed = MusicPhrase.Pack(rendered);
            Assert.Equal(rendered.Length, 2 * packed.Frames);
            Assert.True(packed.Scale <= 1f / 32768, $"phrase {i} step {packed.Scale}");
            Assert.Equal(0, BitConverter.SingleToInt32Bits(packed.Scale) & 0x7FFFFF);
            float[] back = packed.Unpack();
            double worst = 0;
            for (int k = 0; k < back.Length; k++) worst = Math.Max(worst, Math.Abs(back[k] - rendered[k]));
            Assert.True(worst <= packed.Scale / 2, $"phrase {i} is off by {worst} with a step of {packed.Scale}");
        });
    }

    [Fact]
    public void Rendering_the_piece_puts_next_to_nothing_on_the_collected_heap()
    {
        // Its layers and notes are tens of megabytes that live under a second, and its phrases
        // come and go: on the collected heap they grew it for the rest of the game.
        var track = Music.NewTrack();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Music.RenderInto(track);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long kept = track.Phrases.Sum(p => (long)p.Bytes);
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated for {kept} kept");
    }

    [Fact]
    public void Rendering_the_piece_holds_under_14_MB_of_working_memory_at_once()
    {
        // A beat of each layer, the halved phrase and the notes still sounding: 12.4 MB. Whole-phrase
        // layers were 36 MB, on top of everything else at start-up.
        long peak = Music.RenderEach((_, _) => { });
        Assert.True(peak < 14L << 20, $"{peak / 1048576.0:F1} MB at once");
        // As the game renders it, packed a block at a time, the halved phrase is never held whole.
        long packed = Music.RenderInto(Music.NewTrack());
        Assert.True(packed < peak - (2L << 20), $"{packed / 1048576.0:F1} MB at once, packed as it renders");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(-0.999f)]
    [InlineData(1e-4f)]
    public void A_phrase_of_any_level_packs_without_overflow_and_keeps_its_peak(float peak)
    {
        float[] x = [0, peak, -peak / 2, peak / 3];
        var packed = MusicPhrase.Pack(x);
        float[] back = packed.Unpack();
        for (int k = 0; k < x.Length; k++) Assert.InRange(back[k] - x[k], -packed.Scale / 2, packed.Scale / 2);
        // Silence packs to silence; anything else uses most of the 16 bits.
        short[] samples = packed.Samples();
        if (peak == 0) Assert.All(samples, v => Assert.Equal(0, v));
        else Assert.InRange(samples.Max(v => Math.Abs((int)v)), 16384, 32767);
    }

    // A tiny piece: bars of a tenth of a second, a quiet phrase of two bars and a loud one of one.
    private static MusicTrack Tiny(float[]? first = null)
    {
        const int bar = 2205, tail = 441;
        float[] Phrase(int bars, Func<int, float> value)
        {
            var p = new float[(bars * bar + tail) * 2];
            for (int i = 0; i < bars * bar; i++) p[2 * i] = p[2 * i + 1] = value(i);
            return p;
        }

        return new MusicTrack
        {
            Rate = 22050, BarFrames = bar, TailFrames = tail,
            Phrases = [MusicPhrase.Pack(first ?? Phrase(2, _ => 0.2f)), MusicPhrase.Pack(Phrase(1, _ => 0.6f))],
            Sections = [[0], [1]],
        };
    }

    private static float[] Mix(MusicPlayer player, double seconds)
    {
        var block = new float[(int)(seconds * 44100) * 2];
        player.Mix(block, block.Length / 2, 1, 1);
        return block;
    }

    [Fact]
    public void A_new_section_comes_in_at_the_next_bar_line_not_before()
    {
        var player = new MusicPlayer(44100);
        player.Start(Tiny(), 0, 1);
        float[] a = Mix(player, 0.05);
        player.Want(1);
        // The bar line is 0.1 s in: until then the quiet phrase alone.
        float[] b = Mix(player, 0.049);
        Assert.InRange(a[^2], 0.19f, 0.21f);
        Assert.All(b, v => Assert.InRange(v, 0.19f, 0.21f));
        Assert.Equal(0, player.Section);
        float[] c = Mix(player, 0.5);
        Assert.Equal(1, player.Section);
        Assert.InRange(c[^2], 0.59f, 0.61f);
    }

    [Fact]
    public void Starting_the_music_again_while_it_plays_carries_on_where_it_is()
    {
        // A phrase that rises steadily, so its place can be read from what is heard.
        float[] ramp = new float[(4 * 2205 + 441) * 2];
        for (int i = 0; i < 4 * 2205; i++) ramp[2 * i] = ramp[2 * i + 1] = 0.5f * i / (4 * 2205);
        var track = Tiny(ramp);
        var player = new MusicPlayer(44100);
        player.Start(track, 0, 1);
        float[] before = Mix(player, 0.2);
        player.Start(track, 0, 1);
        float[] after = Mix(player, 0.01);
        Assert.InRange(after[0] - before[^2], 0f, 0.001f);
    }

    [Fact]
    public void Through_the_mixer_the_music_waits_for_its_first_phrase_and_then_starts_softly()
    {
        var track = Tiny();
        var first = track.Phrases[0];
        track.Phrases[0] = null!;
        var m = new Mixer(44100);
        m.StartMusic(track, 0, 1);
        var block = new float[2048];
        m.Render(block);
        Assert.All(block, v => Assert.Equal(0f, v));
        Volatile.Write(ref track.Phrases[0], first);
        m.Render(block);
        Assert.True(block[0] < 0.01f && block[^2] > 0.1f, $"starts at {block[0]}, reaches {block[^2]}");
    }

    [Fact]
    public void Played_through_its_phrases_and_every_change_of_section_the_music_never_clicks()
    {
        // The sound report's click test (bench/sound_report.py) on what the player makes of the
        // real piece: a phrase's ring under the next, sections changing mid-phrase at bar lines.
        var player = new MusicPlayer(44100);
        player.Start(Track, Music.Title, 1);
        var heard = new List<float>();
        // Long stays and short ones, so changes fall at all sorts of places in the phrases.
        (double Seconds, int Then)[] plan =
        [
            (33.3, Music.Cooking), (101.7, Music.Decorating), (45.1, Music.Celebration), (20.5, Music.Title),
            (3.1, Music.Cooking), (5.3, Music.Decorating), (2.2, Music.Celebration), (7.7, Music.Cooking),
            (4.9, Music.Title), (6.1, Music.Celebration), (3.6, Music.Decorating), (9.4, Music.Title), (3, Music.Title),
        ];
        var block = new float[2 * 1000];
        foreach (var (seconds, then) in plan)
        {
            for (int f = 0; f < seconds * 44100; f += 1000)
            {
                Array.Clear(block);
                player.Mix(block, 1000, 1, 1);
                heard.AddRange(block);
            }

            player.Want(then);
        }

        var clicks = new List<string>();
        for (int c = 0; c < 2; c++)
        {
            float[] x = heard.Where((_, i) => i % 2 == c).ToArray();
            foreach (int at in Clicks(x)) clicks.Add($"{at / 44100.0:F3} s");
        }

        Assert.True(clicks.Count == 0, $"clicks at {string.Join(", ", clicks.Take(12))}");
    }

    /// <summary>Where a second difference over 0.04 stands 8 times over the RMS of its 6 ms.</summary>
    private static IEnumerable<int> Clicks(float[] x)
    {
        int n = x.Length;
        var d2 = new double[n];
        for (int i = 2; i < n; i++) d2[i] = x[i] - 2.0 * x[i - 1] + x[i - 2];
        var sum = new double[n + 1];
        for (int i = 0; i < n; i++) sum[i + 1] = sum[i] + d2[i] * d2[i];
        int k = (int)(0.006 * 44100);
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - k / 2), b = Math.Min(n, i + k / 2);
            double local = Math.Sqrt((sum[b] - sum[a]) / (b - a));
            if (Math.Abs(d2[i]) > 0.04 && Math.Abs(d2[i]) > 8 * local) yield return i;
        }
    }

    private static double Rms(float[] x) => Math.Sqrt(x.Average(v => (double)v * v));

    private static double Correlation(float[] x, int cx, float[] y, int cy)
    {
        int n = x.Length / 2;
        double mx = 0, my = 0;
        for (int i = 0; i < n; i++)
        {
            mx += x[2 * i + cx];
            my += y[2 * i + cy];
        }

        mx /= n;
        my /= n;
        double sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < n; i++)
        {
            double a = x[2 * i + cx] - mx, b = y[2 * i + cy] - my;
            sxy += a * b;
            sxx += a * a;
            syy += b * b;
        }

        return sxy / Math.Sqrt(sxx * syy);
    }
}
