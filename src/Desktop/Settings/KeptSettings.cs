using LittleBaker.Desktop.Hosting;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Settings;

/// <summary>A window run's kept settings: read at the start and attached for the corner. Runs that
/// play a script read and keep nothing, so a playthrough plays the same on every machine (a kept
/// sticky finger would change what its presses mean).</summary>
internal static class KeptSettings
{
    public static void Open(Engine engine, GameSettings settings, string path)
    {
        var file = new KeptSettingsFile(path, settings, line =>
        {
            engine.Log.Write(line);
            ConsoleReport.Line(line);
        });
        file.Load();
        ISettingsStore.Attach(engine, file);
    }
}
