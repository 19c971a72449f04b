using System.Runtime.CompilerServices;

using LittleBaker.Desktop.Audio;
using LittleBaker.Desktop.Memory;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// Every sound of the game mixed into one stereo stream, in software, by one thread
/// (<see cref="MixPump"/>) that runs ahead of the sound card. The main thread starts, releases and
/// levels voices through a queue of commands; <see cref="Render"/> takes them in at the start of each
/// block. Nothing on the mixing side allocates, so the garbage collector has nothing to wait for
/// there, and the lead the pump keeps covers the moments it stops the thread anyway.
/// </summary>
/// <remarks>
/// No voice ever starts or stops on a step: starts ramp in over a few milliseconds, stops ramp out
/// (a loop's release is longer and soft), level changes glide, and the sum passes a soft knee
/// instead of a hard clamp. Voices on the speech bus make the others dip while they talk.
/// </remarks>
internal sealed unsafe class Mixer
{
    public const int Channels = 2;

    private const int Free = 0, Claimed = 1, Done = 2;

    private enum Op
    {
        Start,
        Release,
        Gain,
        Bus,
        Duck,
        MusicStart,
        MusicSection,
        MusicGain,
        MusicRelease,
    }

    private struct Command
    {
        public Op Op;
        public int Slot;
        public int Generation;
        public float[]? Samples;
        public short[]? Pcm16;
        public NativeBuffer<short>? Native;
        public int SourceChannels;
        public float Gain;
        public float Pan;
        public float Pitch;
        public Bus Bus;
        public bool Loop;
        public bool Ducks;
        public int Frames;
        public MusicTrack? Track;
        public int Section;
    }

    private sealed class Voice
    {
        public float[]? Samples;
        public short[]? Pcm16;
        public NativeBuffer<short>? Native;
        public int SourceChannels;
        public int Frames;
        public double Position;
        public double Step;
        public float Target;
        public float Gain;
        public float Left;
        public float Right;
        public Bus Bus;
        public bool Loop;
        public bool Ducks;
        public bool Playing;
        public float Envelope;
        public float EnvelopeStep;
        public int Generation;
    }

    private readonly int rate;
    private readonly Voice[] voices;
    private readonly int[] state;
    private readonly int[] generation;
    private readonly Command[] queue = new Command[2048];
    private readonly object gate = new();
    private int head;
    private int count;

    private readonly float[] busTarget = [1f, 1f, 1f];
    private readonly float[] busGain = [1f, 1f, 1f];
    private float duckDepth = 0.4f;
    private float duck = 1f;
    private readonly float glide;
    private readonly double endFade;
    private readonly float duckAttack;
    private readonly float duckRelease;
    private readonly MusicPlayer music;

    public Mixer(int sampleRate, int maxVoices = 48)
    {
        rate = sampleRate;
        voices = new Voice[maxVoices];
        for (int i = 0; i < maxVoices; i++) voices[i] = new Voice();
        state = new int[maxVoices];
        generation = new int[maxVoices];
        glide = OnePole(0.012);
        endFade = 0.003 * sampleRate;
        duckAttack = OnePole(0.08);
        duckRelease = OnePole(0.45);
        music = new MusicPlayer(sampleRate);
    }

    public int SampleRate => rate;

    /// <summary>A handle that names no voice.</summary>
    public const int None = -1;

    private float OnePole(double seconds) => (float)(1 - Math.Exp(-1.0 / (seconds * rate)));

    private int Frames(double seconds) => Math.Max(1, (int)(seconds * rate));

    // ---- the main thread's side ----

    /// <summary>
    /// Starts a voice: mono or interleaved stereo samples at the mixer's rate, played at
    /// <paramref name="pitch"/> times their speed, ramping in over <paramref name="fadeIn"/> seconds.
    /// Returns its handle, or <see cref="None"/> when every voice is busy. A voice that does not
    /// <paramref name="duck"/> keeps its level while speech sounds (the finale's big moment).
    /// </summary>
    public int Start(float[] samples, int sourceChannels, float gain, float pan, float pitch, Bus bus, bool loop, double fadeIn = 0.002, bool duck = true) =>
        Start(samples, null, null, sourceChannels, gain, pan, pitch, bus, loop, fadeIn, duck);

