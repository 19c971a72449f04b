using System.Collections.Concurrent;
using System.Diagnostics;
using LittleBaker.Desktop.Audio;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Services;
using Raylib_cs;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// Plays the engine's sounds through raylib. Clips are rendered from the sound bank once, on worker
/// threads, and become raylib sounds on the main thread as they arrive. One-shots play through
/// sound aliases so a clip can overlap itself; a source's own non-looping play has its own alias;
/// looping sources and the music go through <see cref="LoopMixer"/>. Without an audio device every
/// call is answered silently, as in a headless run.
/// </summary>
internal sealed unsafe class DesktopAudio : IAudio, IDisposable
{
    private const int AliasesPerClip = 6;
    private const double LateLimitSeconds = 0.5;

    private sealed class Clip
    {
        public required float[] Samples;
        public bool IsMusic;
        public Raylib_cs.Sound Sound;
        public readonly List<Raylib_cs.Sound> Aliases = new();
        public int NextAlias;
    }

    private sealed class SourceState
    {
        public Raylib_cs.Sound Alias;
        public string AliasClip = "";
        public LoopMixer.Voice? Loop;
        public string LoopClip = "";
        public long StartedAt;
        // The source's own volume, before the grown-ups' levels.
        public float Asked = 1f;
        public bool Music;
    }

    // Some rules ask for the same sound on every frame of a gesture (the spreading knife's chime).
    // Restarting a clip 60 times a second is a buzz; within this window a repeat lets it ring on.
    private const double RestartWindowSeconds = 0.25;

    private static bool JustStarted(SourceState st) =>
        st.StartedAt != 0 && Stopwatch.GetElapsedTime(st.StartedAt).TotalSeconds < RestartWindowSeconds;

    private readonly HeadlessAudio silent = new();
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<SoundClip> rendered = new();
    private readonly Dictionary<SoundSource, SourceState> sources = new();
    private readonly List<(SoundSource Source, string Clip, float Volume, long Asked)> late = new();
    private LoopMixer? mixer;
    private bool live;
    private bool muted;
    private float musicLevel = 1f;
    private float effectsLevel = 1f;

    /// <summary>The grown-ups' loudness of the music and of every other sound, 0 to 1; applied at once
    /// to what plays, and to everything played after.</summary>
    public void SetLevels(float music, float effects)
    {
        musicLevel = Volume(music);
        effectsLevel = Volume(effects);
        if (!live) return;
        foreach (var st in sources.Values)
        {
            if (st.Loop != null) mixer!.SetVolume(st.Loop, Level(st, st.Asked));
            if (st.AliasClip.Length > 0) Raylib.SetSoundVolume(st.Alias, Level(st, st.Asked));
        }
    }

    private float Level(SourceState st, float v) => Volume(v) * (st.Music ? musicLevel : effectsLevel);

    /// <summary>Opens the audio device and starts rendering every clip. Returns null when sound is
    /// on, else the reason it is off (the host logs that one line).</summary>
    public string? Open(bool startMuted)
    {
        muted = startMuted;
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
        mixer = new LoopMixer(SoundBank.SampleRate);
        // The music is the longest to render; start it first.
        var names = SoundBank.Names.OrderBy(n => n == "music" ? 0 : 1).ToArray();
        foreach (var name in names)
            ThreadPool.QueueUserWorkItem(n => rendered.Enqueue(SoundBank.Render(n)), name, preferLocal: false);
        return null;
    }

