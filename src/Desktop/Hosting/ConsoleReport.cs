using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Hosting;

/// <summary>Tells the console of every handler error as it happens, so a failing run says why.</summary>
internal sealed class ConsoleReport : IEngineObserver
{
    public static void Line(string text) => Console.Error.WriteLine("LittleBaker: " + text);

    public void Error(string text) => Line("error: " + text);

    public void ScreenLoaded(int index) { }
    public void Logged(string line) { }
    public void Sound(SceneObject owner, SoundAction action, float volume) { }
    public void TextChanged(SceneObject owner, string value) { }
    public void Advert(string call) { }
    public void Link(string url) { }
    public void Quit() { }
}
