using System.Collections.Concurrent;
using System.Diagnostics;
using LittleBaker.Desktop.Audio;
using LittleBaker.Desktop.Memory;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Services;
using Raylib_cs;
using Music = LittleBaker.Desktop.Audio.Music;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// Plays the engine's sounds through one software <see cref="Mixer"/> that a thread of its own
/// (<see cref="MixPump"/>) keeps ahead of a raylib audio stream. Clips are rendered from the sound
/// bank on worker threads from the moment this is made, or from <see cref="StartRendering"/> (the
/// music's title phrases first) and arrive on the main thread as they are done.
/// Without an audio device every call is answered silently, as in a headless run.
/// </summary>
/// <remarks>
/// How repeats and loops sound:
/// - a source asked to play the one-shot it is still ringing lets it ring on for most of its
///   length; asked later, a new voice (a variant, where the clip has some) starts while the old
///   one fades out. Rules that ask on every frame of a gesture get a chime every so often, never a
///   restart that cuts the ring;
/// - a loop asked again while it plays is held; stopped, it fades out softly;
/// - effects that repeat are spread a little in pitch and level, so a run of taps is not the same
///   sample twenty times.
/// </remarks>
internal sealed class DesktopAudio : IAudio, IDisposable
{
    private const double LateLimitSeconds = 0.5;
    internal const int BlockFrames = 2048;
    private const double LoopRise = 0.03;
    private const double LoopRelease = 0.25;
    private const double OneShotRelease = 0.12;

    private sealed class Clip
    {
        /// <summary>16 bits, full scale 32768, as <see cref="Kept"/> makes them.</summary>
        public required short[] Samples;
        public bool Loops;
        public double Seconds;
    }

    private sealed class SourceState
    {
        public int Voice = Mixer.None;
        public string Clip = "";
        public bool Loop;
        public bool Releasing;
        public bool Music;
        public long StartedAt;
        public long AskedAt;
        public float Asked = 1f;
        public bool WaitsForClip;
    }

