namespace LittleBaker.Desktop.Audio;

/// <summary>Which output of a <see cref="Svf"/> a noise layer takes.</summary>
internal enum Pass
{
    Low,
    Band,
    High,
}
