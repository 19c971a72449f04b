using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Hosting;

/// <summary>Tells the console of every handler error as it happens, so a failing run says why.</summary>
internal sealed class ConsoleReport : IEngineObserver
{
    public static void Line(string text) => Console.Error.WriteLine("LittleBaker: " + text);

    public void Error(string text) => Line("error: " + text);

    public bool HearsLog => false;

}
