using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

using LittleBaker.Desktop.Audio;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// The mixing side of the music: walks a <see cref="MusicTrack"/> phrase by phrase, lets each
/// phrase's last notes ring on under the next, and moves to another section only at a bar line,
/// the old one fading out under the new one's downbeat. Runs on the mixing thread only.
/// </summary>
internal sealed class MusicPlayer
{
    private const int Ringers = 4;

    // The section that is left keeps sounding this long, fading, under the new one.
    private const double CrossfadeSeconds = 0.6;

    // The new section's first samples carry no ring of their own: a short rise is enough.
    private const double RiseSeconds = 0.02;

    private struct Ringer
    {
        public MusicPhrase? Phrase;
        public PhraseReader Reader;
        public double Position;
        public int End;
        public float Gain;
        public float Step;
    }

    private readonly int rate;
    private readonly Ringer[] ringers = new Ringer[Ringers];
    private MusicTrack? track;
    private int section;
    private int wanted;
    private int entry;
    private MusicPhrase? phrase;
    private PhraseReader reader = new();
    private int phraseEnd;
    private double position;
    private double step;
    private float gain;
    private float level;
    private float rise;
    private float riseStep;
    private float release = 1f;
    private float releaseStep;

    public MusicPlayer(int sampleRate)
    {
        rate = sampleRate;
        for (int i = 0; i < Ringers; i++) ringers[i].Reader = new PhraseReader();
    }

    public float Gain { set => gain = Math.Clamp(value, 0f, 1f); }

    /// <summary>The section playing (or about to, once a wanted change reaches its bar line).</summary>
    public int Section => section;

    /// <summary>Started and not released; it may still wait for its first phrase to be rendered.</summary>
    public bool Playing => track != null;

    public void Start(MusicTrack t, int startSection, float startGain)
    {
        gain = Math.Clamp(startGain, 0f, 1f);
        if (track != null && releaseStep == 0)
        {
            // Playing already: it goes on where it is.
            wanted = Math.Clamp(startSection, 0, t.Sections.Length - 1);
            return;
        }

        LetAll();
        track = t;
        level = gain;
        step = t.Rate / (double)rate;
        section = wanted = Math.Clamp(startSection, 0, t.Sections.Length - 1);
        Volatile.Write(ref t.Heard, section);
        entry = 0;
        Enter(0, 0);
        rise = 0f;
        riseStep = (float)(1.0 / (RiseSeconds * rate));
        release = 1f;
        releaseStep = 0;
    }

    /// <summary>Gives up every phrase held: the one playing and those ringing on.</summary>
    private void LetAll()
    {
        MusicTrack.Let(phrase);
        phrase = null;
        reader.Open(null);
        for (int i = 0; i < Ringers; i++) Silence(ref ringers[i]);
    }

    /// <summary>Gives up a ringer's hold; its reader stays for the next.</summary>
    private static void Silence(ref Ringer ring)
    {
        MusicTrack.Let(ring.Phrase);
        ring.Reader.Open(null);
        ring = new Ringer { Reader = ring.Reader };
    }

    public void Want(int s)
    {
        if (track != null) wanted = Math.Clamp(s, 0, track.Sections.Length - 1);
    }

    public void Release(int frames)
    {
        if (track == null) return;
        releaseStep = -release / Math.Max(1, frames);
    }

    /// <summary>Moves to entry <paramref name="index"/> of the section, or the next one rendered
    /// already (the phrase that ended among them); with none rendered, the music waits. The phrase
    /// playing has been handed to a ringer before, or there was none.</summary>
    private void Enter(int index, double at)
    {
        var t = track!;
        int[] list = t.Sections[section];
        phrase = null;
        reader.Open(null);
        for (int k = 0; k < list.Length; k++)
        {
            int e = (index + k) % list.Length;
            var p = t.Take(list[e]);
            if (p == null) continue;
            entry = e;
            phrase = p;
            reader.Open(p);
            phraseEnd = (p.Frames - t.TailFrames) / t.BarFrames * t.BarFrames;
            position = at;
            return;
        }

        position = at;
    }

    private bool Ready(int s)
    {
        var t = track!;
        foreach (int p in t.Sections[s])
        {
            if (Volatile.Read(ref t.Phrases[p]) != null) return true;
        }

        return false;
    }

