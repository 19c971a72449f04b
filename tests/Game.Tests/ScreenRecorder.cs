using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests;

/// <summary>What a screen did that only the engine's observer hears: sounds by object name (with
/// the last volume set), text changes, screen loads and handler errors.</summary>
public sealed class ScreenRecorder(Engine? engine = null) : IEngineObserver
{
    private double Now => engine?.Time ?? 0;

    public readonly List<(double At, string Owner, string Value)> Texts = new();
    /// <summary>Plays and one-shots, in order.</summary>
    public readonly List<(double At, string Owner)> Sounds = new();
    private readonly Dictionary<string, int> plays = new();
    public readonly Dictionary<string, float> Volumes = new();
    public readonly List<(double At, int Screen)> Loads = new();
    public readonly List<string> Errors = new();

    /// <summary>How often the object's own sound was started (one-shots not counted).</summary>
    public int Plays(string owner) => plays.GetValueOrDefault(owner);

    /// <summary>How often anything was heard from the object: plays and one-shots.</summary>
    public int Heard(string owner) => Sounds.Count(s => s.Owner == owner);

    public int ScreenLoads(int index) => Loads.Count(l => l.Screen == index);

    public void Sound(SceneObject owner, SoundAction action, float volume)
    {
        if (action == SoundAction.Play) plays[owner.Name] = Plays(owner.Name) + 1;
        if (action is SoundAction.Play or SoundAction.OneShot) Sounds.Add((Now, owner.Name));
        if (action == SoundAction.Volume) Volumes[owner.Name] = volume;
    }

    public void TextChanged(SceneObject owner, string value) => Texts.Add((Now, owner.Name, value));
    public void ScreenLoaded(int index) => Loads.Add((Now, index));
    public void Error(string text) => Errors.Add(text);
}