    /// <summary>As the other, for 16-bit samples (full scale 32768), as a recording decodes: each
    /// is read as exactly the float it would have been converted to.</summary>
    public int Start(short[] samples, int sourceChannels, float gain, float pan, float pitch, Bus bus, bool loop, double fadeIn = 0.002, bool duck = true) =>
        Start(null, samples, null, sourceChannels, gain, pan, pitch, bus, loop, fadeIn, duck);

    /// <summary>As the 16-bit one, for samples outside the collected heap: they must stay until
    /// <see cref="IsSounding"/> says the voice has ended.</summary>
    public int Start(NativeBuffer<short> samples, int sourceChannels, float gain, float pan, float pitch, Bus bus, bool loop, double fadeIn = 0.002, bool duck = true) =>
        Start(null, null, samples, sourceChannels, gain, pan, pitch, bus, loop, fadeIn, duck);

    private int Start(float[]? samples, short[]? pcm16, NativeBuffer<short>? native, int sourceChannels, float gain, float pan, float pitch, Bus bus, bool loop, double fadeIn, bool duck)
    {
        int slot = -1;
        for (int i = 0; i < state.Length; i++)
        {
            int s = Volatile.Read(ref state[i]);
            if (s == Free || s == Done)
            {
                slot = i;
                break;
            }
        }

        if (slot < 0) return None;
        int gen = (generation[slot] + 1) & 0xFFFFFF;
        generation[slot] = gen;
        Volatile.Write(ref state[slot], Claimed);
        Post(new Command
        {
            Op = Op.Start, Slot = slot, Generation = gen, Samples = samples, Pcm16 = pcm16, Native = native, SourceChannels = sourceChannels,
            Gain = gain, Pan = pan, Pitch = pitch, Bus = bus, Loop = loop, Frames = Frames(fadeIn), Ducks = duck,
        });
        return slot | (gen << 8);
    }

    /// <summary>True from <see cref="Start"/> until the voice has ended (its clip over or its release done).</summary>
    public bool IsSounding(int handle)
    {
        if (handle < 0) return false;
        int slot = handle & 0xFF;
        return slot < state.Length && generation[slot] == handle >> 8 && Volatile.Read(ref state[slot]) == Claimed;
    }

    /// <summary>Fades the voice out over <paramref name="seconds"/>, then ends it.</summary>
    public void Release(int handle, double seconds)
    {
        if (!IsSounding(handle)) return;
        Post(new Command { Op = Op.Release, Slot = handle & 0xFF, Generation = handle >> 8, Frames = Frames(seconds) });
    }

    public void SetGain(int handle, float gain)
    {
        if (!IsSounding(handle)) return;
        Post(new Command { Op = Op.Gain, Slot = handle & 0xFF, Generation = handle >> 8, Gain = gain });
    }

    /// <summary>The level of a whole bus, 0 to 1: the grown-ups' settings.</summary>
    public void SetBus(Bus bus, float level) => Post(new Command { Op = Op.Bus, Bus = bus, Gain = level });

    /// <summary>How far music and effects dip while a speech voice sounds (1 = not at all).</summary>
    public void SetDuck(float depth) => Post(new Command { Op = Op.Duck, Gain = depth });

    /// <summary>Starts the piece at a section; later calls while it plays change nothing but its level.</summary>
    public void StartMusic(MusicTrack track, int section, float gain) =>
        Post(new Command { Op = Op.MusicStart, Track = track, Section = section, Gain = gain });

    /// <summary>The section the music moves to at its next bar line.</summary>
    public void MusicSection(int section) => Post(new Command { Op = Op.MusicSection, Section = section });

    public void MusicGain(float gain) => Post(new Command { Op = Op.MusicGain, Gain = gain });

    public void ReleaseMusic(double seconds) => Post(new Command { Op = Op.MusicRelease, Frames = Frames(seconds) });

    private void Post(in Command c)
    {
        lock (gate)
        {
            // A full queue means the mixing side has been away for seconds: the oldest orders are stale.
            if (count == queue.Length)
            {
                head = (head + 1) % queue.Length;
                count--;
            }

            queue[(head + count) % queue.Length] = c;
            count++;
        }
    }

    // ---- the mixing side ----

