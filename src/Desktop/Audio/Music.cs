using System.Runtime.CompilerServices;
using LittleBaker.Desktop.Memory;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// The background music: one piece in C major at 120 beats a minute, in four sections that follow
/// the screens (title, cooking, decorating, celebration). Each section is a few eight-bar phrases
/// with their own tunes or arrangements, so the cooking alone runs a minute and a half before it
/// repeats and the whole piece over three minutes. A marimba or a glockenspiel carries the tune
/// over a plucked bass, a pad spread wide and light percussion; the echo of the tune answers from
/// the other side. Phrases are rendered one at a time, the title's first, so the music can begin
/// while the rest is still being made.
/// </summary>
internal static class Music
{
    // 120 beats a minute is exactly 22050 samples a beat, so every bar line falls on a sample.
    private const int SamplesPerBeat = 22050;
    private const int BeatsPerBar = 4;
    private const int BarSamples = SamplesPerBeat * BeatsPerBar;
    private const double TailSeconds = 1.5;

    // The phrases are kept at half the game's rate: the music has nothing above 10 kHz to lose.
    public const int TrackRate = SoundBank.SampleRate / 2;

    public const int Title = 0, Cooking = 1, Decorating = 2, Celebration = 3;

    /// <summary>The loudest the music's sum may reach; it sits under the effects by its loudness
    /// in the content and this.</summary>
    private const double Peak = 0.22;

    [Flags]
    private enum Band
    {
        None = 0,
        Drums = 1,
        Shaker = 2,
        Bells = 4,
        Glock = 8,
        Bounce = 16,
        HalfTime = 32,
        Claps = 64,
    }

    private sealed record Phrase(string[] Melody, string[] Chords, Band Band, float Level = 1f);

    private static readonly string[] TuneA =
    [
        "E5:1 G5:1 C6:1.5 G5:.5",
        "D6:1.5 B5:.5 G5:1 B5:1",
        "C6:1 A5:.5 C6:.5 E6:1.5 C6:.5",
        "A5:1 F5:.5 A5:.5 C6:2",
        "E5:.5 F5:.5 G5:.5 A5:.5 G5:1 E5:1",
        "D5:.5 E5:.5 F5:.5 G5:.5 B5:1 G5:1",
        "A5:1 C6:1 B5:1 D6:1",
        "C6:1.5 G5:.5 C6:1 -:1",
    ];

    private static readonly string[] ChordsA = ["C", "G", "Am", "F", "C", "G", "F G", "C"];

    private static readonly string[] TuneB =
    [
        "C6:.5 A5:.5 F5:.5 A5:.5 C6:1 F6:1",
        "E6:1 C6:.5 G5:.5 E5:1 G5:1",
        "F5:.5 A5:.5 D6:1 C6:.5 A5:.5 F5:1",
        "D6:1 B5:.5 G5:.5 D5:1 G5:1",
        "C6:.5 B5:.5 A5:.5 C6:.5 E6:1 A5:1",
        "A5:.5 G5:.5 F5:.5 A5:.5 C6:1 A5:1",
        "D6:.5 C6:.5 A5:1 B5:.5 C6:.5 D6:1",
        "D6:1 B5:.5 G5:.5 A5:.5 G5:.5 F5:.5 D5:.5",
    ];

    private static readonly string[] ChordsB = ["F", "C", "Dm", "G", "Am", "F", "Dm G", "G7"];

    private static readonly string[] TuneC =
    [
        "A5:.5 C6:.5 A5:.5 F5:.5 G5:1 A5:1",
        "G5:.5 E5:.5 C5:.5 E5:.5 G5:2",
        "F5:.5 A5:.5 D6:.5 A5:.5 F5:1 D5:1",
        "B4:.5 D5:.5 G5:.5 B5:.5 D6:2",
        "C6:1 B5:.5 A5:.5 E5:1 A5:1",
        "F5:.5 G5:.5 A5:.5 C6:.5 A5:1 F5:1",
        "E5:.5 G5:.5 C6:1 D5:.5 F5:.5 B5:1",
        "C6:2 G5:1 -:1",
    ];

    private static readonly string[] ChordsC = ["F", "C", "Dm", "G", "Am", "F", "C G", "C"];

