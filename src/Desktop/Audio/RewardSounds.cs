using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>The rewards that grow with the moment: a light sparkle for one small step, and for the
/// finished cake a music sting and a cheer of children.</summary>
internal static class RewardSounds
{
    // Two high glints a fourth apart and a breath of shimmer: heard often, so it stays small.
    public static float[] StepSparkle() => StepSparkle(93, 98, 301);

    // The same glints on other notes of the chord, so a run of small steps is not one sound repeated.
    public static float[] StepSparkle2() => StepSparkle(91, 96, 303);

    public static float[] StepSparkle3() => StepSparkle(88, 93, 305);

    private static float[] StepSparkle(int low, int high, ulong seed)
    {
        var b = Synth.Buffer(0.55);
        Glint(b, 0.0, Synth.Hz(low), 0.7);
        Glint(b, 0.07, Synth.Hz(high), 0.9);
        var noise = new Noise(seed);
        for (int i = 0; i < 7; i++)
            Glint(b, 0.1 + noise.Range(0, 0.3), Synth.Hz(100 + noise.Range(0, 8)), 0.18 + noise.Range(0, 0.12));
        Synth.FilteredNoise(b, 0.02, 0.45, new Noise(seed + 1), Pass.High, _ => 9000, 0.7,
            t => Synth.Swell(t, 0.45, 0.2), 0.04);
        return b;
    }

    // A run up to a held major chord, timpani under the landing and a cymbal that swells into it:
    // the one moment of the game that sounds like a show.
    public static float[] FinaleSting()
    {
        var b = Synth.Buffer(2.6);
        int[] run = [60, 64, 67, 72, 76];
        for (int i = 0; i < run.Length; i++)
            Horn(b, i * 0.07, 0.09, Synth.Hz(run[i]), 0.32, 0.05);
        int[] chord = [48, 60, 64, 67, 72, 76, 79, 84];
        foreach (int note in chord)
            Horn(b, 0.4, 1.1, Synth.Hz(note), note >= 79 ? 0.2 : 0.26, 0.7);
        // Timpani: a low thump that falls a little in pitch.
        Synth.Chirp(b, 0.38, 110, 82, 0.12, 0.9, 0.004, 0.35);
        Synth.Chirp(b, 0.4, 55, 48, 0.2, 0.6, 0.004, 0.5);
        Synth.FilteredNoise(b, 0.1, 0.32, new Noise(311), Pass.High, t => Synth.Glide(2500, 7000, t / 0.32), 0.7,
            t => Synth.Smooth(t / 0.32), 0.1);
        Synth.FilteredNoise(b, 0.4, 2.1, new Noise(312), Pass.High, _ => 5000, 0.7,
            t => Synth.Perc(t, 0.005, 0.5), 0.16);
        Glitter(b, new Noise(313), 0.45, 1.8, 22, 0.2);
        return b;
    }

    // A dozen young voices on "yay", each a little off the others in pitch, start and length, every
    // voice a sawtooth-like stack shaped by two vowel formants; claps patter underneath.
    public static float[] Cheer()
    {
        const double length = 2.0;
        var b = Synth.Buffer(length);
        var noise = new Noise(321);
        for (int v = 0; v < 12; v++)
        {
            double start = noise.Range(0, 0.18);
            double hold = noise.Range(0.9, 1.5);
            double f0 = noise.Range(300, 470);
            Voice(b, start, hold, f0, noise.Range(0.08, 0.12), noise.Range(4.5, 6.5), new Noise(330 + (ulong)v));
        }
        for (int c = 0; c < 26; c++)
        {
            double at = 0.05 + noise.Range(0, 1.7);
            Synth.FilteredNoise(b, at, 0.05, new Noise(360 + (ulong)c), Pass.Band, _ => 1400 + 900 * noise.Next(), 1.2,
                t => Synth.Perc(t, 0.001, 0.012), 0.35 * (1 - at / length));
        }
        return b;
    }

    private static void Glint(float[] b, double start, double f, double amp)
    {
        Synth.Partial(b, start, f, amp * 0.5, 0.002, 0.09);
        Synth.Partial(b, start, f * 2.76, amp * 0.18, 0.001, 0.04);
    }

    private static void Glitter(float[] b, Noise noise, double from, double to, int count, double amp)
    {
        for (int i = 0; i < count; i++)
            Glint(b, noise.Range(from, to), Synth.Hz(noise.Range(94, 108)), amp * noise.Range(0.4, 1));
    }

    /// <summary>A warm held note: harmonics that fade in with the swell, so it brightens as it is blown.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Horn(float[] b, double start, double hold, double f, double amp, double release)
    {
        int s0 = Synth.Samples(start);
        int n = Math.Min(b.Length - s0, Synth.Samples(hold + release));
        int attack = Synth.Samples(0.03);
        int held = Synth.Samples(hold);
        double w = Synth.TwoPi * f / Synth.Rate;
        for (int i = 0; i < n; i++)
        {
            double env = i < attack ? Synth.Smooth((double)i / attack)
                : i < held ? 1 - 0.15 * (i - attack) / Math.Max(1.0, held - attack)
                : 0.85 * Math.Exp(-(i - held) / (release * Synth.Rate * 0.35));
            if (i >= n - 64) env *= (n - i) / 64.0;
            double bright = 0.35 + 0.65 * Math.Min(1, env);
            double phase = w * i;
            double v = Math.Sin(phase) + bright * 0.5 * Math.Sin(2 * phase) + bright * bright * 0.3 * Math.Sin(3 * phase)
                       + bright * bright * 0.14 * Math.Sin(4 * phase);
            b[s0 + i] += (float)(amp * env * v);
        }
    }

    /// <summary>One "yay": the pitch lifts at the start and falls at the end, with a little vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Voice(float[] b, double start, double hold, double f0, double amp, double vibrato, Noise noise)
    {
        int s0 = Synth.Samples(start);
        int n = Math.Min(b.Length - s0, Synth.Samples(hold));
        double phase = 0;
        double wobble = noise.Range(0, Synth.TwoPi);
        // The vowel glides from "eh" to "ah", the way "yay" opens.
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double x = t / hold;
            double f = f0 * (1 + 0.25 * Synth.Smooth(Math.Min(1, t / 0.18)) - 0.2 * Math.Max(0, x - 0.7) / 0.3)
                       * (1 + 0.012 * Math.Sin(Synth.TwoPi * vibrato * t + wobble));
            phase += f / Synth.Rate;
            phase -= Math.Floor(phase);
            double f1 = 550 + 350 * Math.Min(1, x * 3), f2 = 1900 - 600 * Math.Min(1, x * 3);
            double v = 0;
            for (int k = 1; k <= 10; k++)
            {
                double fk = k * f;
                if (fk > 6000) break;
                double g = Formant(fk, f1, 180) + 0.5 * Formant(fk, f2, 260);
                v += g / k * Math.Sin(Synth.TwoPi * k * phase);
            }
            double env = Synth.Smooth(Math.Min(1, t / 0.05)) * Synth.Smooth(Math.Min(1, (hold - t) / 0.25));
            b[s0 + i] += (float)(amp * env * v);
        }
    }

    private static double Formant(double f, double centre, double width)
    {
        double d = (f - centre) / width;
        return 1 / (1 + d * d);
    }
}