    private readonly HeadlessAudio silent = new();
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Name, short[] Samples, bool Loops, int Rate)> rendered = new();
    private readonly Dictionary<SoundSource, SourceState> sources = new();
    private readonly List<(SoundSource Source, string Clip, float Volume, long Asked)> late = new();
    private readonly Dictionary<string, int> lastVariant = new(StringComparer.Ordinal);
    private readonly Random spread = new(20261225);
    private readonly SoundJournal journal = SoundJournal.FromEnvironment();
    private readonly MusicTrack track = Music.NewTrack();
    private readonly MusicKeeper keeper;
    private Mixer? mixer;
    private MixPump? pump;
    private RaylibStreamOutput? output;
    private FileStream? tapFile;
    private bool live;
    private bool muted;
    private float musicLevel = 1f;
    private float effectsLevel = 1f;
    private int section = Music.Title;
    private bool musicOn;
    private SoundSource? musicOwner;

    /// <param name="renderNow">False leaves the rendering to <see cref="StartRendering"/>: a window
    /// starts it after its first frame, which the rendering's processor time and memory would delay.</param>
    public DesktopAudio(bool renderNow = true)
    {
        keeper = new MusicKeeper(track, section);
        if (renderNow) StartRendering();
    }

    private int renderingStarted;
    private int clipsRendering;

    /// <summary>Starts rendering every clip (once; later calls do nothing).</summary>
    public void StartRendering()
    {
        if (Interlocked.Exchange(ref renderingStarted, 1) != 0) return;
        // The title's phrases render first, on a thread of their own.
        keeper.Start();
        clipsRendering = SoundBank.Names.Count - 1;
        foreach (var name in SoundBank.Names)
        {
            if (name == "music") continue;
            ThreadPool.QueueUserWorkItem(n =>
            {
                var clip = SoundBank.Render(n);
                rendered.Enqueue((clip.Name, Kept(clip.Samples), clip.Loops, clip.SampleRate));
                if (Interlocked.Decrement(ref clipsRendering) == 0) Memory.MemoryTrace.Mark("clips rendered");
            }, name, preferLocal: false);
        }
    }

    /// <summary>A clip as it is kept for the run: in 16 bits, as a recording decodes, half the
    /// memory of floats; the clips peak under 0.9, so the rounding is at most 2^-16 of full scale
    /// (-96 dB), half the last bit of a 16-bit sound card. On the pinned heap, where what is kept
    /// for the whole run lies apart from the short-lived buffers: among those it would keep the
    /// collector's regions from emptying, and their memory from being given back.</summary>
    internal static short[] Kept(ReadOnlySpan<float> samples)
    {
        var kept = GC.AllocateUninitializedArray<short>(samples.Length, pinned: true);
        for (int i = 0; i < samples.Length; i++)
        {
            kept[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32768f), short.MinValue, short.MaxValue);
        }

        return kept;
    }

    /// <summary>The grown-ups' loudness of the music and of every other sound, 0 to 1; applied at once
    /// to what plays, and to everything played after.</summary>
    public void SetLevels(float music, float effects)
    {
        musicLevel = Volume(music);
        effectsLevel = Volume(effects);
        if (!live) return;
        mixer!.SetBus(Bus.Music, musicLevel);
        mixer.SetBus(Bus.Effects, effectsLevel);
        // The baker's voice is one of "every other sound": a parent who turns those down turns it down too.
        mixer.SetBus(Bus.Speech, effectsLevel);
    }

    /// <summary>Opens the audio device and the mixing thread. Returns null when sound is on, else
    /// the reason it is off (the host logs that one line).</summary>
    public string? Open(bool startMuted)
    {
        muted = startMuted;
        RoomierSoundServer();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return "no audio device; playing silent";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "audio library not available; playing silent (" + ex.Message + ")";
        }

        live = true;
        Raylib.SetMasterVolume(muted ? 0 : 1);
        mixer = new Mixer(SoundBank.SampleRate);
        mixer.SetBus(Bus.Music, musicLevel);
        mixer.SetBus(Bus.Effects, effectsLevel);
        mixer.SetBus(Bus.Speech, effectsLevel);
        output = new RaylibStreamOutput(SoundBank.SampleRate, BlockFrames);
        pump = new MixPump(mixer, output);
        if (Environment.GetEnvironmentVariable("LB_SOUND_TAP") is { Length: > 0 } tapPath)
        {
            // The mix as made, before the sound system: raw float stereo at the game's rate.
            var tap = new FileStream(tapPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            pump.Tap = b => tap.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.AsSpan()));
            tapFile = tap;
        }
        foreach (var name in SoundBank.Names) journal.Write("bank", name, "-", 0);
        return null;
    }

    public bool IsLive => live;

    // PulseAudio's default buffer for the game's stream is a few tens of milliseconds: on a busy
    // machine the sound system's own thread can be held up longer than that and the card plays a
    // few milliseconds of silence. This asks for a little more room; the mixing thread's lead comes
    // on top. A value the user set is kept. Read by libpulse when the stream connects, so it goes
    // into the process's own environment, which .NET's setter does not reach.
    private const string PulseLatency = "PULSE_LATENCY_MSEC";
    private static int roomy;

    /// <summary>Sets the sound server's room in the environment; the window host does it before any
    /// other thread runs: setenv may move the environment while another thread reads it (the window
    /// library's display lookup read nothing there once, and the process died opening its window).</summary>
    internal static void RoomierSoundServer()
    {
        if (Interlocked.Exchange(ref roomy, 1) != 0) return;
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(PulseLatency) != null) return;
        Hosting.NativeEnvironment.Set(PulseLatency, "60", overwrite: false);
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            if (live) Raylib.SetMasterVolume(muted ? 0 : 1);
        }
    }

    /// <summary>Main thread, once a frame: the music follows the screen, rendered clips are taken in
    /// and what waited for them plays.</summary>
    public void Update(int screen)
    {
        if (!live) return;
        voice?.Ahead(screen);
        int wanted = Music.SectionFor(screen);
        if (wanted != section)
        {
            section = wanted;
            mixer!.MusicSection(section);
            keeper.Want(section);
        }

        bool arrived = false;
        while (rendered.TryDequeue(out var c))
        {
            clips[c.Name] = new Clip { Samples = c.Samples, Loops = c.Loops, Seconds = c.Samples.Length / (double)c.Rate };
            arrived = true;
        }

        if (!arrived) return;
        foreach (var (source, st) in sources)
        {
            if (st.WaitsForClip && clips.ContainsKey(st.Clip))
            {
                st.WaitsForClip = false;
                Play(source);
            }
        }

        for (int i = late.Count - 1; i >= 0; i--)
        {
            var (source, name, volume, asked) = late[i];
            if (Stopwatch.GetElapsedTime(asked).TotalSeconds > LateLimitSeconds) { late.RemoveAt(i); continue; }
            if (!clips.ContainsKey(name)) continue;
            late.RemoveAt(i);
            // A negative volume marks a source's own play that waited for its clip.
            if (volume < 0) Play(source);
            else PlayOneShot(source, name, volume);
        }
    }

    private SourceState StateOf(SoundSource s)
    {
        if (!sources.TryGetValue(s, out var st)) sources[s] = st = new SourceState();
        return st;
    }

    private static bool IsMusic(string clip) => clip == "music";

    public void Play(SoundSource source)
    {
        silent.Play(source);
        if (!live || string.IsNullOrEmpty(source.Clip)) return;
        var st = StateOf(source);
        st.Asked = source.Volume;
        if (IsMusic(source.Clip))
        {
            st.Music = true;
            st.Clip = source.Clip;
            // The music belongs to the source that started it: a later copy (one that is about to
            // remove itself) neither restarts it nor, when it goes, stops it.
            if (musicOn && musicOwner != source) return;
            float level = Volume(source.Volume);
            mixer!.StartMusic(track, section, level);
            if (!musicOn) journal.Write("loop", "music", source.OwnerName, level);
            musicOn = true;
            musicOwner = source;
            return;
        }

        if (!clips.TryGetValue(source.Clip, out var clip))
        {
            // Asked before its clip was rendered: played the moment it arrives (a loop), or
            // within half a second (a one-shot); later than that it would answer nothing.
            if (source.Loop || SoundBank.Loops(source.Clip))
            {
                st.Clip = source.Clip;
                st.WaitsForClip = true;
            }
            else if (SoundBank.Exists(source.Clip))
            {
                late.Add((source, source.Clip, -1f, Stopwatch.GetTimestamp()));
            }

            return;
        }

        float gain = Volume(source.Volume);
        bool loop = source.Loop || clip.Loops;
        bool same = st.Clip == source.Clip && mixer!.IsSounding(st.Voice);
        if (loop)
        {
            if (same && st.Loop && !st.Releasing)
            {
                mixer!.SetGain(st.Voice, gain);
                return;
            }

            if (mixer!.IsSounding(st.Voice)) mixer.Release(st.Voice, st.Loop ? LoopRelease : OneShotRelease);
            st.Voice = mixer.Start(clip.Samples, 1, gain, 0, 1f, Bus.Effects, loop: true, LoopRise);
            st.Loop = true;
            st.Releasing = false;
            st.Clip = source.Clip;
            st.StartedAt = Stopwatch.GetTimestamp();
            journal.Write("loop", source.Clip, source.OwnerName, gain, clip.Seconds);
            return;
        }

        // Asked again a frame or two after the last ask: a rule asking on every frame of a gesture.
        bool held = st.AskedAt != 0 && Stopwatch.GetElapsedTime(st.AskedAt).TotalSeconds < HeldAskSeconds;
        st.AskedAt = Stopwatch.GetTimestamp();
        if (!st.Loop && !st.Releasing && st.Clip == source.Clip && st.StartedAt != 0
            && Stopwatch.GetElapsedTime(st.StartedAt).TotalSeconds < RingOnSeconds(clip.Seconds, held)
            && (held || mixer!.IsSounding(st.Voice)))
        {
            // Still ringing (or asked for on every frame): it rings on.
            mixer!.SetGain(st.Voice, gain);
            return;
        }

        if (mixer!.IsSounding(st.Voice)) mixer.Release(st.Voice, st.Loop ? LoopRelease : OneShotRelease);
        st.Voice = StartVaried(source.Clip, gain, out string played, out double seconds);
        st.Loop = false;
        st.Releasing = false;
        st.Clip = source.Clip;
        st.StartedAt = Stopwatch.GetTimestamp();
        journal.Write("start", played, source.OwnerName, gain, seconds);
    }

    private const double HeldAskSeconds = 0.1;

    /// <summary>How long a repeat lets a one-shot ring on rather than start another: most of a short
    /// clip, up to a second of a long one; asked for on every frame, the whole clip and a breath
    /// after it, so a long gesture hears its reward now and then, not as a rattle.</summary>
    internal static double RingOnSeconds(double clipSeconds, bool held) =>
        held ? Math.Max(clipSeconds + 0.4, 1.0) : Math.Clamp(0.7 * clipSeconds, 0.25, 1.0);

    /// <summary>Starts the clip or one of its variants, a little higher or lower and louder or
    /// softer than last time, as suits the sound.</summary>
    private int StartVaried(string name, float gain, out string played, out double seconds)
    {
        var variants = SoundBank.VariantsOf(name);
        played = name;
        if (variants.Count > 1)
        {
            // Never the same variant twice running.
            lastVariant.TryGetValue(name, out int last);
            int pick = (last + 1 + spread.Next(variants.Count - 1)) % variants.Count;
            lastVariant[name] = pick;
            if (clips.ContainsKey(variants[pick])) played = variants[pick];
        }

        var clip = clips[played];
        seconds = clip.Seconds;
        (float pitchSpread, float levelSpreadDb) = Spread(name);
        float pitch = 1f + pitchSpread * (float)(2 * spread.NextDouble() - 1);
        float level = MathF.Pow(10, levelSpreadDb * (float)(2 * spread.NextDouble() - 1) / 20);
        return mixer!.Start(clip.Samples, 1, gain * level, 0, pitch, Bus.Effects, loop: false, duck: !Unducked(name));
    }

    /// <summary>The finale's sting and cheer are the loudest moment of the game: they do not dip
    /// under the baker's praise that comes with them.</summary>
    internal static bool Unducked(string clip) => clip is "finale-sting" or "cheer";

    /// <summary>Pitch spread (a fraction) and level spread (dB) of each kind of sound. Noises and
    /// knocks take a few per cent of pitch; what is tuned to the music keeps its pitch and varies
    /// only in level.</summary>
    internal static (float Pitch, float LevelDb) Spread(string clip) => clip switch
    {
        "button-down" or "button-up" or "pop" or "egg-crack" or "choco-plop" or "pan-clank" or "whoosh"
            or "shutter" or "door-open" or "door-close" or "fire-whoosh" or "pouring" or "batter-pour" => (0.04f, 1.5f),
        "tick" => (0.015f, 1f),
        _ => (0f, 1f),
    };

    public void PlayOneShot(SoundSource source, string clipName, float volume)
    {
        silent.PlayOneShot(source, clipName, volume);
        if (!live) return;
        if (!clips.TryGetValue(clipName, out _))
        {
            if (SoundBank.Exists(clipName) && !IsMusic(clipName)) late.Add((source, clipName, volume, Stopwatch.GetTimestamp()));
            return;
        }

        float gain = Volume(source.Volume * volume);
        StartVaried(clipName, gain, out string played, out double seconds);
        journal.Write("start", played, source.OwnerName, gain, seconds);
    }

    public void Stop(SoundSource source)
    {
        silent.Stop(source);
        if (!live || !sources.TryGetValue(source, out var st)) return;
        st.WaitsForClip = false;
        late.RemoveAll(l => l.Source == source);
        if (st.Music)
        {
            if (musicOwner != source) return;
            mixer!.ReleaseMusic(0.5);
            musicOn = false;
            musicOwner = null;
            journal.Write("stop", "music", source.OwnerName, 0);
            return;
        }

        if (mixer!.IsSounding(st.Voice) && !st.Releasing)
        {
            mixer.Release(st.Voice, st.Loop ? LoopRelease : OneShotRelease);
            st.Releasing = true;
            if (st.Loop) journal.Write("stop", st.Clip, source.OwnerName, 0);
        }
    }

    public void SetVolume(SoundSource source, float volume)
    {
        silent.SetVolume(source, volume);
        if (!live || !sources.TryGetValue(source, out var st)) return;
        st.Asked = volume;
        if (st.Music)
        {
            if (musicOwner == source) mixer!.MusicGain(Volume(volume));
        }
        else mixer!.SetGain(st.Voice, Volume(volume));
    }

    public bool IsPlaying(SoundSource source)
    {
        if (!live) return silent.IsPlaying(source);
        if (!sources.TryGetValue(source, out var st)) return false;
        if (st.Music) return musicOn && musicOwner == source;
        return st.WaitsForClip || (!st.Releasing && mixer!.IsSounding(st.Voice));
    }

    public void Release(SoundSource source)
    {
        silent.Release(source);
        if (!live || !sources.Remove(source, out var st)) return;
        late.RemoveAll(l => l.Source == source);
        if (st.Music)
        {
            if (musicOwner != source) return;
            mixer!.ReleaseMusic(0.5);
            musicOn = false;
            musicOwner = null;
            return;
        }

        // A one-shot rings out across the screen change; a loop ends with its object, softly.
        if (st.Loop && mixer!.IsSounding(st.Voice))
        {
            mixer.Release(st.Voice, LoopRelease);
            if (!st.Releasing) journal.Write("stop", st.Clip, source.OwnerName, 0);
        }
    }

    /// <summary>A decoded recording: mono or interleaved stereo samples at their own rate, kept as
    /// the decoder gave them (16-bit <see cref="Pcm16"/>, outside the collected heap so a line let go
    /// gives its memory back, or <see cref="Samples"/> for other formats).</summary>
    internal sealed record Speech(float[]? Samples, NativeBuffer<short>? Pcm16, int Channels, int Rate)
    {
        public int Length => Samples?.Length ?? Pcm16!.Length;

        /// <summary>The mixer's voice that last said it and the one before (it may still be fading
        /// out): the samples stay while either sounds.</summary>
        public (int Last, int Before) Voices { get; set; } = (Mixer.None, Mixer.None);

        /// <summary>The samples as the mixer reads them (for checks).</summary>
        public float[] Floats()
        {
            if (Samples != null) return Samples;
            var pcm = Pcm16!.Span;
            var x = new float[pcm.Length];
            for (int i = 0; i < x.Length; i++) x[i] = pcm[i] * (1f / 32768);
            return x;
        }
    }

    /// <summary>True while the mixer may still read <paramref name="speech"/>.</summary>
    internal bool Sounding(Speech speech) => live && (mixer!.IsSounding(speech.Voices.Last) || mixer.IsSounding(speech.Voices.Before));

    private int speaking = Mixer.None;

    /// <summary>How far the music and the effects dip while a line is spoken (0.5 is 6 dB): enough
    /// for the words to stand out, not so much that a tap under them goes unheard.</summary>
    public float DuckDepth { get; set; } = 0.5f;

    /// <summary>The voice of the game (the baker's lines) for <paramref name="contentRoot"/>.</summary>
    public DesktopVoice Voice(string contentRoot) => voice = new DesktopVoice(this, contentRoot);

    private DesktopVoice? voice;

    /// <summary>Speaks a recording on the speech bus, stopping (softly) a line still being spoken.
    /// Music and effects dip under it for as long as it sounds.</summary>
    internal void Say(Speech speech, string line)
    {
        if (!live) return;
        Hush();
        mixer!.SetDuck(DuckDepth);
        float pitch = speech.Rate / (float)SoundBank.SampleRate;
        speaking = speech.Pcm16 != null
            ? mixer.Start(speech.Pcm16, speech.Channels, 1f, 0, pitch, Bus.Speech, loop: false, 0.005)
            : mixer.Start(speech.Samples!, speech.Channels, 1f, 0, pitch, Bus.Speech, loop: false, 0.005);
        speech.Voices = (speaking, speech.Voices.Last);
        journal.Write("start", "voice:" + line, "-", 1f, speech.Length / (double)speech.Channels / speech.Rate);
    }

    /// <summary>Stops the line being spoken, if any, over a few hundredths of a second.</summary>
    public void Hush()
    {
        if (!live || !mixer!.IsSounding(speaking)) return;
        mixer.Release(speaking, 0.06);
    }

    /// <summary>True while a line is being spoken.</summary>
    public bool Speaking => live && mixer!.IsSounding(speaking);

    private static float Volume(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    public void Dispose()
    {
        if (pump != null) journal.Note($"mixing: {pump.Blocks} blocks of {BlockFrames} frames, {pump.LateWakes} times both blocks were due at once");
        journal.Dispose();
        if (!live) return;
        live = false;
        // Everything fades out before the device closes, or the game would end on a cut: what the
        // lead holds plays out first, then the fade (the window is already gone by now).
        mixer!.SetBus(Bus.Music, 0);
        mixer.SetBus(Bus.Effects, 0);
        mixer.SetBus(Bus.Speech, 0);
        mixer.ReleaseMusic(0.05);
        Thread.Sleep(2 * BlockFrames * 1000 / SoundBank.SampleRate + 80);
        pump?.Dispose();
        tapFile?.Dispose();
        output?.Dispose();
        sources.Clear();
        Raylib.CloseAudioDevice();
    }
}
