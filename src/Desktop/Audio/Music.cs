using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// The background tune: sixteen bars of C major at 120 beats a minute (32 s), a marimba melody over
/// a plucked bass, a soft pad and light percussion. Bars 1-8 are the A section, 9-16 the B section,
/// where a glockenspiel doubles the long notes. The B section ends on G7 so the jump back to bar 1
/// is heard as a resolution, not a restart.
/// </summary>
/// <remarks>
/// Whatever rings past the last bar (notes, echoes, the pad's release) wraps round onto the start,
/// so the loop is seamless by construction: the note still ringing at the end is the same note
/// ringing at the start.
/// </remarks>
internal static class Music
{
    // 120 beats a minute is exactly 22050 samples a beat, so every bar line falls on a sample.
    private const int SamplesPerBeat = 22050;
    private const int BeatsPerBar = 4;

    // One bar a string: NOTE:BEATS, "-" for a rest.
    private static readonly string[] Melody =
    [
        "E5:1 G5:1 C6:1.5 G5:.5",
        "D6:1.5 B5:.5 G5:1 B5:1",
        "C6:1 A5:.5 C6:.5 E6:1.5 C6:.5",
        "A5:1 F5:.5 A5:.5 C6:2",
        "E5:.5 F5:.5 G5:.5 A5:.5 G5:1 E5:1",
        "D5:.5 E5:.5 F5:.5 G5:.5 B5:1 G5:1",
        "A5:1 C6:1 B5:1 D6:1",
        "C6:1.5 G5:.5 C6:1 -:1",
        "C6:.5 A5:.5 F5:.5 A5:.5 C6:1 F6:1",
        "E6:1 C6:.5 G5:.5 E5:1 G5:1",
        "F5:.5 A5:.5 D6:1 C6:.5 A5:.5 F5:1",
        "D6:1 B5:.5 G5:.5 D5:1 G5:1",
        "C6:.5 B5:.5 A5:.5 C6:.5 E6:1 A5:1",
        "A5:.5 G5:.5 F5:.5 A5:.5 C6:1 A5:1",
        "D6:.5 C6:.5 A5:1 B5:.5 C6:.5 D6:1",
        "D6:1 B5:.5 G5:.5 A5:.5 G5:.5 F5:.5 D5:.5",
    ];

    // One bar a string; two chords share the bar equally.
    private static readonly string[] Chords =
    [
        "C", "G", "Am", "F", "C", "G", "F G", "C",
        "F", "C", "Dm", "G", "Am", "F", "Dm G", "G7",
    ];

    private const int BSection = 8;

    public static float[] Render()
    {
        int length = Melody.Length * BeatsPerBar * SamplesPerBeat;
        var loop = new float[length];
        var marimba = new Dictionary<int, float[]>();
        var bells = new Dictionary<int, float[]>();
        var plucks = new Dictionary<int, float[]>();
        var pads = new Dictionary<int, float[]>();
        var kit = new Dictionary<int, float[]>();

        // The melody first, on its own, so the echo repeats only the melody.
        for (int bar = 0; bar < Melody.Length; bar++)
        {
            int barStart = bar * BeatsPerBar * SamplesPerBeat;
            double beat = 0;
            foreach (string token in Melody[bar].Split(' '))
            {
                int colon = token.IndexOf(':', StringComparison.Ordinal);
                double beats = ParseBeats(token.AsSpan(colon + 1));
                if (token[0] != '-')
                {
                    int midi = ParseNote(token.AsSpan(0, colon));
                    int at = barStart + (int)(beat * SamplesPerBeat);
                    // Notes on the beat a little louder than those between: that is the bounce.
                    float accent = beat == Math.Floor(beat) ? 1f : 0.8f;
                    AddAround(loop, at, Cached(marimba, midi, Marimba), accent);
                    if (bar >= BSection && beats >= 1)
                    {
                        AddAround(loop, at, Cached(bells, midi + 12, Glockenspiel), 0.28f);
                    }
                }

                beat += beats;
            }
        }

        Echo(loop);

        for (int bar = 0; bar < Chords.Length; bar++)
        {
            int barStart = bar * BeatsPerBar * SamplesPerBeat;
            string[] chords = Chords[bar].Split(' ');
            int span = BeatsPerBar / chords.Length;
            for (int c = 0; c < chords.Length; c++)
            {
                int chordStart = barStart + c * span * SamplesPerBeat;
                (int root, int[] intervals) = ParseChord(chords[c]);
                int[] pattern = span == 4 ? [0, 7, 12, 7] : [0, 7];
                int bassRoot = 36 + root < 40 ? 48 + root : 36 + root;
                for (int b = 0; b < pattern.Length; b++)
                {
                    float accent = b % 2 == 0 ? 0.45f : 0.34f;
                    AddAround(loop, chordStart + b * SamplesPerBeat, Cached(plucks, bassRoot + pattern[b], Pluck), accent);
                }

                foreach (int interval in intervals)
                {
                    // Voiced between G3 and F#4, so the chords move by small steps under the melody.
                    int note = 48 + (root + interval) % 12;
                    if (note < 55)
                    {
                        note += 12;
                    }

                    AddAround(loop, chordStart, Cached(pads, note * 8 + span, key => PadNote(key / 8, key % 8)), 0.14f);
                }
            }

            AddDrums(loop, barStart, kit);
        }

        return loop;
    }

