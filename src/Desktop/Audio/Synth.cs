using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// The building blocks every recipe mixes into a buffer. Times are seconds from the buffer's start,
/// frequencies Hz, amplitudes linear; everything adds, so layers stack by calling again.
/// </summary>
/// <remarks>
/// Clips render once, at start-up, before tiered compilation would have promoted these loops, so
/// the per-sample ones are marked for full optimisation from their first call.
/// </remarks>
internal static class Synth
{
    public const int Rate = SoundBank.SampleRate;
    public const double TwoPi = 2 * Math.PI;

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Equal-tempered pitch, A4 = MIDI 69 = 440 Hz.</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Raised-sine ramp 0..1: no corner at either end, so nothing it shapes clicks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Smooth(double x)
    {
        if (x <= 0)
        {
            return 0;
        }

        if (x >= 1)
        {
            return 1;
        }

        double s = Math.Sin(0.5 * Math.PI * x);
        return s * s;
    }

    /// <summary>Struck shape: a smooth rise over <paramref name="attack"/>, then exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Perc(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? Smooth(t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>A hump that is zero at 0 and at <paramref name="length"/>, highest at peakAt (0..1) of the way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Swell(double t, double length, double peakAt)
    {
        if (t <= 0 || t >= length)
        {
            return 0;
        }

        double x = t / length;
        return Smooth(x < peakAt ? x / peakAt : (1 - x) / (1 - peakAt));
    }

    /// <summary>Exponential path from a to b as x goes 0..1; pitch and cutoff sweeps sound even along it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Glide(double a, double b, double x) => a * Math.Pow(b / a, Math.Clamp(x, 0, 1));