    /// <summary>Mixes the next block into <paramref name="output"/> (interleaved stereo, -1..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> output)
    {
        TakeCommands();
        output.Clear();
        int frames = output.Length / Channels;

        bool speaking = false;
        foreach (var v in voices)
        {
            if (v.Playing && v.Bus == Bus.Speech) speaking = true;
        }

        // Each bus's level for this block, as a glide from where it was: one pass of the gains.
        Span<float> busFrom = stackalloc float[3];
        Span<float> busTo = stackalloc float[3];
        Span<float> plainFrom = stackalloc float[3];
        Span<float> plainTo = stackalloc float[3];
        float duckTarget = speaking ? duckDepth : 1f;
        float duckCoef = duckTarget < duck ? duckAttack : duckRelease;
        float duckFrom = duck;
        float duckTo = duck + (duckTarget - duck) * (1 - MathF.Pow(1 - duckCoef, frames));
        duck = duckTo;
        for (int b = 0; b < 3; b++)
        {
            bool speech = b == (int)Bus.Speech;
            plainFrom[b] = busGain[b];
            busFrom[b] = busGain[b] * (speech ? 1f : duckFrom);
            busGain[b] += (busTarget[b] - busGain[b]) * (1 - MathF.Pow(1 - glide, frames));
            plainTo[b] = busGain[b];
            busTo[b] = busGain[b] * (speech ? 1f : duckTo);
        }

        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (!v.Playing) continue;
            int b = (int)v.Bus;
            float from = v.Ducks ? busFrom[b] : plainFrom[b], to = v.Ducks ? busTo[b] : plainTo[b];
            if (v.Pcm16 != null) MixVoice(new Pcm16Samples(v.Pcm16), v, output, frames, from, to);
            else if (v.Native != null)
            {
                fixed (short* native = v.Native.Span) MixVoice(new NativePcm16Samples(native), v, output, frames, from, to);
            }
            else MixVoice(new FloatSamples(v.Samples!), v, output, frames, from, to);
            if (!v.Playing) Volatile.Write(ref state[i], Done);
        }

        music.Mix(output, frames, busFrom[(int)Bus.Music], busTo[(int)Bus.Music]);

