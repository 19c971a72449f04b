using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Services;

/// <summary>What the host hears of the engine, for its event log. Every kind of event is heard
/// by nothing unless a listener says otherwise, so each listener writes only what it listens to.</summary>
public interface IEngineObserver
{
    void ScreenLoaded(int index) { }
    void Logged(string line) { }
    /// <summary>Whether the observer is told of log lines at all: a line the game keeps as a number
    /// is made into text only for one that is.</summary>
    bool HearsLog => true;
    void Sound(SceneObject owner, SoundAction action, float volume) { }
    void TextChanged(SceneObject owner, string value) { }
    void Advert(string call) { }
    void Link(string url) { }
    void Quit() { }
    void Error(string text) { }
    /// <summary>The baker has begun to say the line named <paramref name="line"/>.</summary>
    void Voice(string line) { }
}
