using LittleBaker.Platform.Parts;

namespace LittleBaker.Platform.Services;

/// <summary>Silent audio: a looping play counts as playing until stopped; a single play as a
/// moment. Every call is counted so tests can read what was played.</summary>
public sealed class HeadlessAudio : IAudio
{
    private readonly HashSet<SoundSource> looping = new();

    public int Calls { get; private set; }

    public void Play(SoundSource source)
    {
        Calls++;
        if (source.Loop) looping.Add(source);
    }

    public void PlayOneShot(SoundSource source, string clip, float volume) => Calls++;

    public void Stop(SoundSource source)
    {
        Calls++;
        looping.Remove(source);
    }

    public void SetVolume(SoundSource source, float volume) => Calls++;

    public bool IsPlaying(SoundSource source) => looping.Contains(source);

    public void Release(SoundSource source) => looping.Remove(source);
}
