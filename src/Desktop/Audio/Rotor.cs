using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// A steady sine by rotation, one sample at a time, for the slow wobbles inside per-sample loops
/// where calling Math.Sin every sample would be most of the cost.
/// </summary>
internal sealed class Rotor
{
    private readonly double c;
    private readonly double s;
    private double re;

    /// <param name="hz">Rate of the wobble.</param>
    /// <param name="atSeconds">Time of the first sample, so a wobble can start part-way through its cycle.</param>
    public Rotor(double hz, double atSeconds = 0)
    {
        double w = Synth.TwoPi * hz / Synth.Rate;
        c = Math.Cos(w);
        s = Math.Sin(w);
        re = Math.Cos(Synth.TwoPi * hz * atSeconds);
        Sin = Math.Sin(Synth.TwoPi * hz * atSeconds);
    }

    public double Sin { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Advance()
    {
        double next = re * c - Sin * s;
        Sin = re * s + Sin * c;
        re = next;
    }
}
