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
        Shifts = new int[Phrases.Length],
        Sections = Sections,
        Bars = Array.ConvertAll(Phrases, p => p.Melody.Length),
    };

    /// <summary>Renders every phrase of <paramref name="track"/> in order, publishing each as it is
    /// done. Returns the most working memory held at once, in bytes.</summary>
    public static long RenderInto(MusicTrack track)
    {
        long peak = 0;
        RenderMissing(track, Enumerable.Range(0, Phrases.Length), () => false, bytes => peak = bytes);
        return peak;
    }

    /// <summary>Renders the given phrases of <paramref name="track"/> that are not there yet, in
    /// order, publishing each as it is done; stops early, between phrases, once
    /// <paramref name="stop"/> says so. Returns how many it rendered.</summary>
    internal static int RenderMissing(MusicTrack track, IEnumerable<int> phrases, Func<bool> stop, Action<long>? held = null)
    {
        Workspace? work = null;
        int count = 0;
        try
        {
            foreach (int i in phrases)
            {
                if (Volatile.Read(ref track.Phrases[i]) != null) continue;
                if (stop()) break;
                work ??= new Workspace();
                Volatile.Write(ref track.Phrases[i], RenderPacked(i, work, track.Shifts));
                count++;
            }
        }
        finally
        {
            if (work != null) held?.Invoke(work.PeakBytes);
            work?.Dispose();
        }

        return count;
    }

    /// <summary>A phrase packed as it renders, with the step it had before or the commonest; the
    /// other few render again once their peak has told their step.</summary>
    private static MusicPhrase RenderPacked(int index, Workspace work, int[] shifts)
    {
        int known = index < shifts.Length ? shifts[index] : 0;
        int shift = known != 0 ? known : 15;
        while (true)
        {
            using var packer = new PhrasePacker(FramesOf(index), shift);
            RenderPhrase(index, work, packer);
            if (packer.Fits)
            {
                if (index < shifts.Length) shifts[index] = shift;
                return packer.Finish();
            }

            shift = PhrasePacker.ShiftFor(packer.Peak);
        }
    }

    private static int FramesOf(int index) => (Phrases[index].Melody.Length * BarSamples + Synth.Samples(TailSeconds)) / 2;

    /// <summary>A phrase as rendered, valid only during the call.</summary>
    internal delegate void PhraseDone(int index, ReadOnlySpan<float> rendered);

    /// <summary>Every phrase in order, as rendered (before it is packed), each handed over while
    /// the next waits. Returns the most working memory held at once, in bytes.</summary>
    internal static long RenderEach(PhraseDone done)
    {
        // One set of working buffers for the whole piece: made afresh per phrase they were most
        // of what the game allocated.
        using var work = new Workspace();
        for (int i = 0; i < Phrases.Length; i++)
        {
            done(i, RenderPhrase(i, work, null));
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
        return RenderPhrase(index, work, null).ToArray();
    }

    // The layers, in the order they go into stereo; the echo is made from the tune.
    private const int Lead = 0, Echo = 1, Bells = 2, Bass = 3, PadL = 4, PadR = 5, Kit = 6, Shaker = 7, Layers = 8;

    private static readonly float[] Pans = [-0.2f, 0.55f, 0.4f, 0f, -0.7f, 0.7f, 0f, 0.45f];

    // A phrase is rendered a beat at a time: its layers are a beat long instead of the whole phrase
    // (88 KB each instead of 3.1 MB), and only the notes still sounding are kept.
    private const int Window = SamplesPerBeat;

    // The echo reads the tune this far back, so the tune's layer keeps that much before the window.
    private const int EchoDelay = SamplesPerBeat * 3 / 4;
    private const int EchoHistory = 3 * EchoDelay;

    // Halving reads a few frames either side of each output frame; the stereo window keeps these
    // from the window before.
    private const int HalveMargin = 16;

    /// <summary>One note struck into a layer: where, which (its cache key) and how loud.</summary>
    private readonly record struct Hit(int At, int Key, float Gain);

    /// <summary>The phrase's frames at the music's rate: into <paramref name="packer"/> as they are
    /// made, or, without one, all of them, returned.</summary>
    private static Span<float> RenderPhrase(int index, Workspace work, PhrasePacker? packer)
    {
        var p = Phrases[index];
        int length = p.Melody.Length * BarSamples + Synth.Samples(TailSeconds);
        var hits = Score(p);
        work.Prepare(length, hits, whole: packer == null);

        float[] l = new float[Layers], r = new float[Layers];
        for (int k = 0; k < Layers; k++) (l[k], r[k]) = PanGains(Pans[k], p.Level);

        int fade = Synth.Samples(0.5);
        int outFrames = length / 2;
        Span<float> output = packer == null ? work.Output(2 * outFrames) : default;
        int nextOut = 0;
        for (int s = 0; s < length; s += Window)
        {
            int e = Math.Min(length, s + Window);
            int n = e - s;
            Span<float> lead = work.Tune(n);
            for (int k = 0; k < Layers; k++)
            {
                if (k == Echo) continue;
                Span<float> layer = k == Lead ? lead[EchoHistory..] : work.Layer(k, n);
                layer.Clear();
                foreach (var hit in hits[k]) Strike(layer, s, e, length, hit, work);
            }

            // Three repeats of the tune from behind, each 0.3 of the one before.
            Span<float> echo = work.Layer(Echo, n);
            echo.Clear();
            for (int k = 0; k < EchoGains.Length; k++)
            {
                int delay = (k + 1) * EchoDelay;
                int from = Math.Max(s, delay);
                if (from < e) Synth.Add(echo[(from - s)..], 0, lead.Slice(EchoHistory + from - delay - s, e - from), EchoGains[k]);
            }

            // Into stereo: the tune a little left with its echo answering from the right, bells
            // and shaker right, the pad's two voices wide, bass and kick in the middle.
            Span<float> stereo = work.Stereo(n);
            Span<float> frames = stereo[(2 * HalveMargin)..];
            frames.Clear();
            for (int k = 0; k < Layers; k++)
            {
                ReadOnlySpan<float> mono = k == Lead ? lead[EchoHistory..] : work.Layer(k, n);
                for (int i = 0; i < n; i++)
                {
                    frames[2 * i] += mono[i] * l[k];
                    frames[2 * i + 1] += mono[i] * r[k];
                }
            }

            // What rings past the last bar fades out by the end of the tail.
            for (int i = Math.Max(s, length - fade); i < e; i++)
            {
                float g = (float)Synth.Smooth((double)(length - 1 - i) / fade);
                frames[2 * (i - s)] *= g;
                frames[2 * (i - s) + 1] *= g;
            }

            // Output frame k reads input frames 2k - 7 to 2k + 7.
            int upTo = e == length ? outFrames : Math.Min(outFrames, (e - 1 - HalfBand.Length / 2) / 2 + 1);
            if (packer == null)
            {
                Halve(stereo, s - HalveMargin, length, nextOut, upTo, output, 0);
            }
            else
            {
                Span<float> made = work.Made(upTo - nextOut);
                Halve(stereo, s - HalveMargin, length, nextOut, upTo, made, nextOut);
                packer.Add(made);
                work.Count(packer.Bytes);
            }

            nextOut = upTo;
            work.Slide(e, n, hits);
        }

        return output;
    }

    /// <summary>The part of a struck note that falls in the window [s, e); a note is cut at the
    /// phrase's end.</summary>
    private static void Strike(Span<float> window, int s, int e, int length, Hit hit, Workspace work)
    {
        if (hit.At >= e) return;
        int known = work.LengthOf(hit.Key);
        if (known >= 0 && Math.Min(length, hit.At + known) <= s) return;
        ReadOnlySpan<float> note = work.Note(hit.Key);
        int from = Math.Max(s, hit.At);
        int to = Math.Min(Math.Min(length, hit.At + note.Length), e);
        if (to > from) Synth.Add(window.Slice(from - s, to - from), 0, note.Slice(from - hit.At, to - from), hit.Gain);
    }

    /// <summary>Every note of the phrase, per layer, in the order it is added there.</summary>
    private static List<Hit>[] Score(Phrase p)
    {
        var hits = new List<Hit>[Layers];
        for (int k = 0; k < Layers; k++) hits[k] = new List<Hit>();
        int bars = p.Melody.Length;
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
                        hits[Lead].Add(new(at, GlockKey + midi + 12, 0.55f * accent));
                        hits[Lead].Add(new(at, midi, 0.45f * accent));
                    }
                    else
                    {
                        hits[Lead].Add(new(at, midi, accent));
                    }

                    if (p.Band.HasFlag(Band.Bells) && beats >= 1)
                    {
                        hits[Bells].Add(new(at, GlockKey + midi + 12, 0.3f));
                    }
                }

                beat += beats;
            }
        }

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
                    hits[Bass].Add(new(chordStart + b * SamplesPerBeat, PluckKey + bassRoot + pattern[b], accent));
                }

                foreach (int interval in intervals)
                {
                    // Voiced between G3 and F#4, so the chords move by small steps under the tune.
                    int note = 48 + (root + interval) % 12;
                    if (note < 55)
                    {
                        note += 12;
                    }

                    int key = PadKey + note * 8 + span;
                    hits[PadL].Add(new(chordStart, key, 0.14f));
                    hits[PadR].Add(new(chordStart, key + PadRightKey, 0.14f));
                }
            }

            AddDrums(hits[Kit], hits[Shaker], barStart, p.Band);
        }

        return hits;
    }

    private static (float L, float R) PanGains(float pan, float level)
    {
        double angle = (pan + 1) * Math.PI / 4;
        float l = (float)(Math.Cos(angle) * Math.Sqrt(2) * Peak * level);
        float r = (float)(Math.Sin(angle) * Math.Sqrt(2) * Peak * level);
        return (l, r);
    }

    /// <summary>Output frames [from, to) of the phrase at half the rate, after a half-band
    /// low-pass so nothing folds back down, into <paramref name="output"/> from its frame
    /// <paramref name="outFirst"/> on. <paramref name="stereo"/> holds the phrase's frames from
    /// <paramref name="first"/> on, as many as the taps reach.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(ReadOnlySpan<float> stereo, int first, int frames, int from, int to, Span<float> output, int outFirst)
    {
        float[] h = HalfBand;
        int half = h.Length / 2;
        for (int k = from; k < to; k++)
        {
            int c = 2 * k;
            float l = 0, r = 0;
            for (int t = 0; t < h.Length; t++)
            {
                int i = c + t - half;
                if (i < 0 || i >= frames || h[t] == 0) continue;
                l += h[t] * stereo[2 * (i - first)];
                r += h[t] * stereo[2 * (i - first) + 1];
            }

            output[2 * (k - outFirst)] = l;
            output[2 * (k - outFirst) + 1] = r;
        }
    }

    private static readonly int[] BounceBar = [0, 12, 7, 12], BounceHalf = [0, 12], PlainBar = [0, 7, 12, 7], PlainHalf = [0, 7];

    // Windowed-sinc half-band taps; the odd ones beside the centre are zero.
    private static readonly float[] HalfBand = [-0.0106f, 0, 0.0300f, 0, -0.0734f, 0, 0.3062f, 0.5f, 0.3062f, 0, -0.0734f, 0, 0.0300f, 0, -0.0106f];

    private static readonly float[] EchoGains = [0.2f, 0.06f, 0.018f];

    // Cache keys: a tuned note's MIDI number above its instrument's base.
    private const int GlockKey = 1000, PluckKey = 2000, PadKey = 3000, DrumKey = 4000, PadRightKey = 100000;
    private const int Kick = DrumKey, Snap = DrumKey + 1, Clap = DrumKey + 2, Shake = DrumKey + 3;

    private static NativeBuffer<float> RenderNote(int key) => key switch
    {
        < GlockKey => Marimba(key),
        < PluckKey => Glockenspiel(key),
        < PadKey => Pluck(key),
        < DrumKey => PadNote((key - PadKey) / 8, (key - PadKey) % 8, -1),
        < PadRightKey => Drum(key),
        _ => PadNote((key - PadRightKey - PadKey) / 8, (key - PadRightKey - PadKey) % 8, 1),
    };

    /// <summary>
    /// A phrase's working memory, kept from one phrase to the next: a window of each layer (the
    /// tune's with the echo's reach before it), a window of stereo, the halved phrase, and the notes
    /// sounding in the window. A note is let go once no hit of it reaches the next window, and rendered again if
    /// struck later: the same key always renders the same samples.
    /// </summary>
    private sealed class Workspace : IDisposable
    {
        private readonly NativeBuffer<float>[] layers = new NativeBuffer<float>[Layers];
        private readonly NativeBuffer<float> stereo = new(2 * (HalveMargin + Window));
        // A window's output frames on their way to the packer: a half-rate window and a frame or two.
        private readonly NativeBuffer<float> made = new(2 * (Window / 2 + HalveMargin));
        private readonly Dictionary<int, NativeBuffer<float>> notes = new();
        private readonly Dictionary<int, int> lengths = new();
        private NativeBuffer<float> output = new(0);
        private long noteBytes;

        public Workspace()
        {
            for (int k = 0; k < Layers; k++) layers[k] = new(k == Lead ? EchoHistory + Window : Window);
        }

        public long PeakBytes { get; private set; }

        /// <summary>The tune's window with what came before it: [EchoHistory..] is the window.</summary>
        public Span<float> Tune(int n) => layers[Lead].Span[..(EchoHistory + n)];

        public Span<float> Layer(int k, int n) => layers[k].Span[..n];

        /// <summary>The window's stereo frames after <see cref="HalveMargin"/> frames of the one before.</summary>
        public Span<float> Stereo(int n) => stereo.Span[..(2 * (HalveMargin + n))];

        public Span<float> Output(int n) => output.Span[..n];

        public Span<float> Made(int frames) => made.Span[..(2 * frames)];

        /// <param name="whole">The whole output is kept (else it goes out a window at a time).</param>
        public void Prepare(int length, List<Hit>[] hits, bool whole)
        {
            int outLength = whole ? 2 * (length / 2) : 0;
            if (output.Length != outLength)
            {
                output.Dispose();
                output = new(outLength, zeroed: false);
            }

            // Nothing before the phrase: no echo of the last one, nothing for the filter to read.
            layers[Lead].Span.Clear();
            stereo.Span.Clear();
            Forget(_ => true);
            Count();
        }

        /// <summary>Samples of the note with this key, or -1 if it was never rendered.</summary>
        public int LengthOf(int key) => lengths.TryGetValue(key, out int n) ? n : -1;

        public ReadOnlySpan<float> Note(int key)
        {
            if (!notes.TryGetValue(key, out NativeBuffer<float>? note))
            {
                note = RenderNote(key);
                notes[key] = note;
                lengths[key] = note.Length;
                noteBytes += (long)note.Length * sizeof(float);
                Count();
            }

            return note.Span;
        }

        /// <summary>The window of <paramref name="done"/> samples that ended at <paramref name="end"/>
        /// is done: what the next one reads of it moves to the front, and notes no hit of the next window needs go.</summary>
        public void Slide(int end, int done, List<Hit>[] hits)
        {
            Span<float> lead = layers[Lead].Span;
            lead.Slice(done, EchoHistory).CopyTo(lead);
            Span<float> st = stereo.Span;
            st.Slice(2 * done, 2 * HalveMargin).CopyTo(st);
            int next = end + Window;
            Forget(key =>
            {
                int n = lengths[key];
                foreach (var layer in hits)
                {
                    foreach (var hit in layer)
                    {
                        if (hit.Key == key && hit.At < next && hit.At + n > end) return false;
                    }
                }

                return true;
            });
        }

        private readonly List<int> gone = new();

        private void Forget(Func<int, bool> unneeded)
        {
            gone.Clear();
            foreach (var (key, note) in notes)
            {
                if (!unneeded(key)) continue;
                noteBytes -= (long)note.Length * sizeof(float);
                note.Dispose();
                gone.Add(key);
            }

            foreach (int key in gone) notes.Remove(key);
        }

        /// <param name="packed">Bytes the phrase's packing holds besides.</param>
        public void Count(long packed = 0)
        {
            long layerBytes = 0;
            foreach (var layer in layers) layerBytes += layer.Length;
            PeakBytes = Math.Max(PeakBytes, packed + noteBytes + (layerBytes + stereo.Length + made.Length + output.Length) * sizeof(float));
        }

        public void Dispose()
        {
            foreach (var layer in layers) layer.Dispose();
            stereo.Dispose();
            made.Dispose();
            output.Dispose();
            Forget(_ => true);
        }
    }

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
        double f = Synth.Hz(key - GlockKey);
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
        double f = Synth.Hz(key - PluckKey);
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

    private static NativeBuffer<float> Drum(int key)
    {
        NativeBuffer<float> note;
        switch (key)
        {
            case Kick:
                note = Buffer(0.4);
                Synth.Chirp(note.Span, 0, 130, 50, 0.05, 1.0, 0.002, 0.07);
                break;
            case Snap:
                note = Buffer(0.15);
                Synth.FilteredNoise(note.Span, 0, 0.15, new Noise(301), Pass.Band, _ => 1900, 1.0,
                    t => Synth.Perc(t, 0.001, 0.025), 1.0);
                break;
            case Clap:
                // Three hands a few milliseconds apart, then the room.
                note = Buffer(0.25);
                for (int i = 0; i < 3; i++)
                {
                    Synth.FilteredNoise(note.Span, i * 0.009, 0.2, new Noise(320 + (ulong)i), Pass.Band, _ => 1300, 0.9,
                        t => Synth.Perc(t, 0.001, i == 2 ? 0.05 : 0.008), 1.0);
                }

                break;
            default:
                note = Buffer(0.12);
                Synth.FilteredNoise(note.Span, 0, 0.12, new Noise(310 + (ulong)(key - Shake)), Pass.Band, _ => 7000, 0.8,
                    t => Synth.Perc(t, 0.004, 0.022), 1.0);
                break;
        }

        return note;
    }

    // Soft kick on 1 and 3 (on 1 only at half time), a snap on 2 and 4 (or a clap, bigger), a
    // shaker on every eighth leaning on the off-beats.
    private static void AddDrums(List<Hit> kit, List<Hit> shaker, int barStart, Band band)
    {
        for (int beat = 0; beat < BeatsPerBar; beat++)
        {
            int at = barStart + beat * SamplesPerBeat;
            bool drums = band.HasFlag(Band.Drums);
            if (beat == 0 && (drums || band.HasFlag(Band.HalfTime)))
            {
                kit.Add(new(at, Kick, band.HasFlag(Band.HalfTime) ? 0.25f : 0.35f));
            }
            else if (beat == 2 && drums)
            {
                kit.Add(new(at, Kick, 0.35f));
            }
            else if (beat % 2 == 1 && drums)
            {
                kit.Add(new(at, Snap, 0.12f));
                if (band.HasFlag(Band.Claps))
                {
                    kit.Add(new(at, Clap, 0.16f));
                }
            }

            if (!band.HasFlag(Band.Shaker))
            {
                continue;
            }

            for (int half = 0; half < 2; half++)
            {
                shaker.Add(new(at + half * SamplesPerBeat / 2, Shake + half, half == 1 ? 0.1f : 0.05f));
            }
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
