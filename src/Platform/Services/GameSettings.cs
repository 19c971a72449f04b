using System.Runtime.CompilerServices;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Services;

/// <summary>
/// What a grown-up may change for the session: loudness, the child's helpers, the window. Every
/// engine has one (made with the defaults the first time it is asked for); a host that keeps the
/// parent's choices attaches its own. Each change is announced once through <see cref="Changed"/>
/// with the setting's property name, so the host can apply loudness and fullscreen as they change.
/// All of it lives on the engine's main thread.
/// </summary>
public sealed class GameSettings
{
    private static readonly ConditionalWeakTable<Engine, GameSettings> Attached = new();

    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private bool guideHand = true;
    private bool helpButton = true;
    private bool fullscreen;
    private bool stickyFinger;
    private bool voice = true;

    /// <summary>Heard after a setting has taken a new value; the argument is the property's name.</summary>
    public event Action<string>? Changed;

    /// <summary>Loudness of the background music, 0 to 1.</summary>
    public float MusicVolume { get => musicVolume; set => Set(ref musicVolume, Level(value)); }

    /// <summary>Loudness of every other sound, 0 to 1.</summary>
    public float EffectsVolume { get => effectsVolume; set => Set(ref effectsVolume, Level(value)); }

    /// <summary>The idle hand that shows what to do next.</summary>
    public bool GuideHand { get => guideHand; set => Set(ref guideHand, value); }

    /// <summary>The round help button on the working screens (the help key stays for grown-ups).</summary>
    public bool HelpButton { get => helpButton; set => Set(ref helpButton, value); }

    public bool Fullscreen { get => fullscreen; set => Set(ref fullscreen, value); }

    /// <summary>A press picks a thing up and the next press puts it down, for players who cannot
    /// hold a button while moving: keyboard, gamepad, some hands.</summary>
    public bool StickyFinger { get => stickyFinger; set => Set(ref stickyFinger, value); }

    /// <summary>The baker speaks.</summary>
    public bool Voice { get => voice; set => Set(ref voice, value); }

    /// <summary>Takes every value of <paramref name="other"/>, announcing each one that changes.</summary>
    public void CopyFrom(GameSettings other)
    {
        MusicVolume = other.MusicVolume;
        EffectsVolume = other.EffectsVolume;
        GuideHand = other.GuideHand;
        HelpButton = other.HelpButton;
        Fullscreen = other.Fullscreen;
        StickyFinger = other.StickyFinger;
        Voice = other.Voice;
    }

    public GameSettings Copy()
    {
        var c = new GameSettings();
        c.CopyFrom(this);
        return c;
    }

    public bool SameAs(GameSettings other) =>
        musicVolume == other.musicVolume && effectsVolume == other.effectsVolume && guideHand == other.guideHand
        && helpButton == other.helpButton && fullscreen == other.fullscreen && stickyFinger == other.stickyFinger
        && voice == other.voice;

    public static void Attach(Engine engine, GameSettings settings) => Attached.AddOrUpdate(engine, settings);

    /// <summary>The engine's settings; the defaults when none were attached.</summary>
    public static GameSettings For(Engine engine) => Attached.GetValue(engine, _ => new GameSettings());

    /// <summary>NaN would poison every sum it enters; it means silence.</summary>
    private static float Level(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private void Set<T>(ref T field, T value, [CallerMemberName] string name = "")
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke(name);
    }
}
