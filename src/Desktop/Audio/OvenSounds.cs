using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>The oven: its beeps, its little singing voice and its door.</summary>
internal static class OvenSounds
{
    public static float[] OvenBeep()
    {
        var b = Synth.Buffer(0.45);
        Beep(b, 0.0, 0.13);
        Beep(b, 0.22, 0.13);
        return b;
    }

    /// <summary>
    /// "Ding-dong, on!" sung by a buzzy source through three formant filters that glide from
    /// vowel to vowel (ee, oh, ah), so it reads as a cartoon voice rather than an instrument.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] OvenVoice()
    {
        var b = Synth.Buffer(1.5);
        (double Start, double Length, int Midi, int Vowel)[] syllables =
        [
            (0.02, 0.34, 67, 0),
            (0.42, 0.38, 64, 1),
            (0.86, 0.56, 72, 2),
        ];

        // Formant centres (Hz) of a child-sized voice, and each one's gain.
        double[][] centres = [[360, 2600, 3400], [560, 950, 2700], [850, 1350, 2900]];
        double[] gains = [1.0, 0.45, 0.22];
        double[] qs = [5, 10, 14];
        var formants = new[] { new Svf(500, 5), new Svf(1500, 10), new Svf(2800, 14) };
        double[] current = [.. centres[0]];
        var breath = new Noise(201);
        // A voice's source falls off faster than a raw sawtooth; without this it buzzes like a kazoo.
        var throat = new Svf(1800, 0.7);
        double pitch = Synth.Hz(syllables[0].Midi);
        double phase = 0;
        double glide = 1 - Math.Exp(-1.0 / (0.025 * Synth.Rate));
        double morph = 1 - Math.Exp(-1.0 / (0.03 * Synth.Rate));

        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            int at = 0;
            while (at < syllables.Length - 1 && t >= syllables[at + 1].Start - 0.02)
            {
                at++;
            }

            var s = syllables[at];
            double local = t - s.Start;
            pitch += glide * (Synth.Hz(s.Midi) - pitch);
            double vibrato = 1 + 0.012 * Math.Min(1, Math.Max(0, local - 0.1) / 0.15) * Math.Sin(Synth.TwoPi * 5.5 * t);
            double dt = pitch * vibrato / Synth.Rate;
            phase += dt;
            phase -= Math.Floor(phase);

            // The "d" of ding and dong: the second formant starts high and falls into the vowel.
            double consonant = at < 2 ? 1 + 0.35 * Math.Exp(-Math.Max(0, local) / 0.03) : 1;
            for (int f = 0; f < 3; f++)
            {
                double target = centres[s.Vowel][f] * (f == 1 ? consonant : 1);
                current[f] += morph * (target - current[f]);
            }

            if ((i & 7) == 0)
            {
                for (int f = 0; f < 3; f++)
                {
                    formants[f].Tune(current[f], qs[f]);
                }
            }

            throat.Process(Synth.Saw(phase, dt) + 0.05 * breath.White());
            double source = throat.Low;
            double v = 0;
            for (int f = 0; f < 3; f++)
            {
                formants[f].Process(source);
                v += gains[f] * formants[f].BandUnity;
            }

            double env = 0;
            foreach (var syllable in syllables)
            {
                double u = t - syllable.Start;
                env += u < 0 || u > syllable.Length ? 0
                    : Synth.Smooth(u / 0.02) * Synth.Smooth((syllable.Length - u) / 0.08) * (1 - 0.25 * u / syllable.Length);
            }

            b[i] = (float)(env * v);
        }

        return b;
    }

    // Stick-slip: the hinge lets go in jerks, slow at first and then fast enough to become a groan
    // whose pitch wanders; each jerk rings the door's panel.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DoorOpen()
    {
        var b = Synth.Buffer(0.5);
        var noise = new Noise(211);
        var wander = new Drift(new Noise(212), 12);
        var resonators = new[] { new Svf(650, 12), new Svf(1450, 15), new Svf(2900, 10) };
        double[] gains = [1.0, 0.7, 0.35];
        const double creakLength = 0.4;
        int n = Synth.Samples(creakLength);
        double phase = 0;
        const int JerkSamples = 22;
        double jerk = 0;
        int jerkAt = JerkSamples;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double rate = (t < 0.22 ? Synth.Glide(30, 240, t / 0.22) : Synth.Glide(240, 150, (t - 0.22) / 0.18))
                * Math.Exp(0.2 * wander.Next());
            phase += rate / Synth.Rate;
            // Each jerk is a pulse of half a millisecond, not a single sample: a one-sample kick
            // rings the panel with a tick that no hinge makes.
            if (phase >= 1)
            {
                phase -= 1;
                jerk = noise.Range(0.5, 1.0);
                jerkAt = 0;
            }

            double kick = 0;
            if (jerkAt < JerkSamples)
            {
                kick = jerk * (1 - Math.Cos(Synth.TwoPi * (jerkAt + 0.5) / JerkSamples)) / JerkSamples;
                jerkAt++;
            }

            double v = 0;
            for (int r = 0; r < resonators.Length; r++)
            {
                resonators[r].Process(kick);
                v += gains[r] * resonators[r].Band;
            }

            b[i] += (float)(Synth.Swell(t, creakLength, 0.3) * v);
        }

        Synth.Click(b, 0.42, noise, 2500, 0.05, 0.002);
        Synth.Partial(b, 0.42, 1700, 0.03, 0.0005, 0.01);
        Synth.Partial(b, 0.42, 600, 0.04, 0.001, 0.015);
        return b;
    }

    // A cushioned thump, then the latch catching in two small clicks.
    public static float[] DoorClose()
    {
        var b = Synth.Buffer(0.42);
        var noise = new Noise(221);
        Synth.Chirp(b, 0, 115, 55, 0.06, 1.0, 0.002, 0.05);
        // The panel's own resonances, so the thud is heard on small speakers too.
        Synth.Partial(b, 0, 190, 0.45, 0.002, 0.03);
        Synth.Partial(b, 0, 290, 0.25, 0.002, 0.02);
        Synth.FilteredNoise(b, 0, 0.15, noise, Pass.Low, _ => 300, 0.7, t => Synth.Perc(t, 0.001, 0.025), 0.9);
        Synth.Click(b, 0.15, noise, 2500, 0.55, 0.0015);
        Synth.Partial(b, 0.15, 1600, 0.3, 0.0005, 0.012);
        Synth.Click(b, 0.176, noise, 3000, 0.3, 0.001);
        return b;
    }

    // Rounded with a touch of odd harmonics: friendly, not the harsh square of a real timer.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Beep(float[] b, double start, double length)
    {
        int s0 = Synth.Samples(start);
        int n = Math.Min(b.Length - s0, Synth.Samples(length));
        double w = Synth.TwoPi * Synth.Hz(84) / Synth.Rate;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double env = Synth.Smooth(t / 0.006) * Synth.Smooth((length - t) / 0.03) * (1 - 0.2 * t / length);
            double p = w * i;
            b[s0 + i] += (float)(env * (Math.Sin(p) + 0.15 * Math.Sin(3 * p) + 0.04 * Math.Sin(5 * p)));
        }
    }
}