    private static readonly string[] TuneD =
    [
        "E5:1.5 D5:.5 C5:1 E5:1",
        "F5:1.5 E5:.5 D5:1 A5:1",
        "G5:1.5 F5:.5 E5:1 C6:1",
        "A5:1 G5:.5 F5:.5 A5:2",
        "E5:.5 A5:.5 C6:.5 E6:.5 D6:1 C6:1",
        "D6:.5 C6:.5 A5:.5 F5:.5 A5:1 D6:1",
        "C6:1 B5:1 G5:1 D6:1",
        "C6:1.5 E5:.5 G5:2",
    ];

    private static readonly string[] ChordsD = ["Am", "Dm", "C", "F", "Am", "Dm", "G", "C"];

    private static readonly string[] TuneE =
    [
        "C6:.5 D6:.5 C6:.5 A5:.5 F5:1 A5:1",
        "G5:1 E5:.5 G5:.5 C6:2",
        "B5:.5 C6:.5 D6:.5 B5:.5 G5:1 D6:1",
        "E6:1 D6:.5 C6:.5 G5:2",
        "A5:.5 C6:.5 F6:1 E6:.5 C6:.5 A5:1",
        "G5:.5 C6:.5 E6:1 D6:.5 C6:.5 G5:1",
        "F5:.5 A5:.5 D6:1 C6:.5 B5:.5 A5:1",
        "B5:1 D6:1 G5:2",
    ];

    private static readonly string[] ChordsE = ["F", "C", "G", "C", "F", "C", "Dm", "G"];

    private static readonly string[] TuneF =
    [
        "E6:1 C6:1 G5:1 C6:1",
        "A5:1 C6:.5 A5:.5 F5:2",
        "D6:1 B5:1 G5:1 B5:1",
        "C6:.5 D6:.5 E6:.5 D6:.5 C6:2",
        "A5:.5 B5:.5 C6:1 E6:1 A5:1",
        "F5:.5 A5:.5 C6:1 D6:1 F5:1",
        "G5:.5 A5:.5 B5:.5 D6:.5 G5:1 B5:1",
        "C6:1.5 E6:.5 C6:1 -:1",
    ];

    private static readonly string[] ChordsF = ["C", "F", "G", "C", "Am", "Dm", "G", "C"];

    private static readonly string[] TuneG =
    [
        "C6:.5 C6:.5 E6:.5 G6:.5 E6:1 C6:1",
        "D6:.5 D6:.5 F6:.5 A6:.5 F6:1 D6:1",
        "G5:.5 B5:.5 D6:.5 G6:.5 F6:1 D6:1",
        "E6:.5 G6:.5 E6:.5 C6:.5 G5:2",
        "A5:.5 C6:.5 F6:.5 A6:.5 G6:1 F6:1",
        "E6:.5 G6:.5 C7:1 G6:.5 E6:.5 C6:1",
        "F6:.5 E6:.5 D6:.5 C6:.5 B5:1 D6:1",
        "C6:1 G5:.5 E5:.5 C6:2",
    ];

    private static readonly string[] ChordsG = ["C", "Dm", "G", "C", "F", "C", "G", "C"];

    private const Band Full = Band.Drums | Band.Shaker;

    // The order they are rendered in: the title's first.
    private static readonly Phrase[] Phrases =
    [
        new(TuneA, ChordsA, Band.Shaker, 0.9f),                                 // 0 title
        new(TuneB, ChordsB, Band.Shaker | Band.Bells, 0.9f),                    // 1 title
        new(TuneA, ChordsA, Full),                                              // 2 cooking
        new(TuneB, ChordsB, Full | Band.Bells),                                 // 3
        new(TuneC, ChordsC, Full | Band.Bounce),                                // 4
        new(TuneA, ChordsA, Full | Band.Bells | Band.Bounce),                   // 5
        new(TuneD, ChordsD, Band.Shaker | Band.HalfTime),                       // 6
        new(TuneC, ChordsC, Full | Band.Glock),                                 // 7
        new(TuneE, ChordsE, Band.Shaker | Band.Glock, 0.95f),                   // 8 decorating
        new(TuneF, ChordsF, Band.Shaker | Band.Glock | Band.Bounce, 0.95f),     // 9
        new(TuneE, ChordsE, Full | Band.Glock | Band.Bells, 0.95f),             // 10
        new(TuneF, ChordsF, Full | Band.Bounce),                                // 11
        new(TuneG, ChordsG, Full | Band.Claps | Band.Bells, 1.25f),             // 12 celebration
        new(TuneG, ChordsG, Full | Band.Claps | Band.Bounce | Band.Glock, 1.25f), // 13
    ];

    private static readonly int[][] Sections =
    [
        [0, 1],
        [2, 3, 4, 5, 6, 7],
        [8, 9, 10, 11],
        [12, 13],
    ];

