using LittleBaker.Platform.Parts;

namespace LittleBaker.Platform.Services;

public enum SoundAction { Play, OneShot, Stop, Volume }

/// <summary>Where sound sources send their calls. The desktop host plays them; headless runs record.</summary>
public interface IAudio
{
    void Play(SoundSource source);
    void PlayOneShot(SoundSource source, string clip, float volume);
    void Stop(SoundSource source);
    void SetVolume(SoundSource source, float volume);
    bool IsPlaying(SoundSource source);
    /// <summary>The source's object has ended: stop what it plays.</summary>
    void Release(SoundSource source);
}
