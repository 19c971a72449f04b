namespace LittleBaker.Desktop.Audio;

/// <summary>
/// A phrase as it is kept for playing: interleaved stereo in 16 bits, each sample times
/// <see cref="Scale"/> (a power of two, so scaling back is exact). Half the memory of the rendering;
/// the phrases peak under 1, so the rounding is at most 2^-16 of full scale (-96 dB), half the
/// last bit of a 16-bit sound card, and the music is mixed quieter than that on top.
/// Kept on the pinned heap: it lives as long as the game, apart from the short-lived buffers.
/// </summary>
public sealed class MusicPhrase
{
    private MusicPhrase(short[] samples, float scale)
    {
        Samples = samples;
        Scale = scale;
    }

    public short[] Samples { get; }

    public float Scale { get; }

    public int Frames => Samples.Length / 2;

    /// <summary>The rendering rounded to the finest power-of-two step its peak allows.</summary>
    public static MusicPhrase Pack(ReadOnlySpan<float> rendered)
    {
        float peak = 0;
        foreach (float v in rendered) peak = Math.Max(peak, Math.Abs(v));
        int shift = 15;
        while (shift < 30 && peak * (1 << (shift + 1)) < short.MaxValue) shift++;
        while (shift > 0 && peak * (1 << shift) > short.MaxValue) shift--;
        float up = 1 << shift;
        var samples = GC.AllocateUninitializedArray<short>(rendered.Length, pinned: true);
        for (int i = 0; i < rendered.Length; i++) samples[i] = (short)MathF.Round(rendered[i] * up);
        return new MusicPhrase(samples, 1f / up);
    }

    /// <summary>The samples as floats (for checks; the mixer reads them as they are).</summary>
    public float[] Unpack()
    {
        var x = new float[Samples.Length];
        for (int i = 0; i < x.Length; i++) x[i] = Samples[i] * Scale;
        return x;
    }
}
