using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>Buttons, rewards and the small cartoon sounds that answer a child's every touch.</summary>
internal static class InterfaceSounds
{
    // A bubble's pitch rises as it closes: that upward flick is what makes a pop soft and round.
    public static float[] ButtonDown()
    {
        var b = Synth.Buffer(0.085);
        Synth.Chirp(b, 0, 470, 760, 0.045, 1.0, 0.003, 0.02, octave: 0.12);
        return b;
    }

    public static float[] ButtonUp()
    {
        var b = Synth.Buffer(0.075);
        Synth.Chirp(b, 0, 330, 430, 0.04, 1.0, 0.005, 0.018);
        return b;
    }

    // A title word landing: a soft wooden knock under a tuned bar, the five words climbing the
    // chord the music starts on, so the title is played in as it flies in.
    public static float[] WordLand(int midi)
    {
        var b = Synth.Buffer(0.45);
        double f = Synth.Hz(midi);
        Synth.Partial(b, 0, f, 1.0, 0.002, 0.12, 3.5);
        Synth.Partial(b, 0, 4 * f, 0.2, 0.001, 0.03, 4);
        Synth.Partial(b, 0, 2 * f, 0.25, 0.002, 0.06, 4);
        Synth.Chirp(b, 0, 180, 90, 0.03, 0.6, 0.002, 0.03);
        return b;
    }

    // A rising fourth reads as "yes!" to a child; the bright overtones give it the plink.
    public static float[] ButtonPressed()
    {
        var b = Synth.Buffer(0.32);
        Plink(b, 0.0, Synth.Hz(88), 0.8);
        Plink(b, 0.065, Synth.Hz(93), 1.0);
        return b;
    }

    public static float[] TaskComplete()
    {
        var b = Synth.Buffer(0.85);
        int[] arpeggio = [84, 88, 91, 96];
        for (int i = 0; i < arpeggio.Length; i++)
        {
            bool last = i == arpeggio.Length - 1;
            Chime(b, i * 0.075, Synth.Hz(arpeggio[i]), last ? 1.0 : 0.75, last ? 0.26 : 0.15);
        }

        Glitter(b, new Noise(11), 0.18, 0.62, 14, 0.22);
        Synth.FilteredNoise(b, 0.15, 0.7, new Noise(12), Pass.High, _ => 7000, 0.7,
            t => Synth.Swell(t, 0.7, 0.25), 0.05);
        return b;
    }

    // Brass-like voices: they brighten as they swell, the way a horn does when blown harder.
    public static float[] LevelComplete() => Fanfare([67, 72, 76, 79, 76], [60, 67, 72, 76, 84]);

    // The same fanfare with other calls before the chord (a finished screen comes seven times a
    // game): up from below, and a turn around the top.
    public static float[] LevelComplete2() => Fanfare([60, 64, 67, 72, 74], [60, 67, 72, 76, 79]);

    public static float[] LevelComplete3() => Fanfare([72, 71, 72, 76, 79], [60, 64, 72, 79, 84]);

    private static float[] Fanfare(int[] call, int[] chord)
    {
        var b = Synth.Buffer(1.6);
        Brass(b, 0.00, 0.10, Synth.Hz(call[0]), 0.55, 0.05);
        Brass(b, 0.12, 0.10, Synth.Hz(call[1]), 0.55, 0.05);
        Brass(b, 0.24, 0.10, Synth.Hz(call[2]), 0.55, 0.05);
        Brass(b, 0.36, 0.28, Synth.Hz(call[3]), 0.7, 0.06);
        Brass(b, 0.68, 0.10, Synth.Hz(call[4]), 0.55, 0.05);
        foreach (int note in chord)
        {
            Brass(b, 0.82, 0.5, Synth.Hz(note), note == chord[^1] ? 0.55 : 0.42, 0.26);
        }

        // A soft cymbal wash under the last chord so it lands like an ending.
        Synth.FilteredNoise(b, 0.82, 0.78, new Noise(21), Pass.High, _ => 5500, 0.7,
            t => Synth.Perc(t, 0.004, 0.22), 0.12);
        return b;
    }