    public bool IsLive => live;

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            if (live) Raylib.SetMasterVolume(muted ? 0 : 1);
        }
    }

    /// <summary>Main thread, once a frame: takes in rendered clips and plays what waited for them.</summary>
    public void Update()
    {
        if (!live) return;
        bool arrived = false;
        while (rendered.TryDequeue(out var c))
        {
            var clip = new Clip { Samples = c.Samples, IsMusic = c.IsMusic };
            if (!c.IsMusic) clip.Sound = ToSound(c.Samples, c.SampleRate);
            clips[c.Name] = clip;
            arrived = true;
        }
        if (!arrived) return;
        foreach (var (source, state) in sources)
            if (state.Loop is { Samples: null } v && clips.TryGetValue(state.LoopClip, out var clip))
                mixer!.Supply(v, clip.Samples);
        for (int i = late.Count - 1; i >= 0; i--)
        {
            var (source, name, volume, asked) = late[i];
            if (Stopwatch.GetElapsedTime(asked).TotalSeconds > LateLimitSeconds) { late.RemoveAt(i); continue; }
            if (!clips.ContainsKey(name)) continue;
            late.RemoveAt(i);
            PlayOneShot(source, name, volume);
        }
    }

    private static Raylib_cs.Sound ToSound(float[] samples, int rate)
    {
        fixed (float* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)rate, SampleSize = 32, Channels = 1, Data = p };
            // raylib converts and copies the samples into the sound.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private SourceState StateOf(SoundSource s)
    {
        if (!sources.TryGetValue(s, out var st)) sources[s] = st = new SourceState();
        return st;
    }

    public void Play(SoundSource source)
    {
        silent.Play(source);
        if (!live || string.IsNullOrEmpty(source.Clip)) return;
        var st = StateOf(source);
        clips.TryGetValue(source.Clip, out var clip);
        bool loops = source.Loop || clip?.IsMusic == true || source.Clip == "music";
        st.Asked = source.Volume;
        st.Music = clip?.IsMusic == true || source.Clip == "music";
        if (loops)
        {
            if (st.LoopClip == source.Clip && st.Loop != null && JustStarted(st)) return;
            StopOwn(st);
            st.StartedAt = Stopwatch.GetTimestamp();
            st.LoopClip = source.Clip;
            st.Loop = mixer!.Start(clip?.Samples, Level(st, source.Volume));
            return;
        }
        if (clip == null) return;
        if (st.AliasClip != source.Clip)
        {
            StopOwn(st);
            st.Alias = Raylib.LoadSoundAlias(clip.Sound);
            st.AliasClip = source.Clip;
        }
        else
        {
            StopLoop(st);
            if (JustStarted(st) && Raylib.IsSoundPlaying(st.Alias))
            {
                Raylib.SetSoundVolume(st.Alias, Level(st, source.Volume));
                return;
            }
        }
        Raylib.SetSoundVolume(st.Alias, Level(st, source.Volume));
        Raylib.PlaySound(st.Alias);
        st.StartedAt = Stopwatch.GetTimestamp();
    }

    public void PlayOneShot(SoundSource source, string clipName, float volume)
    {
        silent.PlayOneShot(source, clipName, volume);
        if (!live) return;
        if (!clips.TryGetValue(clipName, out var clip))
        {
            if (SoundBank.Exists(clipName)) late.Add((source, clipName, volume, Stopwatch.GetTimestamp()));
            return;
        }
        if (clip.IsMusic) return;
        Raylib_cs.Sound alias = default;
        bool found = false;
        foreach (var a in clip.Aliases)
        {
            if (!Raylib.IsSoundPlaying(a)) { alias = a; found = true; break; }
        }
        if (!found)
        {
            if (clip.Aliases.Count < AliasesPerClip)
            {
                alias = Raylib.LoadSoundAlias(clip.Sound);
                clip.Aliases.Add(alias);
            }
            else
            {
                alias = clip.Aliases[clip.NextAlias];
                clip.NextAlias = (clip.NextAlias + 1) % clip.Aliases.Count;
            }
        }
        Raylib.SetSoundVolume(alias, Volume(source.Volume * volume) * effectsLevel);
        Raylib.PlaySound(alias);
    }

    public void Stop(SoundSource source)
    {
        silent.Stop(source);
        if (live && sources.TryGetValue(source, out var st)) StopOwn(st);
    }

    public void SetVolume(SoundSource source, float volume)
    {
        silent.SetVolume(source, volume);
        if (!live || !sources.TryGetValue(source, out var st)) return;
        st.Asked = volume;
        if (st.Loop != null) mixer!.SetVolume(st.Loop, Level(st, volume));
        if (st.AliasClip.Length > 0) Raylib.SetSoundVolume(st.Alias, Level(st, volume));
    }

    public bool IsPlaying(SoundSource source)
    {
        if (!live) return silent.IsPlaying(source);
        if (!sources.TryGetValue(source, out var st)) return false;
        if (st.Loop != null) return true;
        return st.AliasClip.Length > 0 && Raylib.IsSoundPlaying(st.Alias);
    }

    public void Release(SoundSource source)
    {
        silent.Release(source);
        if (!live || !sources.Remove(source, out var st)) return;
        StopOwn(st);
        late.RemoveAll(l => l.Source == source);
    }

    private void StopLoop(SourceState st)
    {
        if (st.Loop == null) return;
        mixer!.Stop(st.Loop);
        st.Loop = null;
        st.LoopClip = "";
    }

    private void StopOwn(SourceState st)
    {
        StopLoop(st);
        if (st.AliasClip.Length == 0) return;
        Raylib.StopSound(st.Alias);
        Raylib.UnloadSoundAlias(st.Alias);
        st.AliasClip = "";
    }

    private static float Volume(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    public void Dispose()
    {
        if (!live) return;
        live = false;
        foreach (var st in sources.Values) StopOwn(st);
        sources.Clear();
        mixer?.Dispose();
        foreach (var c in clips.Values)
        {
            if (c.IsMusic) continue;
            foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Sound);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
