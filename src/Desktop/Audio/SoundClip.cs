namespace LittleBaker.Desktop.Audio;

/// <summary>
/// One rendered sound: mono samples in -1..1 at <paramref name="SampleRate"/> Hz. A loop
/// (<paramref name="Loops"/>) runs from its end into its start without a seam. The music carries
/// its sectioned <paramref name="Track"/> instead of samples; the host plays it under the effects.
/// </summary>
public sealed record SoundClip(string Name, float[] Samples, int SampleRate, bool IsMusic, bool Loops = false, MusicTrack? Track = null);
