using LittleBaker.Desktop.Audio;

namespace LittleBaker.Desktop.Tests.Audio;

public sealed class PhraseCodingTests
{
    private const int Block = MusicPhrase.BlockFrames;

    /// <summary>Interleaved stereo fixtures that reach the packing's corners.</summary>
    public static TheoryData<string> Fixtures => new() { "one frame", "silence", "square at full scale", "noise past a block", "sine over blocks", "sides apart", "a phrase of the piece" };

    private static float[] Make(string name)
    {
        ulong seed = 12345;
        float Noise()
        {
            seed = seed * 6364136223846793005UL + 1442695040888963407UL;
            return (int)(uint)(seed >> 32) / (float)(1L << 31) * 0.999f;
        }

        float[] Frames(int n, Func<int, (float L, float R)> f)
        {
            var x = new float[2 * n];
            for (int i = 0; i < n; i++) (x[2 * i], x[2 * i + 1]) = f(i);
            return x;
        }

        return name switch
        {
            "one frame" => [0.3f, -0.7f],
            "silence" => new float[2 * 3],
            // The biggest jumps there are: every miss is written out whole.
            "square at full scale" => Frames(Block + 300, i => i % 2 == 0 ? (0.999f, -0.999f) : (-0.999f, 0.999f)),
            "noise past a block" => Frames(Block + 1, _ => (Noise(), Noise())),
            "sine over blocks" => Frames(2 * Block + 5, i => (0.6f * MathF.Sin(i * 0.05f), 0.6f * MathF.Sin(i * 0.05f + 1))),
            // Left and right at opposite ends: the side needs 17 bits.
            "sides apart" => Frames(600, i => (i % 3 == 0 ? 0.999f : -0.999f, i % 3 == 0 ? -0.999f : 0.999f)),
            _ => Music.RenderPhrase(12),
        };
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_packed_phrase_gives_back_every_16_bit_sample_exactly(string fixture)
    {
        float[] x = Make(fixture);
        using var packed = MusicPhrase.Pack(x);
        float up = 1 / packed.Scale;
        short[] back = packed.Samples();
        Assert.Equal(x.Length / 2, packed.Frames);
        Assert.Equal(x.Length, back.Length);
        for (int i = 0; i < x.Length; i++)
        {
            short expected = (short)MathF.Round(x[i] * up);
            if (back[i] != expected) Assert.Fail($"sample {i}: {back[i]} instead of {expected}");
        }

        // The music is what it packs for: well under its 16 bits.
        if (fixture == "a phrase of the piece") Assert.True(packed.Bytes < 0.7 * 2 * x.Length, $"{packed.Bytes} bytes for {x.Length} samples");
    }

    [Theory]
    [InlineData(2)] // the commonest step
    [InlineData(8)] // a finer one: packed first with the commonest, then again
    public void A_phrase_packed_as_it_renders_is_the_one_packed_whole(int index)
    {
        using var whole = MusicPhrase.Pack(Music.RenderPhrase(index));
        var track = Music.NewTrack();
        for (int round = 0; round < 2; round++)
        {
            // The second time it renders with the step the first one found.
            if (round == 1) track.Drop(index);
            track.FreeDropped();
            Music.RenderMissing(track, [index], () => false);
            var packed = track.Phrases[index];
            Assert.Equal(whole.Scale, packed.Scale);
            Assert.Equal(whole.Bytes, packed.Bytes);
            Assert.Equal(whole.Samples(), packed.Samples());
        }
    }

    [Fact]
    public void The_reader_gives_the_same_frames_however_it_jumps_about_the_phrase()
    {
        float[] x = Make("sine over blocks");
        using var packed = MusicPhrase.Pack(x);
        short[] all = packed.Samples();
        var reader = new PhraseReader();
        reader.Open(packed);
        int last = packed.Frames - 1;
        // On through block edges, back to the start, to the very end, into the middle of a block.
        var reads = Enumerable.Range(0, 3 * Block).Select(i => (i, Math.Min(last, i + 3)))
            .Append((0, 3)).Append((last - 3, last)).Append((Block - 1, Block + 2)).Append((2 * Block - 2, 2 * Block + 1))
            .Append((last, last)).Append((Block + 7, Block + 10));
        foreach (var (lo, hi) in reads)
        {
            if (lo > last) continue;
            ReadOnlySpan<short> w = reader.Cover(lo, hi, out int first);
            for (int f = lo; f <= hi; f++)
            {
                Assert.Equal(all[2 * f], w[2 * (f - first)]);
                Assert.Equal(all[2 * f + 1], w[2 * (f - first) + 1]);
            }
        }
    }
}
