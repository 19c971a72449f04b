using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>The stove, the pan and everything that goes into the bowl.</summary>
internal static class KitchenSounds
{
    private const double LoopSeconds = 2.0;

    // Gas catching: a band of noise that opens up and closes again over a low rumble.
    public static float[] FireWhoosh()
    {
        const double length = 0.72;
        var b = Synth.Buffer(length);
        Synth.FilteredNoise(b, 0, length, new Noise(101), Pass.Band,
            t => t < 0.28 ? Synth.Glide(260, 2100, t / 0.28) : Synth.Glide(2100, 450, (t - 0.28) / 0.44),
            0.9, t => Synth.Swell(t, length, 0.35), 1.0);
        Synth.FilteredNoise(b, 0, length, new Noise(102), Pass.Low, _ => 170, 0.8,
            t => Synth.Swell(t, length, 0.3), 1.6);
        var crackle = new Noise(103);
        for (int i = 0; i < 6; i++)
        {
            Synth.Click(b, crackle.Range(0.12, 0.55), crackle, 3000, crackle.Range(0.1, 0.2), 0.001);
        }

        return b;
    }

    // A steady hiss over a soft roar that flickers like a flame; only noise, so a crossfade hides the seam.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BurnerHiss()
    {
        int length = Synth.Samples(LoopSeconds);
        int fade = Synth.Samples(0.3);
        int slack = Synth.Samples(0.005);
        var raw = new float[length + slack + fade];
        var noise = new Noise(111);
        var hiss = new Svf(3800, 0.8);
        var soften = new Svf(7000, 0.7);
        var roar = new Svf(230, 0.7);
        var body = new Svf(900, 0.8);
        var flicker = new Drift(new Noise(112), 7);
        for (int i = 0; i < raw.Length; i++)
        {
            double flame = 1 + 0.25 * flicker.Next();
            hiss.Process(noise.White());
            soften.Process(hiss.BandUnity);
            roar.Process(noise.White());
            body.Process(noise.White());
            raw[i] = (float)(0.22 * soften.Low + flame * (1.3 * roar.Low + 0.25 * body.BandUnity));
        }

        int seam = Mastering.QuietestSeam(raw, length, slack);
        return Mastering.CrossfadeLoop(raw, seam, fade);
    }

    // Inharmonic partials in slightly detuned pairs: the beating is what says "metal".
    public static float[] PanClank()
    {
        var b = Synth.Buffer(0.5);
        const double f0 = 420;
        double[] ratios = [1, 1.47, 2.09, 2.56, 3.34, 4.19, 5.2, 6.6];
        double[] amps = [1, 0.8, 0.7, 0.5, 0.45, 0.3, 0.22, 0.15];
        for (int i = 0; i < ratios.Length; i++)
        {
            double decay = 0.14 / Math.Sqrt(ratios[i]);
            Synth.Partial(b, 0, f0 * ratios[i], amps[i], 0.0005, decay);
            Synth.Partial(b, 0, f0 * ratios[i] * 1.004, amps[i] * 0.6, 0.0005, decay * 0.8);
        }

        Synth.FilteredNoise(b, 0, 0.03, new Noise(121), Pass.Band, _ => 3500, 0.7,
            t => Synth.Perc(t, 0.0003, 0.004), 1.2);
        Synth.Partial(b, 0, 170, 0.4, 0.001, 0.04);
        return b;
    }

    // A drop of chocolate: pitch falls as it sinks in, then a small upward blip as the surface closes.
    public static float[] ChocoPlop()
    {
        var b = Synth.Buffer(0.36);
        Synth.Chirp(b, 0, 520, 105, 0.12, 1.0, 0.003, 0.06);
        Synth.FilteredNoise(b, 0, 0.06, new Noise(131), Pass.Low, _ => 1500, 0.7,
            t => Synth.Perc(t, 0.001, 0.01), 0.6);
        Synth.Chirp(b, 0.13, 240, 420, 0.035, 0.28, 0.003, 0.025);
        return b;
    }

