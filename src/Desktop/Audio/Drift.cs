using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// Slowly wandering random value with a standard deviation of about one: noise through a one-pole
/// low-pass at <c>rateHz</c>, scaled back up so callers can say "0.3 of wobble" and mean it.
/// </summary>
internal sealed class Drift
{
    private readonly Noise noise;
    private readonly double coefficient;
    private readonly double gain;
    private double value;

    public Drift(Noise noise, double rateHz)
    {
        this.noise = noise;
        coefficient = 1 - Math.Exp(-Synth.TwoPi * rateHz / Synth.Rate);
        // A uniform in [-1, 1) has variance 1/3; the filter keeps a/(2-a) of whatever goes in.
        gain = Math.Sqrt(3 * (2 - coefficient) / coefficient);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next()
    {
        value += coefficient * (gain * noise.White() - value);
        return value;
    }
}