    /// <summary>An empty track whose phrases <see cref="RenderInto"/> fills in, one by one.</summary>
    public static MusicTrack NewTrack() => new()
    {
        Rate = TrackRate,
        BarFrames = BarSamples / 2,
        TailFrames = (int)(TailSeconds * TrackRate),
        Phrases = new MusicPhrase[Phrases.Length],
        Sections = Sections,
    };

    /// <summary>Renders every phrase of <paramref name="track"/> in order, publishing each as it is
    /// done.</summary>
    public static void RenderInto(MusicTrack track) =>
        RenderEach((i, rendered) => Volatile.Write(ref track.Phrases[i], MusicPhrase.Pack(rendered)));

    /// <summary>A phrase as rendered, valid only during the call.</summary>
    internal delegate void PhraseDone(int index, ReadOnlySpan<float> rendered);

    /// <summary>Every phrase in order, as rendered (before it is packed), each handed over while
    /// the next waits. Returns the most working memory held at once, in bytes.</summary>
    internal static long RenderEach(PhraseDone done)
    {
        // One set of working buffers for the whole piece: a phrase's layers are megabytes each, and
        // made afresh per phrase they were most of what the game allocated. The notes are kept for
        // one phrase only: rendering them again costs next to nothing, keeping the whole piece's
        // took 19 MB more at once.
        using var work = new Workspace();
        for (int i = 0; i < Phrases.Length; i++)
        {
            if (i > 0) work.ForgetNotes();
            done(i, RenderPhrase(i, work));
        }

        return work.PeakBytes;
    }

    /// <summary>The whole piece at once.</summary>
    public static MusicTrack Render()
    {
        var track = NewTrack();
        RenderInto(track);
        return track;
    }

    public static int SectionFor(int screen) => screen switch
    {
        <= 2 => Title,
        <= 7 => Cooking,
        <= 9 => Decorating,
        _ => Celebration,
    };

    internal static float[] RenderPhrase(int index)
    {
        using var work = new Workspace();
        return RenderPhrase(index, work).ToArray();
    }

    private static Span<float> RenderPhrase(int index, Workspace work)
    {
        var p = Phrases[index];
        int bars = p.Melody.Length;
        int length = bars * BarSamples + Synth.Samples(TailSeconds);
        work.Prepare(length);
        Span<float> lead = work.Layer(0), bells = work.Layer(1), echo = work.Layer(2), kit = work.Layer(3), shaker = work.Layer(4);
        var notes = work;

        for (int bar = 0; bar < bars; bar++)
        {
            int barStart = bar * BarSamples;
            double beat = 0;
            foreach (string token in p.Melody[bar].Split(' '))
            {
                int colon = token.IndexOf(':', StringComparison.Ordinal);
                double beats = ParseBeats(token.AsSpan(colon + 1));
                if (token[0] != '-')
                {
                    int midi = ParseNote(token.AsSpan(0, colon));
                    int at = barStart + (int)(beat * SamplesPerBeat);
                    // Notes on the beat a little louder than those between: that is the bounce.
                    float accent = beat == Math.Floor(beat) ? 1f : 0.8f;
                    if (p.Band.HasFlag(Band.Glock))
                    {
                        Synth.Add(lead, at, Cached(notes, 1000 + midi + 12, Glockenspiel), 0.55f * accent);
                        Synth.Add(lead, at, Cached(notes, midi, Marimba), 0.45f * accent);
                    }
                    else
                    {
                        Synth.Add(lead, at, Cached(notes, midi, Marimba), accent);
                    }

                    if (p.Band.HasFlag(Band.Bells) && beats >= 1)
                    {
                        Synth.Add(bells, at, Cached(notes, 1000 + midi + 12, Glockenspiel), 0.3f);
                    }
                }

                beat += beats;
            }
        }

        Echo(lead, echo);

        // Into stereo: the tune a little left with its echo answering from the right, bells and
        // shaker right, the pad's two voices wide, bass and kick in the middle. The tune's layers
        // go in as soon as they are done, and their buffers then carry the bass and the pad.
        Span<float> stereo = work.Stereo.Span;
        Pan(stereo, lead, -0.2f, p.Level);
        Pan(stereo, echo, 0.55f, p.Level);
        Pan(stereo, bells, 0.4f, p.Level);
        Span<float> bass = lead, padL = bells, padR = echo;
        bass.Clear();
        padL.Clear();
        padR.Clear();

        for (int bar = 0; bar < bars; bar++)
        {
            int barStart = bar * BarSamples;
            string[] chords = p.Chords[bar].Split(' ');
            int span = BeatsPerBar / chords.Length;
            for (int c = 0; c < chords.Length; c++)
            {
                int chordStart = barStart + c * span * SamplesPerBeat;
                (int root, int[] intervals) = ParseChord(chords[c]);
                int[] pattern = p.Band.HasFlag(Band.Bounce)
                    ? (span == 4 ? BounceBar : BounceHalf)
                    : (span == 4 ? PlainBar : PlainHalf);
                int bassRoot = 36 + root < 40 ? 48 + root : 36 + root;
                for (int b = 0; b < pattern.Length; b++)
                {
                    float accent = b % 2 == 0 ? 0.45f : 0.34f;
                    Synth.Add(bass, chordStart + b * SamplesPerBeat, Cached(notes, 2000 + bassRoot + pattern[b], Pluck), accent);
                }

                foreach (int interval in intervals)
                {
                    // Voiced between G3 and F#4, so the chords move by small steps under the tune.
                    int note = 48 + (root + interval) % 12;
                    if (note < 55)
                    {
                        note += 12;
                    }

                    int key = 3000 + note * 8 + span;
                    Synth.Add(padL, chordStart, Cached(notes, key, k => PadNote((k - 3000) / 8, (k - 3000) % 8, -1)), 0.14f);
                    Synth.Add(padR, chordStart, Cached(notes, key + 100000, k => PadNote((k - 103000) / 8, (k - 103000) % 8, 1)), 0.14f);
                }
            }

            AddDrums(kit, shaker, barStart, p.Band, notes);
        }

        Pan(stereo, bass, 0f, p.Level);
        Pan(stereo, padL, -0.7f, p.Level);
        Pan(stereo, padR, 0.7f, p.Level);
        Pan(stereo, kit, 0f, p.Level);
        Pan(stereo, shaker, 0.45f, p.Level);

        // What rings past the last bar fades out by the end of the tail.
        int fade = Synth.Samples(0.5);
        for (int i = length - fade; i < length; i++)
        {
            float g = (float)Synth.Smooth((double)(length - 1 - i) / fade);
            stereo[2 * i] *= g;
            stereo[2 * i + 1] *= g;
        }

        return Halve(stereo, length);
    }