    // Bubbles are placed on a circle of two seconds, so ones near the end spill into the start.
    public static float[] Bubbling()
    {
        int length = Synth.Samples(LoopSeconds);
        var bubbles = new float[length + Synth.Samples(0.3)];
        var noise = new Noise(141);
        for (int i = 0; i < 26; i++)
        {
            double f = noise.Range(230, 650);
            Synth.Chirp(bubbles, noise.Range(0, LoopSeconds), f, f * noise.Range(1.3, 1.8),
                noise.Range(0.03, 0.06), noise.Range(0.3, 1.0), 0.004, noise.Range(0.018, 0.035));
        }

        var loop = Mastering.Fold(bubbles, length);
        int fade = Synth.Samples(0.3);
        var simmer = new float[length + fade];
        Synth.FilteredNoise(simmer, 0, simmer.Length / (double)Synth.Rate, new Noise(142), Pass.Low,
            _ => 380, 0.7, _ => 1, 0.25);
        var simmerLoop = Mastering.CrossfadeLoop(simmer, length, fade);
        for (int i = 0; i < length; i++)
        {
            loop[i] += simmerLoop[i];
        }

        return loop;
    }

    // Sand-like: a dense rain of tiny grains, not a smooth hiss.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FlourPour()
    {
        // Grains on a bed of hiss, flickering; no fades of its own: it loops for as long as the
        // flour runs, and the mixer's release is its end.
        int length = Synth.Samples(LoopSeconds);
        int fade = Synth.Samples(0.3);
        int slack = Synth.Samples(0.005);
        var raw = new float[length + slack + fade];
        var noise = new Noise(151);
        var grains = new Svf(3800, 0.9);
        var air = new Svf(6000, 0.7);
        var flutter = new Drift(new Noise(152), 8);
        const double grainChance = 1800.0 / Synth.Rate;
        // A grain lands over a few samples (a quarter of a millisecond), so none of them ticks.
        const int GrainSamples = 10;
        double grainAmp = 0;
        int grainAt = GrainSamples;
        for (int i = 0; i < raw.Length; i++)
        {
            if (noise.Next() < grainChance)
            {
                grainAmp = noise.White() * 6;
                grainAt = 0;
            }

            double grain = 0;
            if (grainAt < GrainSamples)
            {
                grain = grainAmp * 2 * (1 - Math.Cos(Synth.TwoPi * (grainAt + 0.5) / GrainSamples)) / GrainSamples;
                grainAt++;
            }

            grains.Process(grain + 0.3 * noise.White());
            air.Process(noise.White());
            raw[i] = (float)((1 + 0.2 * flutter.Next()) * (grains.BandUnity + 0.12 * air.High));
        }

        // Cut where a grain is not: the seam is then an ordinary step of the hiss.
        return Mastering.CrossfadeLoop(raw, Mastering.QuietestSeam(raw, length, slack), fade);
    }

    // A click as the shell gives, then a few crackles as it splits.
    public static float[] EggCrack()
    {
        var b = Synth.Buffer(0.2);
        var noise = new Noise(161);
        Synth.Click(b, 0.002, noise, 1500, 1.0, 0.0012);
        (double At, double Centre, double Amp, double Decay)[] crackles =
        [
            (0.004, 2600, 0.9, 0.006),
            (0.021, 3400, 0.6, 0.004),
            (0.036, 2000, 0.5, 0.008),
            (0.058, 3000, 0.3, 0.003),
        ];
        foreach (var c in crackles)
        {
            Synth.FilteredNoise(b, c.At, 0.06, noise, Pass.Band, _ => c.Centre, 1.2,
                t => Synth.Perc(t, 0.0005, c.Decay), c.Amp);
        }

        Synth.Partial(b, 0.002, 1400, 0.2, 0.0005, 0.01);
        return b;
    }

    // The motor's pitch, its 4 Hz wobble and the beaters' 35 Hz chop all make whole cycles in two
    // seconds, so the tone repeats exactly; only the brush noise needs a crossfade.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MixerWhirr()
    {
        int length = Synth.Samples(LoopSeconds);
        int fade = Synth.Samples(0.25);
        int settle = Synth.Samples(0.1);
        const double motor = 140;
        var loop = new float[length];
        var pulse = new float[length];
        var body = new Svf(2400, 0.7);
        var wobble = new Rotor(4, -settle / (double)Synth.Rate);
        var chop = new Rotor(35, -settle / (double)Synth.Rate);
        double phase = 0;
        // Starting a little before zero lets the filter settle on the lap's own tail.
        for (int i = -settle; i < length; i++)
        {
            double dt = motor * (1 + 0.02 * wobble.Sin) / Synth.Rate;
            phase += dt;
            phase -= Math.Floor(phase);
            body.Process(Synth.Saw(phase, dt));
            if (i >= 0)
            {
                (double sin, double cos) = Math.SinCos(Synth.TwoPi * phase);
                // Seventh harmonic from the first by Chebyshev's identity: the gearbox whine.
                double whine = 0.07 * SeventhHarmonic(sin, cos);
                loop[i] = (float)((1 + 0.18 * chop.Sin) * (body.Low + whine));
                pulse[i] = (float)(0.5 + 0.5 * cos);
            }

            wobble.Advance();
            chop.Advance();
        }

        var brush = new float[length + fade];
        var spark = new Svf(3200, 1.5);
        var noise = new Noise(171);
        for (int i = 0; i < brush.Length; i++)
        {
            spark.Process(noise.White());
            brush[i] = (float)(0.35 * pulse[i % length] * spark.BandUnity);
        }

        Synth.Add(loop, 0, Mastering.CrossfadeLoop(brush, length, fade), 1f);
        return loop;
    }

