namespace LittleBaker.Desktop.Sound;

/// <summary>The level a voice answers to: the grown-ups' two loudness settings, and speech, which
/// the other two make room for.</summary>
internal enum Bus
{
    Effects,
    Music,
    Speech,
}