    public static float[] Whoosh()
    {
        const double length = 0.38;
        var b = Synth.Buffer(length);
        Synth.FilteredNoise(b, 0, length, new Noise(31), Pass.Band,
            t => Synth.Glide(700, 5200, t / length), 1.3, t => Synth.Swell(t, length, 0.6), 1.0);
        return b;
    }

    // Higher and snappier than the button pops, with a cork-like click on top.
    public static float[] Pop()
    {
        var b = Synth.Buffer(0.13);
        Synth.Chirp(b, 0, 380, 1500, 0.022, 1.0, 0.0015, 0.03, octave: 0.2);
        Synth.Click(b, 0.0005, new Noise(41), 2500, 0.35);
        return b;
    }

    public static float[] Sparkle()
    {
        var b = Synth.Buffer(0.65);
        Glitter(b, new Noise(51), 0.0, 0.45, 16, 0.35);
        Synth.FilteredNoise(b, 0, 0.6, new Noise(52), Pass.High, _ => 8000, 0.7,
            t => Synth.Swell(t, 0.6, 0.2), 0.08);
        return b;
    }

    // The cake arriving on its stand: a ding-dong of two bells a fourth apart with a little glitter,
    // so it is its own moment and not the sparkle of a small step.
    public static float[] StandChime()
    {
        var b = Synth.Buffer(1.1);
        Chime(b, 0.0, Synth.Hz(91), 0.8, 0.35);
        Chime(b, 0.16, Synth.Hz(86), 1.0, 0.45);
        Glitter(b, new Noise(81), 0.2, 0.7, 10, 0.18);
        return b;
    }

    // Two clicks, blade open then closed, each with the ring of a small metal body.
    public static float[] Shutter()
    {
        var b = Synth.Buffer(0.2);
        var noise = new Noise(61);
        ShutterClick(b, 0.001, noise, 1.0);
        ShutterClick(b, 0.085, noise, 0.75);
        return b;
    }

    public static float[] Tick()
    {
        // A wood block rather than a watch: a hollow knock that carries over the oven's hum.
        var b = Synth.Buffer(0.1);
        Synth.Partial(b, 0, 2200, 0.7, 0.0006, 0.012);
        Synth.Partial(b, 0, 3700, 0.3, 0.0005, 0.006);
        Synth.Partial(b, 0, 980, 0.55, 0.0008, 0.02);
        Synth.Click(b, 0, new Noise(71), 3000, 0.2, 0.001);
        return b;
    }

    // Each landing is lower and closer to the last, like a ball settling.
    public static float[] ButtonsArrive()
    {
        var b = Synth.Buffer(0.8);
        double[] at = [0.0, 0.3, 0.5, 0.63];
        double[] amp = [1.0, 0.6, 0.36, 0.2];
        double[] pitch = [330, 370, 415, 440];
        for (int i = 0; i < at.Length; i++)
        {
            Boing(b, at[i], pitch[i], amp[i]);
        }

        return b;
    }

    private static void Plink(float[] b, double start, double f, double amp)
    {
        Synth.Chirp(b, start, f * 0.94, f, 0.008, amp, 0.001, 0.07);
        Synth.Partial(b, start, 2 * f, amp * 0.3, 0.001, 0.035);
        Synth.Partial(b, start, 3 * f, amp * 0.1, 0.001, 0.02);
    }

    // Partials of a small struck bar; the 2.76 one is what makes it a bell rather than a beep.
    private static void Chime(float[] b, double start, double f, double amp, double decay)
    {
        Synth.Partial(b, start, f, amp, 0.002, decay);
        Synth.Partial(b, start, 2 * f, amp * 0.35, 0.002, decay / 2);
        Synth.Partial(b, start, 2.76 * f, amp * 0.2, 0.001, decay / 2.5);
        Synth.Partial(b, start, 5.4 * f, amp * 0.08, 0.001, decay / 5);
    }