    private void Ring(MusicPhrase p, double at, int end, float g, float s)
    {
        // The ringer takes over the phrase's hold, and its reader, which is where it reads.
        int q = -1;
        for (int i = 0; i < Ringers && q < 0; i++)
        {
            if (ringers[i].Phrase == null) q = i;
        }

        if (q < 0)
        {
            // All busy: the quietest gives way (a tail nearly rung out).
            q = 0;
            for (int i = 1; i < Ringers; i++)
            {
                if (ringers[i].Gain < ringers[q].Gain) q = i;
            }

            Silence(ref ringers[q]);
        }

        var spare = ringers[q].Reader;
        ringers[q] = new Ringer { Phrase = p, Reader = reader, Position = at, End = end, Gain = g, Step = s };
        reader = spare;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(Span<float> output, int frames, float busFrom, float busTo)
    {
        if (track == null) return;
        if (phrase == null && !Rejoin()) return;

        var t = track;
        int bar = t.BarFrames;
        float busStep = (busTo - busFrom) / frames;
        float bus = busFrom;
        int crossfade = (int)(CrossfadeSeconds * t.Rate / step);
        for (int f = 0; f < frames; f++)
        {
            // Its phrases let go under it (the section changed twice in a moment): silence until
            // they are back, the ring going on.
            if (phrase == null && !Rejoin())
            {
                MixRingers(output, f, level * (bus += busStep) * release);
                continue;
            }

            // A bar line passed: the moment a wanted section comes in.
            double next = position + step;
            if (wanted != section && Math.Floor(next / bar) != Math.Floor(position / bar) && Ready(wanted))
            {
                double over = next - Math.Floor(next / bar) * bar;
                int fadeEnd = Math.Min(phrase.Frames - 2, (int)(next + crossfade * step));
                Ring(phrase, next, fadeEnd, 1f, -1f / crossfade);
                section = wanted;
                Volatile.Write(ref t.Heard, section);
                Enter(0, over);
                rise = 0f;
                riseStep = (float)(1.0 / (RiseSeconds * rate));
            }
            else if (next >= phraseEnd)
            {
                // The phrase's bars are over; its ring goes on under the next one.
                Ring(phrase, next, phrase.Frames - 2, 1f, 0f);
                Enter(entry + 1, next - phraseEnd);
            }
            else
            {
                position = next;
            }

            level += (gain - level) * 0.0005f;
            // The rise is the entering phrase's alone: what rings on from before keeps its level.
            float g = level * bus * release;
            float entering = rise;
            bus += busStep;
            if (rise < 1f) rise = Math.Min(1f, rise + riseStep);
            if (releaseStep != 0)
            {
                release += releaseStep;
                if (release <= 0)
                {
                    LetAll();
                    track = null;
                    section = wanted;
                    release = 1f;
                    releaseStep = 0;
                    return;
                }
            }

            float l = 0, r = 0;
            if (phrase != null)
            {
                Sample(reader, position, out l, out r);
                l *= entering;
                r *= entering;
            }

            Rings(ref l, ref r);
            output[2 * f] += l * g;
            output[2 * f + 1] += r * g;
        }
    }

    /// <summary>Back into the section wanted (or the one playing) once a phrase of it is there.</summary>
    [MemberNotNullWhen(true, nameof(phrase))]
    private bool Rejoin()
    {
        if (wanted != section && Ready(wanted))
        {
            section = wanted;
            Volatile.Write(ref track!.Heard, section);
            entry = 0;
        }

        Enter(entry, 0);
        return phrase != null;
    }

    private void MixRingers(Span<float> output, int f, float g)
    {
        float l = 0, r = 0;
        Rings(ref l, ref r);
        output[2 * f] += l * g;
        output[2 * f + 1] += r * g;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Rings(ref float l, ref float r)
    {
        for (int k = 0; k < Ringers; k++)
        {
            ref Ringer ring = ref ringers[k];
            if (ring.Phrase == null) continue;
            Sample(ring.Reader, ring.Position, out float rl, out float rr);
            l += rl * ring.Gain;
            r += rr * ring.Gain;
            ring.Position += step;
            ring.Gain += ring.Step;
            if (ring.Position >= ring.End || ring.Gain <= 0) Silence(ref ring);
        }
    }

    /// <summary>Four-point Hermite between the frames either side: the phrases are kept at half
    /// the output's rate, and straight lines between their samples would sound grainy. The curve
    /// goes through the 16-bit values; scaling after it by a power of two is exact.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Sample(PhraseReader reader, double at, out float l, out float r)
    {
        var phrase = reader.Phrase!;
        int frames = phrase.Frames;
        int i = (int)at;
        float x = (float)(at - i);
        int i0 = Math.Max(0, i - 1), i2 = Math.Min(frames - 1, i + 1), i3 = Math.Min(frames - 1, i + 2);
        i = Math.Min(frames - 1, i);
        ReadOnlySpan<short> p = reader.Cover(i0, i3, out int first);
        i0 -= first;
        i -= first;
        i2 -= first;
        i3 -= first;
        float scale = phrase.Scale;
        l = Hermite(p[2 * i0], p[2 * i], p[2 * i2], p[2 * i3], x) * scale;
        r = Hermite(p[2 * i0 + 1], p[2 * i + 1], p[2 * i2 + 1], p[2 * i3 + 1], x) * scale;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Hermite(float y0, float y1, float y2, float y3, float x)
    {
        float c1 = 0.5f * (y2 - y0);
        float c2 = y0 - 2.5f * y1 + 2f * y2 - 0.5f * y3;
        float c3 = 0.5f * (y3 - y0) + 1.5f * (y1 - y2);
        return ((c3 * x + c2) * x + c1) * x + y1;
    }
}