    private static void Pan(Span<float> stereo, ReadOnlySpan<float> mono, float pan, float level)
    {
        double angle = (pan + 1) * Math.PI / 4;
        float l = (float)(Math.Cos(angle) * Math.Sqrt(2) * Peak * level);
        float r = (float)(Math.Sin(angle) * Math.Sqrt(2) * Peak * level);
        for (int i = 0; i < mono.Length; i++)
        {
            stereo[2 * i] += mono[i] * l;
            stereo[2 * i + 1] += mono[i] * r;
        }
    }

    /// <summary>Every other frame, after a half-band low-pass so nothing folds back down; written
    /// over the start of <paramref name="stereo"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Span<float> Halve(Span<float> stereo, int frames)
    {
        float[] h = HalfBand;
        int half = h.Length / 2;
        int outFrames = frames / 2;
        // Output frame k reads input frames from 2k - half on: from k = half on, none it or a later
        // one reads is written yet, so it goes in place. The first few wait aside till the end.
        Span<float> first = stackalloc float[2 * half];
        for (int k = 0; k < outFrames; k++)
        {
            int c = 2 * k;
            float l = 0, r = 0;
            for (int t = 0; t < h.Length; t++)
            {
                int i = c + t - half;
                if (i < 0 || i >= frames || h[t] == 0) continue;
                l += h[t] * stereo[2 * i];
                r += h[t] * stereo[2 * i + 1];
            }

            Span<float> y = k < half ? first : stereo;
            y[2 * k] = l;
            y[2 * k + 1] = r;
        }

        first[..(2 * Math.Min(half, outFrames))].CopyTo(stereo);
        return stereo[..(2 * outFrames)];
    }

    private static readonly int[] BounceBar = [0, 12, 7, 12], BounceHalf = [0, 12], PlainBar = [0, 7, 12, 7], PlainHalf = [0, 7];

    // Windowed-sinc half-band taps; the odd ones beside the centre are zero.
    private static readonly float[] HalfBand = [-0.0106f, 0, 0.0300f, 0, -0.0734f, 0, 0.3062f, 0.5f, 0.3062f, 0, -0.0734f, 0, 0.0300f, 0, -0.0106f];