    /// <summary>Tiny high pings at random moments, thinning out towards the end.</summary>
    private static void Glitter(float[] b, Noise noise, double from, double to, int count, double amp)
    {
        double[] pitches = [96, 98, 100, 103, 105, 108, 110];
        for (int i = 0; i < count; i++)
        {
            double t = noise.Range(from, to);
            double f = Synth.Hz(pitches[(int)(noise.Next() * pitches.Length)]);
            double level = amp * noise.Range(0.5, 1.0) * (1 - 0.6 * (t - from) / (to - from));
            double decay = noise.Range(0.02, 0.05);
            Synth.Partial(b, t, f, level, 0.0008, decay);
            Synth.Partial(b, t, 2.76 * f, level * 0.2, 0.0005, decay / 3);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Brass(float[] b, double start, double hold, double f, double amp, double release)
    {
        int s0 = Synth.Samples(start);
        int n = Math.Min(b.Length - s0, Synth.Samples(hold + release));
        var filter = new Svf(f, 0.8);
        double phase = 0;
        double square = 0.25;
        var wobble = new Rotor(5.5, -0.15);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double env = t < 0.025 ? Synth.Smooth(t / 0.025)
                : t < hold ? 1 - 0.2 * Synth.Smooth((t - 0.025) / 0.1)
                : 0.8 * (1 - Synth.Smooth((t - hold) / release));
            double vibrato = t > 0.15 ? 1 + 0.006 * wobble.Sin * Math.Min(1, (t - 0.15) / 0.1) : 1;
            wobble.Advance();
            double dt = f * vibrato / Synth.Rate;
            phase += dt;
            phase -= Math.Floor(phase);
            square += dt;
            square -= Math.Floor(square);
            double v = 0.65 * Synth.Saw(phase, dt) + 0.35 * Synth.Square(square, dt);
            if ((i & 15) == 0)
            {
                filter.Tune(f * 1.3 + 3200 * env * env, 0.9);
            }

            filter.Process(v);
            b[s0 + i] += (float)(amp * env * filter.Low);
        }
    }

    private static void ShutterClick(float[] b, double start, Noise noise, double amp)
    {
        Synth.Click(b, start, noise, 1800, amp, 0.002);
        Synth.Partial(b, start, 2350, amp * 0.45, 0.0005, 0.007);
        Synth.Partial(b, start, 1150, amp * 0.3, 0.0005, 0.012);
        Synth.Partial(b, start, 4100, amp * 0.15, 0.0003, 0.003);
    }

    /// <summary>A spring's twang: pitch dips in on impact, then wobbles and dies away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Boing(float[] b, double start, double f0, double amp)
    {
        int s0 = Synth.Samples(start);
        int n = Math.Min(b.Length - s0, Synth.Samples(0.5));
        int attack = Synth.Samples(0.002);
        double impact = 1;
        double impactFall = Math.Exp(-1.0 / (0.012 * Synth.Rate));
        double wobble = 1;
        double wobbleFall = Math.Exp(-1.0 / (0.12 * Synth.Rate));
        double env = 1;
        double envFall = Math.Exp(-1.0 / (0.11 * Synth.Rate));
        var spring = new Rotor(15);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double f = f0 * (1 + 0.5 * impact) * (1 + 0.14 * wobble * spring.Sin);
            impact *= impactFall;
            wobble *= wobbleFall;
            spring.Advance();
            phase += f / Synth.Rate;
            phase -= Math.Floor(phase);
            (double sin, double cos) = Math.SinCos(Synth.TwoPi * phase);
            // First three harmonics from one sine and cosine.
            double v = sin + 0.3 * 2 * sin * cos + 0.12 * sin * (3 - 4 * sin * sin);
            double level = i < attack ? Synth.Smooth((double)i / attack) : (env *= envFall);
            b[s0 + i] += (float)(amp * level * v);
        }
    }
}
