using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// A phrase as it is kept for playing: interleaved stereo in 16 bits, each sample times
/// <see cref="Scale"/> (a power of two, so scaling back is exact). Half the memory of the rendering;
/// the phrases peak under 1, so the rounding is at most 2^-16 of full scale (-96 dB), half the
/// last bit of a 16-bit sound card, and the music is mixed quieter than that on top.
/// Kept outside the collected heap, so a phrase let go gives its memory straight back: among the
/// clips kept for the whole run it would leave a hole the collector keeps.
/// </summary>
public sealed unsafe class MusicPhrase : IDisposable
{
    private short* data;
    private readonly int length;

    // The mixer's hold on it; see MusicTrack.Take.
    internal int Users;

    private MusicPhrase(int length, float scale)
    {
        this.length = length;
        data = (short*)NativeMemory.Alloc((nuint)Math.Max(1, length), sizeof(short));
        Scale = scale;
    }

    ~MusicPhrase() => Free();

    public ReadOnlySpan<short> Samples
    {
        get
        {
            ObjectDisposedException.ThrowIf(data == null, this);
            return new ReadOnlySpan<short>(data, length);
        }
    }

    public float Scale { get; }

    public int Frames => length / 2;

    /// <summary>The rendering rounded to the finest power-of-two step its peak allows.</summary>
    public static MusicPhrase Pack(ReadOnlySpan<float> rendered)
    {
        float peak = 0;
        foreach (float v in rendered) peak = Math.Max(peak, Math.Abs(v));
        int shift = 15;
        while (shift < 30 && peak * (1 << (shift + 1)) < short.MaxValue) shift++;
        while (shift > 0 && peak * (1 << shift) > short.MaxValue) shift--;
        float up = 1 << shift;
        var phrase = new MusicPhrase(rendered.Length, 1f / up);
        var samples = new Span<short>(phrase.data, rendered.Length);
        for (int i = 0; i < rendered.Length; i++) samples[i] = (short)MathF.Round(rendered[i] * up);
        return phrase;
    }

    /// <summary>The samples as floats (for checks; the mixer reads them as they are).</summary>
    public float[] Unpack()
    {
        var samples = Samples;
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
