using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Services;

/// <summary>What the host hears of the engine, for its event log. Every kind of event is heard
/// by nothing unless a listener says otherwise, so each listener writes only what it listens to.</summary>
public interface IEngineObserver
{
    void ScreenLoaded(int index) { }
    void Logged(string line) { }
    void Sound(SceneObject owner, SoundAction action, float volume) { }
    void TextChanged(SceneObject owner, string value) { }
    void Advert(string call) { }
    void Link(string url) { }
    void Quit() { }
    void Error(string text) { }
    /// <summary>The baker has begun to say the line named <paramref name="line"/>.</summary>
    void Voice(string line) { }
}
