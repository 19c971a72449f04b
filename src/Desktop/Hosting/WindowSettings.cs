using LittleBaker.Desktop.Sound;
using LittleBaker.Platform.Services;
using Raylib_cs;

namespace LittleBaker.Desktop.Hosting;

/// <summary>Carries the grown-ups' settings to the window and the speakers as they change, and
/// turns the fullscreen keys into a change of the setting, so the corner and the keys agree.</summary>
internal sealed class WindowSettings
{
    private readonly GameSettings settings;
    private readonly DesktopAudio audio;

    public WindowSettings(GameSettings settings, DesktopAudio audio)
    {
        this.settings = settings;
        this.audio = audio;
        settings.Changed += Apply;
        audio.SetLevels(settings.MusicVolume, settings.EffectsVolume);
        ApplyFullscreen();
    }

    /// <summary>F11 or Alt+Enter.</summary>
    public void ToggleFullscreen() => settings.Fullscreen = !settings.Fullscreen;

    private void Apply(string name)
    {
        switch (name)
        {
            case nameof(GameSettings.MusicVolume):
            case nameof(GameSettings.EffectsVolume):
                audio.SetLevels(settings.MusicVolume, settings.EffectsVolume);
                break;
            case nameof(GameSettings.Fullscreen):
                ApplyFullscreen();
                break;
        }
    }

    private void ApplyFullscreen()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != settings.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
    }
}