        for (int i = 0; i < output.Length; i++) output[i] = Knee(output[i]);
    }

    private void TakeCommands()
    {
        lock (gate)
        {
            while (count > 0)
            {
                ref Command c = ref queue[head];
                Apply(in c);
                c = default;
                head = (head + 1) % queue.Length;
                count--;
            }
        }
    }

    private void Apply(in Command c)
    {
        switch (c.Op)
        {
            case Op.Start:
            {
                var v = voices[c.Slot];
                int length = c.Samples?.Length ?? c.Pcm16?.Length ?? c.Native?.Length ?? 0;
                if (length < c.SourceChannels || c.SourceChannels < 1)
                {
                    v.Playing = false;
                    Volatile.Write(ref state[c.Slot], Done);
                    return;
                }

                v.Samples = c.Samples;
                v.Pcm16 = c.Pcm16;
                v.Native = c.Native;
                v.SourceChannels = c.SourceChannels;
                v.Frames = length / c.SourceChannels;
                v.Position = 0;
                v.Step = Math.Max(0.25, c.Pitch);
                v.Target = c.Gain;
                v.Gain = c.Gain;
                float angle = (Math.Clamp(c.Pan, -1f, 1f) + 1) * MathF.PI / 4;
                v.Left = c.SourceChannels == 2 ? 1f : MathF.Cos(angle) * MathF.Sqrt(2);
                v.Right = c.SourceChannels == 2 ? 1f : MathF.Sin(angle) * MathF.Sqrt(2);
                v.Bus = c.Bus;
                v.Loop = c.Loop;
                v.Ducks = c.Ducks;
                v.Envelope = 0;
                v.EnvelopeStep = 1f / c.Frames;
                v.Generation = c.Generation;
                v.Playing = true;
                return;
            }
            case Op.Release:
            {
                var v = voices[c.Slot];
                if (v.Playing && v.Generation == c.Generation)
                    v.EnvelopeStep = -Math.Max(v.Envelope, 1e-3f) / c.Frames;
                return;
            }
            case Op.Gain:
            {
                var v = voices[c.Slot];
                if (v.Playing && v.Generation == c.Generation) v.Target = c.Gain;
                return;
            }
            case Op.Bus:
                busTarget[(int)c.Bus] = Math.Clamp(c.Gain, 0f, 1f);
                return;
            case Op.Duck:
                duckDepth = Math.Clamp(c.Gain, 0f, 1f);
                return;
            case Op.MusicStart:
                music.Start(c.Track!, c.Section, c.Gain);
                return;
            case Op.MusicSection:
                music.Want(c.Section);
                return;
            case Op.MusicGain:
                music.Gain = c.Gain;
                return;
            case Op.MusicRelease:
                music.Release(c.Frames);
                return;
        }
    }

    private interface ISamples
    {
        float this[int i] { get; }
    }

    private readonly struct FloatSamples(float[] s) : ISamples
    {
        public float this[int i] => s[i];
    }

    private readonly struct Pcm16Samples(short[] s) : ISamples
    {
        // A power of two: the same float the decoder's own conversion gives.
        public float this[int i] => s[i] * (1f / 32768);
    }

    // The voice reads only within its frames.
    private readonly struct NativePcm16Samples(short* s) : ISamples
    {
        public float this[int i] => s[i] * (1f / 32768);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixVoice<T>(T s, Voice v, Span<float> output, int frames, float busFrom, float busTo)
        where T : struct, ISamples
    {
        int n = v.Frames;
        int ch = v.SourceChannels;
        double pos = v.Position;
        double step = v.Step;
        float env = v.Envelope;
        float envStep = v.EnvelopeStep;
        float gain = v.Gain;
        float target = v.Target;
        float busStep = (busTo - busFrom) / frames;
        float bus = busFrom;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n - 1 && !v.Loop)
            {
                v.Playing = false;
                break;
            }

            if (pos >= n) pos -= n;
            int i = (int)pos;
            float frac = (float)(pos - i);
            float l, r;
            if (step == 1.0)
            {
                // At its own rate a clip is read sample for sample.
                if (ch == 1)
                {
                    l = s[i] * v.Left;
                    r = s[i] * v.Right;
                }
                else
                {
                    l = s[2 * i];
                    r = s[2 * i + 1];
                }
            }
            else
            {
                // Between samples, a cubic through the four around: straight lines would put a
                // corner at every sample of a recording made at another rate, and corners tick.
                int i0 = Neighbour(i - 1, n, v.Loop), i2 = Neighbour(i + 1, n, v.Loop), i3 = Neighbour(i + 2, n, v.Loop);
                if (ch == 1)
                {
                    float x = MusicPlayer.Hermite(s[i0], s[i], s[i2], s[i3], frac);
                    l = x * v.Left;
                    r = x * v.Right;
                }
                else
                {
                    l = MusicPlayer.Hermite(s[2 * i0], s[2 * i], s[2 * i2], s[2 * i3], frac);
                    r = MusicPlayer.Hermite(s[2 * i0 + 1], s[2 * i + 1], s[2 * i2 + 1], s[2 * i3 + 1], frac);
                }
            }

            env += envStep;
            if (env >= 1f)
            {
                env = 1f;
                envStep = 0;
            }
            else if (env <= 0f && envStep < 0)
            {
                v.Playing = false;
                break;
            }

            gain += (target - gain) * glide;
            float g = env * gain * bus;
            if (!v.Loop)
            {
                // Whatever the clip's last sample, it is reached by a short fall, never a cut.
                double left = (n - 1 - pos) / step;
                if (left < endFade) g *= (float)(left / endFade);
            }

            bus += busStep;
            output[2 * f] += l * g;
            output[2 * f + 1] += r * g;
            pos += step;
        }

        v.Position = pos;
        v.Envelope = env;
        v.EnvelopeStep = envStep;
        v.Gain = gain;
        if (!v.Playing)
        {
            v.Samples = null;
            v.Pcm16 = null;
            v.Native = null;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Neighbour(int i, int n, bool loop)
    {
        if (i < 0) return loop ? i + n : 0;
        if (i >= n) return loop ? i - n : n - 1;
        return i;
    }

    /// <summary>Straight through up to 0.8, then bending smoothly towards 1: loud moments are
    /// squeezed, never cut flat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Knee(float x)
    {
        const float k = 0.8f;
        float a = MathF.Abs(x);
        if (a <= k) return x;
        float over = (a - k) / (1 - k);
        float y = k + (1 - k) * over / (1 + over);
        return x < 0 ? -y : y;
    }
}
