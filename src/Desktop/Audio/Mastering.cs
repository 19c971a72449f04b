using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>The last steps every clip goes through: edges, DC, level.</summary>
internal static class Mastering
{
    // Short enough to keep a tap's attack, long enough that a sound cut mid-wave never clicks.
    private const double FadeIn = 0.0015;
    private const double FadeOut = 0.008;

    /// <summary>
    /// Fades both edges to exact silence, removes any DC and scales the peak to <paramref name="peak"/>.
    /// The offset is taken out in the shape of the fades, so the edges stay at zero and the mean
    /// becomes zero together.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] OneShot(float[] x, double peak)
    {
        int n = x.Length;
        int fadeIn = Math.Max(1, Math.Min(n / 4, Synth.Samples(FadeIn)));
        int fadeOut = Math.Max(1, Math.Min(n / 4, Synth.Samples(FadeOut)));
        double sum = 0;
        double weight = 0;
        for (int i = 0; i < n; i++)
        {
            double w = Edge(i, n, fadeIn, fadeOut);
            x[i] = (float)(x[i] * w);
            sum += x[i];
            weight += w;
        }

        double offset = weight > 0 ? sum / weight : 0;
        for (int i = 0; i < n; i++)
        {
            x[i] = (float)(x[i] - offset * Edge(i, n, fadeIn, fadeOut));
        }

        return Normalize(x, peak);
    }

    /// <summary>For loops the edges must stay as rendered, so only the mean comes out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Loop(float[] x, double peak)
    {
        double sum = 0;
        foreach (float v in x)
        {
            sum += v;
        }

        float mean = (float)(sum / x.Length);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] -= mean;
        }

        return Normalize(x, peak);
    }

    /// <summary>
    /// Makes a loop of <paramref name="length"/> samples from noise rendered past it: the overhang
    /// fades out over the head while the head fades in. Equal-power gains, because the two are
    /// uncorrelated and a linear crossfade would dip in the middle. The first sample is the one that
    /// follows the last in the render, so the seam is an ordinary step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CrossfadeLoop(float[] raw, int length, int fade)
    {
        var y = new float[length];
        Array.Copy(raw, y, length);
        for (int i = 0; i < fade; i++)
        {
            double a = 0.5 * Math.PI * i / fade;
            y[i] = (float)(raw[i] * Math.Sin(a) + raw[length + i] * Math.Cos(a));
        }

        return y;
    }

    /// <summary>Wraps everything rendered past <paramref name="length"/> back onto the start, as if played in a circle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fold(float[] raw, int length)
    {
        var y = new float[length];
        for (int lap = 0; lap < raw.Length; lap += length)
        {
            Synth.Add(y, -lap, raw, 1f);
        }

        return y;
    }

    /// <summary>
    /// Among loop lengths within <paramref name="slack"/> of <paramref name="length"/>, the one whose
    /// seam step is smallest, so the last sample and the first nearly match.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int QuietestSeam(float[] raw, int length, int slack)
    {
        int best = length;
        double bestStep = double.MaxValue;
        for (int n = length - slack; n <= length + slack; n++)
        {
            double step = Math.Abs(raw[n] - raw[n - 1]);
            if (step < bestStep)
            {
                bestStep = step;
                best = n;
            }
        }

        return best;
    }

    /// <summary>
    /// Rounds off the peaks of a spiky sound (a crack, a creak) so its body can sit as loud as the
    /// others without its first spike clipping: a tanh curve on the sound scaled to full scale.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Drive(float[] x, double amount)
    {
        float max = 0;
        foreach (float v in x)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        if (max == 0 || amount <= 0)
        {
            return x;
        }

        double norm = Math.Tanh(amount);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)(Math.Tanh(amount * x[i] / max) / norm);
        }

        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Edge(int i, int n, int fadeIn, int fadeOut)
    {
        if (i < fadeIn)
        {
            return Synth.Smooth((double)i / fadeIn);
        }

        int fromEnd = n - 1 - i;
        return fromEnd < fadeOut ? Synth.Smooth((double)fromEnd / fadeOut) : 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Normalize(float[] x, double peak)
    {
        float max = 0;
        foreach (float v in x)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        if (max > 0)
        {
            float gain = (float)(peak / max);
            for (int i = 0; i < x.Length; i++)
            {
                x[i] *= gain;
            }
        }

        return x;
    }
}