    private static readonly float[] EchoGains = [0.2f, 0.06f, 0.018f];

    /// <summary>
    /// A phrase's layers, kept from one phrase to the next and cleared before each; sized to the
    /// phrase exactly, because a note running past a layer's end is cut there. The notes are the
    /// same wherever they fall, so one cache serves every phrase.
    /// </summary>
    private sealed class Workspace : IDisposable
    {
        private readonly NativeBuffer<float>?[] mono = new NativeBuffer<float>?[5];
        private long noteBytes;

        /// <summary>The phrase in stereo, and then, halved, as it is handed over.</summary>
        public NativeBuffer<float> Stereo { get; private set; } = new(0);

        private Dictionary<int, NativeBuffer<float>> Notes { get; } = new();

        public long PeakBytes { get; private set; }

        public Span<float> Layer(int i) => mono[i]!.Span;

        public void Prepare(int length)
        {
            if (Stereo.Length != 2 * length)
            {
                FreeLayers();
                for (int i = 0; i < mono.Length; i++) mono[i] = new(length);
                Stereo = new(2 * length);
            }
            else
            {
                foreach (var layer in mono) layer!.Span.Clear();
                Stereo.Span.Clear();
            }

            Count();
        }

        public ReadOnlySpan<float> Cached(int key, Func<int, NativeBuffer<float>> render)
        {
            if (!Notes.TryGetValue(key, out NativeBuffer<float>? note))
            {
                note = render(key);
                Notes[key] = note;
                noteBytes += (long)note.Length * sizeof(float);
                Count();
            }

            return note.Span;
        }

        public void ForgetNotes()
        {
            foreach (var note in Notes.Values) note.Dispose();
            Notes.Clear();
            noteBytes = 0;
        }

        private void Count() =>
            PeakBytes = Math.Max(PeakBytes, noteBytes + (mono.Length * (long)(mono[0]?.Length ?? 0) + Stereo.Length) * sizeof(float));

        private void FreeLayers()
        {
            foreach (var layer in mono) layer?.Dispose();
            Stereo.Dispose();
        }

        public void Dispose()
        {
            FreeLayers();
            ForgetNotes();
        }
    }

    private static ReadOnlySpan<float> Cached(Workspace work, int key, Func<int, NativeBuffer<float>> render) => work.Cached(key, render);

    private static NativeBuffer<float> Buffer(double seconds) => new(Synth.Samples(seconds));

    // Tuned bar: the fundamental, the fourth-harmonic mode marimbas are cut for, a faint high
    // mode, and the soft knock of the mallet.
    private static NativeBuffer<float> Marimba(int midi)
    {
        double f = Synth.Hz(midi);
        double decay = 0.4 * Math.Pow(Synth.Hz(72) / f, 0.4);
        var note = Buffer(4.5 * decay + 0.01);
        var b = note.Span;
        Synth.Partial(b, 0, f, 1.0, 0.0015, decay, 4.5);
        Synth.Partial(b, 0, 4 * f, 0.18, 0.001, decay * 0.22, 5);
        Synth.Partial(b, 0, 9.2 * f, 0.04, 0.0008, 0.03, 5);
        Synth.FilteredNoise(b, 0, 0.02, new Noise((ulong)midi), Pass.Low, _ => 1500, 0.7,
            t => Synth.Perc(t, 0.0005, 0.003), 0.15);
        return note;
    }

    private static NativeBuffer<float> Glockenspiel(int key)
    {
        double f = Synth.Hz(key - 1000);
        var note = Buffer(2.0);
        var b = note.Span;
        Synth.Partial(b, 0, f, 1.0, 0.001, 0.4, 5);
        Synth.Partial(b, 0, 2.76 * f, 0.25, 0.001, 0.12, 5);
        Synth.Partial(b, 0, 5.4 * f, 0.08, 0.0005, 0.04, 5);
        return note;
    }

    // Harmonics that die faster the higher they are: a plucked string without the string model.
    // Damped just before the next beat so the bass stays bouncy instead of booming.
    private static NativeBuffer<float> Pluck(int key)
    {
        const double length = 0.5;
        double f = Synth.Hz(key - 2000);
        var note = Buffer(length);
        var b = note.Span;
        for (int n = 1; n <= 6; n++)
        {
            Synth.Partial(b, 0, n * f, 1.0 / Math.Pow(n, 1.1), 0.003, 0.4 / Math.Pow(n, 0.7), 4);
        }

        Synth.RampOut(b[(b.Length - Synth.Samples(0.06))..]);
        return note;
    }