    /// <summary>Adds a note at <paramref name="at"/>, wrapping whatever rings past the loop's end round to its start.</summary>
    private static void AddAround(float[] loop, int at, float[] note, float gain)
    {
        Synth.Add(loop, at, note, gain);
        if (at + note.Length > loop.Length)
        {
            Synth.Add(loop, at - loop.Length, note, gain);
        }
    }

    private static float[] Cached<TKey>(Dictionary<TKey, float[]> cache, TKey key, Func<TKey, float[]> render)
        where TKey : notnull
    {
        if (!cache.TryGetValue(key, out float[]? note))
        {
            note = render(key);
            cache[key] = note;
        }

        return note;
    }

    // Tuned bar: the fundamental, the fourth-harmonic mode marimbas are cut for, a faint high
    // mode, and the soft knock of the mallet.
    private static float[] Marimba(int midi)
    {
        double f = Synth.Hz(midi);
        double decay = 0.4 * Math.Pow(Synth.Hz(72) / f, 0.4);
        var b = Synth.Buffer(4.5 * decay + 0.01);
        Synth.Partial(b, 0, f, 1.0, 0.0015, decay, 4.5);
        Synth.Partial(b, 0, 4 * f, 0.18, 0.001, decay * 0.22, 5);
        Synth.Partial(b, 0, 9.2 * f, 0.04, 0.0008, 0.03, 5);
        Synth.FilteredNoise(b, 0, 0.02, new Noise((ulong)midi), Pass.Low, _ => 1500, 0.7,
            t => Synth.Perc(t, 0.0005, 0.003), 0.15);
        return b;
    }

    private static float[] Glockenspiel(int midi)
    {
        double f = Synth.Hz(midi);
        var b = Synth.Buffer(2.0);
        Synth.Partial(b, 0, f, 1.0, 0.001, 0.4, 5);
        Synth.Partial(b, 0, 2.76 * f, 0.25, 0.001, 0.12, 5);
        Synth.Partial(b, 0, 5.4 * f, 0.08, 0.0005, 0.04, 5);
        return b;
    }

    // Harmonics that die faster the higher they are: a plucked string without the string model.
    // Damped just before the next beat so the bass stays bouncy instead of booming.
    private static float[] Pluck(int midi)
    {
        const double length = 0.5;
        double f = Synth.Hz(midi);
        var b = Synth.Buffer(length);
        for (int n = 1; n <= 6; n++)
        {
            Synth.Partial(b, 0, n * f, 1.0 / Math.Pow(n, 1.1), 0.003, 0.4 / Math.Pow(n, 0.7), 4);
        }

        Synth.RampOut(b.AsSpan(b.Length - Synth.Samples(0.06)));
        return b;
    }

    // Two sines a few cents apart and a quiet octave: slow beating makes it breathe.
    private static float[] PadNote(int midi, int beats)
    {
        double hold = beats * SamplesPerBeat / (double)Synth.Rate;
        var b = Synth.Buffer(hold + 0.45);
        double w = Synth.TwoPi * Synth.Hz(midi) / Synth.Rate;
        Synth.AddSine(b, 0.5, 1, 1, w * 0.9971, 0);
        Synth.AddSine(b, 0.5, 1, 1, w * 1.0029, 0);
        Synth.AddSine(b, 0.15, 1, 1, w * 2, 0);
        Synth.RampIn(b.AsSpan(0, Synth.Samples(0.25)));
        Synth.RampOut(b.AsSpan(Synth.Samples(hold)));
        return b;
    }

