namespace LittleBaker.Desktop.Audio;

/// <summary>
/// One rendered sound: mono samples in -1..1 at <paramref name="SampleRate"/> Hz. Music clips loop
/// end-to-start; the host plays them under the effects.
/// </summary>
public sealed record SoundClip(string Name, float[] Samples, int SampleRate, bool IsMusic);
