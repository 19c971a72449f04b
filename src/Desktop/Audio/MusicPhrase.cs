using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// A phrase as it is kept for playing: interleaved stereo in 16 bits, each sample times
/// <see cref="Scale"/> (a power of two, so scaling back is exact). The phrases peak under 1, so the
/// rounding is at most 2^-16 of full scale (-96 dB), half the last bit of a 16-bit sound card, and
/// the music is mixed quieter than that on top. The 16-bit frames are kept packed without loss
/// (<see cref="PhraseCoding"/>), in blocks the mixer unpacks as it reaches them
/// (<see cref="PhraseReader"/>): about 60 % of the 16-bit samples, and every one the same.
/// Kept outside the collected heap, so a phrase let go gives its memory straight back: among the
/// clips kept for the whole run it would leave a hole the collector keeps.
/// </summary>
public sealed unsafe class MusicPhrase : IDisposable
{
    /// <summary>Frames a block: a few tenths of a second, unpacked in well under a millisecond.</summary>
    public const int BlockFrames = 4096;

    private byte* data;
    private readonly int[] blockStarts;

    // The mixer's hold on it; see MusicTrack.Take.
    internal int Users;

    internal MusicPhrase(byte* data, int bytes, int[] blockStarts, int frames, float scale)
    {
        this.data = data;
        Bytes = bytes;
        this.blockStarts = blockStarts;
        Frames = frames;
        Scale = scale;
    }

    ~MusicPhrase() => Free();

    public float Scale { get; }

    public int Frames { get; }

    /// <summary>What it holds, packed.</summary>
    public int Bytes { get; }

    public int Blocks => blockStarts.Length;

    /// <summary>The rendering rounded to the finest power-of-two step its peak allows.</summary>
    public static MusicPhrase Pack(ReadOnlySpan<float> rendered)
    {
        float peak = 0;
        foreach (float v in rendered)
        {
            float a = Math.Abs(v);
            if (a > peak) peak = a;
        }

        using var packer = new PhrasePacker(rendered.Length / 2, PhrasePacker.ShiftFor(peak));
        packer.Add(rendered[..(rendered.Length & ~1)]);
        return packer.Finish();
    }

    /// <summary>Frames of block <paramref name="block"/>.</summary>
    public int FramesOf(int block) => Math.Min(BlockFrames, Frames - block * BlockFrames);

    /// <summary>Unpacks block <paramref name="block"/> into <paramref name="into"/> (interleaved,
    /// <see cref="FramesOf"/> frames).</summary>
    public void UnpackBlock(int block, Span<short> into)
    {
        ObjectDisposedException.ThrowIf(data == null, this);
        PhraseCoding.Unpack(data + blockStarts[block], into[..(2 * FramesOf(block))]);
    }

    /// <summary>Every 16-bit sample (for checks; the mixer unpacks a block at a time).</summary>
    public short[] Samples()
    {
        var all = new short[2 * Frames];
        for (int b = 0; b < Blocks; b++) UnpackBlock(b, all.AsSpan(2 * b * BlockFrames));
        return all;
    }

    /// <summary>The samples as floats (for checks).</summary>
    public float[] Unpack()
    {
        short[] samples = Samples();
        var x = new float[samples.Length];
        for (int i = 0; i < x.Length; i++) x[i] = samples[i] * Scale;
        return x;
    }

    /// <summary>Frees the samples; only once nothing can read them (MusicTrack sees to that).</summary>
    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        NativeMemory.Free(data);
        data = null;
    }
}