    // Two sines a few cents apart and a quiet octave: slow beating makes it breathe. The two sides
    // beat at different rates, which is what makes it wide.
    private static NativeBuffer<float> PadNote(int midi, int beats, int side)
    {
        double hold = beats * SamplesPerBeat / (double)Synth.Rate;
        var note = Buffer(hold + 0.45);
        var b = note.Span;
        double w = Synth.TwoPi * Synth.Hz(midi) / Synth.Rate;
        double cents = side < 0 ? 0.0029 : 0.0041;
        Synth.AddSine(b, 0.5, 1, 1, w * (1 - cents), side < 0 ? 0 : 1.3);
        Synth.AddSine(b, 0.5, 1, 1, w * (1 + cents), side < 0 ? 0.7 : 0);
        Synth.AddSine(b, 0.15, 1, 1, w * 2, 0);
        Synth.RampIn(b[..Synth.Samples(0.25)]);
        Synth.RampOut(b[Synth.Samples(hold)..]);
        return note;
    }

    // Soft kick on 1 and 3 (on 1 only at half time), a snap on 2 and 4 (or a clap, bigger), a
    // shaker on every eighth leaning on the off-beats.
    private static void AddDrums(Span<float> kitOut, Span<float> shakerOut, int barStart, Band band, Workspace cache)
    {
        ReadOnlySpan<float> kick = Cached(cache, 4000, _ =>
        {
            var note = Buffer(0.4);
            Synth.Chirp(note.Span, 0, 130, 50, 0.05, 1.0, 0.002, 0.07);
            return note;
        });
        ReadOnlySpan<float> snap = Cached(cache, 4001, _ =>
        {
            var note = Buffer(0.15);
            Synth.FilteredNoise(note.Span, 0, 0.15, new Noise(301), Pass.Band, _ => 1900, 1.0,
                t => Synth.Perc(t, 0.001, 0.025), 1.0);
            return note;
        });
        ReadOnlySpan<float> clap = Cached(cache, 4002, _ =>
        {
            // Three hands a few milliseconds apart, then the room.
            var note = Buffer(0.25);
            for (int i = 0; i < 3; i++)
            {
                Synth.FilteredNoise(note.Span, i * 0.009, 0.2, new Noise(320 + (ulong)i), Pass.Band, _ => 1300, 0.9,
                    t => Synth.Perc(t, 0.001, i == 2 ? 0.05 : 0.008), 1.0);
            }

            return note;
        });
        for (int beat = 0; beat < BeatsPerBar; beat++)
        {
            int at = barStart + beat * SamplesPerBeat;
            bool drums = band.HasFlag(Band.Drums);
            if (beat == 0 && (drums || band.HasFlag(Band.HalfTime)))
            {
                Synth.Add(kitOut, at, kick, band.HasFlag(Band.HalfTime) ? 0.25f : 0.35f);
            }
            else if (beat == 2 && drums)
            {
                Synth.Add(kitOut, at, kick, 0.35f);
            }
            else if (beat % 2 == 1 && drums)
            {
                Synth.Add(kitOut, at, snap, 0.12f);
                if (band.HasFlag(Band.Claps))
                {
                    Synth.Add(kitOut, at, clap, 0.16f);
                }
            }

            if (!band.HasFlag(Band.Shaker))
            {
                continue;
            }

            for (int half = 0; half < 2; half++)
            {
                ReadOnlySpan<float> shake = Cached(cache, 4003 + half, k =>
                {
                    var note = Buffer(0.12);
                    Synth.FilteredNoise(note.Span, 0, 0.12, new Noise(310 + (ulong)(k - 4003)), Pass.Band, _ => 7000, 0.8,
                        t => Synth.Perc(t, 0.004, 0.022), 1.0);
                    return note;
                });
                Synth.Add(shakerOut, at + half * SamplesPerBeat / 2, shake, half == 1 ? 0.1f : 0.05f);
            }
        }
    }

    /// <summary>A dotted-eighth echo of the tune, on its own track so it can sit on the other side:
    /// three repeats, each 0.3 of the one before.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Span<float> Echo(ReadOnlySpan<float> dry, Span<float> wet)
    {
        const int delay = SamplesPerBeat * 3 / 4;
        float[] gains = EchoGains;
        for (int k = 0; k < gains.Length; k++)
        {
            Synth.Add(wet, (k + 1) * delay, dry, gains[k]);
        }

        return wet;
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