    /// <summary>
    /// A sine (plus an optional octave) whose pitch glides exponentially from f0 to f1 over
    /// <paramref name="glide"/> seconds and then holds, under a struck envelope.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Chirp(Span<float> buffer, double start, double f0, double f1, double glide,
        double amp, double attack, double decay, double octave = 0)
    {
        int s0 = Samples(start);
        int n = Math.Min(buffer.Length - s0, Samples(attack + 7 * decay));
        int glideSamples = Math.Min(n, Math.Max(1, Samples(glide)));
        int attackSamples = Math.Min(n, Math.Max(1, Samples(attack)));
        double step = Math.Pow(f1 / f0, 1.0 / glideSamples);
        double fall = Math.Exp(-1.0 / (decay * Rate));
        double env = 1;
        double f = f0;
        double phase = 0;
        int i = 0;
        for (; i < glideSamples || i < attackSamples; i++)
        {
            phase += f / Rate;
            phase -= Math.Floor(phase);
            if (i < glideSamples)
            {
                f *= step;
            }

            double v = Math.Sin(TwoPi * phase);
            if (octave != 0)
            {
                v += octave * Math.Sin(2 * TwoPi * phase);
            }

            double a = i < attackSamples ? Smooth((double)i / attackSamples) : (env *= fall);
            buffer[s0 + i] += (float)(amp * a * v);
        }

        // Past the glide the pitch is steady, so the rest is a plain decaying sine.
        if (i < n)
        {
            Span<float> rest = buffer.Slice(s0 + i, n - i);
            double w = TwoPi * f / Rate;
            double at = TwoPi * phase + w;
            FadeTail(rest, amp, env * fall, fall, w, at);
            if (octave != 0)
            {
                FadeTail(rest, amp * octave, env * fall, fall, 2 * w, 2 * at);
            }
        }
    }

    /// <summary>
    /// One steady sine partial under a struck envelope. It rings for <paramref name="taus"/> decay
    /// times and fades over its last few milliseconds so the cut-off is silent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partial(Span<float> buffer, double start, double freq, double amp,
        double attack, double decay, double taus = 7)
    {
        int s0 = Samples(start);
        if (s0 >= buffer.Length || freq >= 0.48 * Rate)
        {
            return;
        }

        int n = Math.Min(buffer.Length - s0, Samples(attack + taus * decay));
        int na = Math.Min(n, Math.Max(1, Samples(attack)));
        double w = TwoPi * freq / Rate;
        for (int i = 0; i < na; i++)
        {
            buffer[s0 + i] += (float)(amp * Smooth((double)i / na) * Math.Sin(w * i));
        }

        double fall = Math.Exp(-1.0 / (decay * Rate));
        FadeTail(buffer.Slice(s0 + na, n - na), amp, 1, fall, w, w * na);
    }

    /// <summary>
    /// Adds amp * env * step^k * sin(phase + k w) for every sample k of <paramref name="target"/>:
    /// a sine whose level moves by a constant factor each sample (1 holds it). Rotating phasors do
    /// the work, one per vector lane and two vectors at a time, each lane a sample ahead of the last;
    /// this is what makes the music quick to render. They are renormalised now and then so float
    /// rounding cannot make them grow.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddSine(Span<float> target, double amp, double env, double step, double w, double phase)
    {
        int lanes = Vector<float>.Count;
        int pairs = target.Length / (2 * lanes);
        if (pairs > 0)
        {
            Span<float> re0 = stackalloc float[2 * lanes];
            Span<float> im0 = stackalloc float[2 * lanes];
            Span<float> level0 = stackalloc float[2 * lanes];
            for (int k = 0; k < 2 * lanes; k++)
            {
                re0[k] = (float)Math.Cos(phase + k * w);
                im0[k] = (float)Math.Sin(phase + k * w);
                level0[k] = (float)(amp * env * Math.Pow(step, k));
            }

            var reA = new Vector<float>(re0);
            var imA = new Vector<float>(im0);
            var levelA = new Vector<float>(level0);
            var reB = new Vector<float>(re0[lanes..]);
            var imB = new Vector<float>(im0[lanes..]);
            var levelB = new Vector<float>(level0[lanes..]);
            var c = new Vector<float>((float)Math.Cos(2 * lanes * w));
            var s = new Vector<float>((float)Math.Sin(2 * lanes * w));
            var fall = new Vector<float>((float)Math.Pow(step, 2 * lanes));
            Span<Vector<float>> wide = MemoryMarshal.Cast<float, Vector<float>>(target)[..(2 * pairs)];
            for (int p = 0; p < wide.Length; p += 2)
            {
                wide[p] += levelA * imA;
                wide[p + 1] += levelB * imB;
                var nextA = reA * c - imA * s;
                imA = reA * s + imA * c;
                reA = nextA;
                var nextB = reB * c - imB * s;
                imB = reB * s + imB * c;
                reB = nextB;
                levelA *= fall;
                levelB *= fall;
                if ((p & 127) == 126)
                {
                    var magnitudeA = Vector.SquareRoot(reA * reA + imA * imA);
                    reA /= magnitudeA;
                    imA /= magnitudeA;
                    var magnitudeB = Vector.SquareRoot(reB * reB + imB * imB);
                    reB /= magnitudeB;
                    imB /= magnitudeB;
                }
            }
        }

        for (int k = pairs * 2 * lanes; k < target.Length; k++)
        {
            target[k] += (float)(amp * env * Math.Pow(step, k) * Math.Sin(phase + k * w));
        }
    }

    // A decaying sine that fades to nothing over its last few milliseconds instead of stopping dead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FadeTail(Span<float> target, double amp, double env, double step, double w, double phase)
    {
        int tail = Math.Min(256, target.Length / 4);
        int body = target.Length - tail;
        AddSine(target[..body], amp, env, step, w, phase);
        for (int k = body; k < target.Length; k++)
        {
            double fade = (double)(target.Length - k) / tail;
            target[k] += (float)(amp * env * Math.Pow(step, k) * fade * Math.Sin(phase + k * w));
        }
    }

    /// <summary>
    /// White noise through a state-variable filter whose cutoff and level follow the given curves
    /// (functions of seconds since <paramref name="start"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FilteredNoise(Span<float> buffer, double start, double length, Noise noise, Pass pass,
        Func<double, double> cutoff, double q, Func<double, double> envelope, double amp)
    {
        int s0 = Samples(start);
        int n = Math.Min(buffer.Length - s0, Samples(length));
        var filter = new Svf(cutoff(0), q);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            if ((i & 7) == 0)
            {
                filter.Tune(cutoff(t), q);
            }

            filter.Process(noise.White());
            double v = pass switch
            {
                Pass.Low => filter.Low,
                Pass.Band => filter.BandUnity,
                _ => filter.High,
            };
            buffer[s0 + i] += (float)(amp * envelope(t) * v);
        }
    }

    /// <summary>A few milliseconds of high-passed noise: the tick of plastic or shell meeting something.</summary>
    public static void Click(Span<float> buffer, double start, Noise noise, double brightness, double amp, double decay = 0.0015) =>
        FilteredNoise(buffer, start, 0.0003 + 8 * decay, noise, Pass.High, _ => brightness, 0.7,
            t => Perc(t, 0.0003, decay), amp);

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from sample <paramref name="at"/>, clipped to the target.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(Span<float> target, int at, ReadOnlySpan<float> source, float gain)
    {
        int from = Math.Max(0, -at);
        int count = Math.Min(source.Length, target.Length - at) - from;
        if (count <= 0)
        {
            return;
        }

        Span<float> dst = target.Slice(at + from, count);
        ReadOnlySpan<float> src = source.Slice(from, count);
        Span<Vector<float>> wideDst = MemoryMarshal.Cast<float, Vector<float>>(dst);
        ReadOnlySpan<Vector<float>> wideSrc = MemoryMarshal.Cast<float, Vector<float>>(src);
        for (int i = 0; i < wideDst.Length; i++)
        {
            wideDst[i] += wideSrc[i] * gain;
        }

        for (int i = wideDst.Length * Vector<float>.Count; i < count; i++)
        {
            dst[i] += src[i] * gain;
        }
    }

    /// <summary>Multiplies the whole buffer by a curve of time, e.g. a fade over a layered pour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shape(Span<float> buffer, Func<double, double> envelope)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= (float)envelope((double)i / Rate);
        }
    }

    /// <summary>Multiplies by a raised-cosine rise from 0 to 1 across the span.</summary>
    public static void RampIn(Span<float> span) => Ramp(span, 1);

    /// <summary>Multiplies by a raised-cosine fall from 1 to 0 across the span.</summary>
    public static void RampOut(Span<float> span) => Ramp(span, -1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ramp(Span<float> span, int direction)
    {
        // (1 - cos(pi x)) / 2 with the cosine by rotation: pad releases are long.
        double w = Math.PI / Math.Max(1, span.Length);
        double c = Math.Cos(w);
        double s = Math.Sin(w);
        double re = 1;
        double im = 0;
        for (int i = 0; i < span.Length; i++)
        {
            span[i] *= (float)(0.5 - 0.5 * direction * re);
            double next = re * c - im * s;
            im = re * s + im * c;
            re = next;
        }
    }

    /// <summary>Band-limited sawtooth: a naive ramp aliases into an audible whine at these pitches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Saw(double phase, double dt) => 2 * phase - 1 - PolyBlep(phase, dt);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Square(double phase, double dt)
    {
        double v = phase < 0.5 ? 1 : -1;
        v += PolyBlep(phase, dt);
        double shifted = phase + 0.5;
        return v - PolyBlep(shifted - Math.Floor(shifted), dt);
    }

    /// <summary>Polynomial band-limited step (Välimäki and Huovilainen, 2007) at a wave's jump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