    // Soft kick on 1 and 3, a snap on 2 and 4, a shaker on every eighth leaning on the off-beats.
    private static void AddDrums(float[] drums, int barStart, Dictionary<int, float[]> kit)
    {
        float[] kick = Cached(kit, 0, _ =>
        {
            var b = Synth.Buffer(0.4);
            Synth.Chirp(b, 0, 130, 50, 0.05, 1.0, 0.002, 0.07);
            return b;
        });
        float[] snap = Cached(kit, 1, _ =>
        {
            var b = Synth.Buffer(0.15);
            Synth.FilteredNoise(b, 0, 0.15, new Noise(301), Pass.Band, _ => 1900, 1.0,
                t => Synth.Perc(t, 0.001, 0.025), 1.0);
            return b;
        });
        for (int beat = 0; beat < BeatsPerBar; beat++)
        {
            int at = barStart + beat * SamplesPerBeat;
            if (beat % 2 == 0)
            {
                Synth.Add(drums, at, kick, 0.35f);
            }
            else
            {
                Synth.Add(drums, at, snap, 0.12f);
            }

            for (int half = 0; half < 2; half++)
            {
                float[] shaker = Cached(kit, 2 + half, k =>
                {
                    var b = Synth.Buffer(0.12);
                    Synth.FilteredNoise(b, 0, 0.12, new Noise(310 + (ulong)k), Pass.Band, _ => 7000, 0.8,
                        t => Synth.Perc(t, 0.004, 0.022), 1.0);
                    return b;
                });
                Synth.Add(drums, at + half * SamplesPerBeat / 2, shaker, half == 1 ? 0.1f : 0.05f);
            }
        }
    }

    /// <summary>
    /// A dotted-eighth echo, so the dry marimba has a room to sit in: three repeats, each 0.3 of the
    /// one before. Worked backwards in place, so every tap still reads the dry melody; the taps that
    /// reach back past the start read the end of the loop, kept aside first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Echo(float[] loop)
    {
        const int delay = SamplesPerBeat * 3 / 4;
        const int taps = 3;
        int n = loop.Length;
        float[] end = loop[(n - taps * delay)..];
        float[] gains = [0.15f, 0.045f, 0.0135f];
        for (int i = n - 1; i >= 0; i--)
        {
            float sum = 0;
            for (int k = 0; k < taps; k++)
            {
                int j = i - (k + 1) * delay;
                sum += gains[k] * (j >= 0 ? loop[j] : end[j + taps * delay]);
            }

            loop[i] += sum;
        }
    }

    private static double ParseBeats(ReadOnlySpan<char> text)
    {
        double value = 0;
        double scale = 1;
        bool fraction = false;
        foreach (char ch in text)
        {
            if (ch == '.')
            {
                fraction = true;
                continue;
            }

            if (fraction)
            {
                scale /= 10;
                value += (ch - '0') * scale;
            }
            else
            {
                value = value * 10 + (ch - '0');
            }
        }

        return value;
    }

    private static int ParseNote(ReadOnlySpan<char> name)
    {
        int pitch = PitchClass(name[0]);
        int i = 1;
        if (name[i] == '#')
        {
            pitch++;
            i++;
        }
        else if (name[i] == 'b')
        {
            pitch--;
            i++;
        }

        int octave = name[i] - '0';
        return (octave + 1) * 12 + pitch;
    }

    private static (int Root, int[] Intervals) ParseChord(string symbol)
    {
        int root = PitchClass(symbol[0]);
        return symbol[1..] switch
        {
            "" => (root, [0, 4, 7]),
            "m" => (root, [0, 3, 7]),
            "7" => (root, [0, 4, 7, 10]),
            _ => throw new InvalidOperationException($"Unknown chord '{symbol}'."),
        };
    }

    private static int PitchClass(char letter) => letter switch
    {
        'C' => 0,
        'D' => 2,
        'E' => 4,
        'F' => 5,
        'G' => 7,
        'A' => 9,
        'B' => 11,
        _ => throw new InvalidOperationException($"Unknown note '{letter}'."),
    };
}