    private static double SeventhHarmonic(double sin, double cos)
    {
        // sin(7x) = sin(x) * U6(cos x), U6(c) = 64c^6 - 80c^4 + 24c^2 - 1.
        double c2 = cos * cos;
        return sin * (((64 * c2 - 80) * c2 + 24) * c2 - 1);
    }

    // A thick low stream with slow gloops of air coming up through the batter.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pouring()
    {
        const double length = 1.5;
        var b = Synth.Buffer(length);
        var noise = new Noise(181);
        var stream = new Svf(320, 1.4);
        var drift = new Drift(new Noise(182), 3);
        for (int i = 0; i < b.Length; i++)
        {
            double wander = drift.Next();
            if ((i & 7) == 0)
            {
                stream.Tune(320 * Math.Exp(0.25 * wander), 1.4);
            }

            stream.Process(noise.White());
            b[i] = (float)(1.4 * stream.Low);
        }

        double at = 0.05;
        while (at < length - 0.2)
        {
            double f = noise.Range(105, 200);
            Synth.Chirp(b, at, f, f * noise.Range(1.4, 1.8), 0.05, noise.Range(0.35, 0.7), 0.006, 0.04);
            at += noise.Range(0.08, 0.17);
        }

        Synth.Shape(b, t => Synth.Smooth(t / 0.15) * Synth.Smooth((length - t) / 0.45));
        return b;
    }

    // Batter leaving the bowl for the tin: thicker and lower than the chocolate, slow glugs under a
    // dark, smooth rush.
    public static float[] BatterPour()
    {
        const double length = 1.6;
        var b = Synth.Buffer(length);
        var noise = new Noise(185);
        var stream = new Svf(210, 1.1);
        var drift = new Drift(new Noise(186), 2);
        for (int i = 0; i < b.Length; i++)
        {
            double wander = drift.Next();
            if ((i & 7) == 0)
            {
                stream.Tune(210 * Math.Exp(0.2 * wander), 1.1);
            }

            stream.Process(noise.White());
            b[i] = (float)(1.6 * stream.Low);
        }

        double at = 0.08;
        while (at < length - 0.3)
        {
            double f = noise.Range(70, 120);
            Synth.Chirp(b, at, f, f * noise.Range(1.25, 1.5), 0.08, noise.Range(0.4, 0.8), 0.01, 0.07);
            at += noise.Range(0.16, 0.28);
        }

        Synth.Shape(b, t => Synth.Smooth(t / 0.2) * Synth.Smooth((length - t) / 0.5));
        return b;
    }

    // Softer and lower than the flour: a resonant low-pass leaves no hiss on top, its peak sweeps
    // up and down with each stroke of the knife (four a loop), and a fast flutter gives the drag of
    // the knife through cream. A loop: it lasts as long as the spreading does.
    public static float[] KnifeSpread()
    {
        int length = Synth.Samples(LoopSeconds);
        int fade = Synth.Samples(0.25);
        int slack = Synth.Samples(0.002);
        var raw = new float[length + slack + fade];
        const double strokes = 4 / LoopSeconds;
        var drag = new Drift(new Noise(193), 25);
        var noise = new Noise(191);
        var cream = new Svf(900, 2.2);
        var body = new Svf(400, 0.7);
        for (int i = 0; i < raw.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double stroke = 0.5 - 0.5 * Math.Cos(Synth.TwoPi * strokes * t);
            if ((i & 7) == 0)
            {
                cream.Tune(700 + 900 * stroke, 2.2);
            }

            cream.Process(noise.White());
            body.Process(noise.White());
            double level = (0.35 + 0.65 * stroke) * (1 + 0.3 * drag.Next());
            raw[i] = (float)(level * cream.Low + 0.6 * (0.6 + 0.4 * stroke) * body.Low);
        }

        return Mastering.CrossfadeLoop(raw, Mastering.QuietestSeam(raw, length, slack), fade);
    }
}
