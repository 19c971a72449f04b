using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// State-variable filter in the trapezoidal form from Andrew Simper's "Linear Trajectory SVF"
/// (Cytomic, 2013). Unlike the classic Chamberlin form it stays stable and clean while the cutoff
/// moves every sample, which the whooshes and vowels rely on.
/// </summary>
internal sealed class Svf
{
    private double ic1;
    private double ic2;
    private double k;
    private double a1;
    private double a2;
    private double a3;

    public Svf(double cutoffHz, double q) => Tune(cutoffHz, q);

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    /// <summary>Band output scaled to unity gain at the centre frequency, whatever the Q.</summary>
    public double BandUnity => k * Band;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Tune(double cutoffHz, double q)
    {
        double f = Math.Clamp(cutoffHz, 10.0, 0.45 * Synth.Rate);
        double g = Math.Tan(Math.PI * f / Synth.Rate);
        k = 1.0 / q;
        a1 = 1.0 / (1.0 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(double input)
    {
        double v3 = input - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }
}
