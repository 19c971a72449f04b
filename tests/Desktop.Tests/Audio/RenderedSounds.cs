using LittleBaker.Desktop.Audio;

namespace LittleBaker.Desktop.Tests.Audio;

/// <summary>Every clip rendered once, shared by the tests that only read them.</summary>
public sealed class RenderedSounds
{
    public RenderedSounds()
    {
        var clips = new Dictionary<string, SoundClip>(StringComparer.Ordinal);
        foreach (string name in SoundBank.Names.Where(n => n != "music"))
        {
            clips[name] = SoundBank.Render(name);
        }

        Clips = clips;
    }

    public IReadOnlyDictionary<string, SoundClip> Clips { get; }
}
