using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Settings;

/// <summary>
/// The grown-ups' settings kept between runs, when the parent asks for that: one small JSON file,
/// <c>littlebaker/settings.json</c> in the user's config folder (XDG_CONFIG_HOME or ~/.config on
/// Linux, Application Support on macOS, AppData on Windows). It is written whole to a temporary file
/// beside it and renamed over it, so a crash mid-write leaves the old file or the new one, never half
/// of one. A file that is damaged, foreign or of another version is ignored with one line in the
/// event log, and the defaults stand; nothing here ever stops the game.
/// </summary>
public sealed class KeptSettingsFile : ISettingsStore
{
    public const string Format = "littlebaker-settings";
    public const int Version = 1;
    /// <summary>Bigger than any file we write, by far; a bigger one is not ours.</summary>
    private const int MaxBytes = 4096;

    private readonly GameSettings settings;
    private readonly Action<string> report;
    private bool keeping;

    /// <param name="path">The file (tests give their own).</param>
    /// <param name="report">Hears one line for each file ignored and each write that failed.</param>
    public KeptSettingsFile(string path, GameSettings settings, Action<string> report)
    {
        Path = path;
        this.settings = settings;
        this.report = report;
        settings.Changed += _ =>
        {
            if (keeping) Write();
        };
    }

    public string Path { get; }

    public string Where => Path;

    public bool Keeping
    {
        get => keeping;
        set
        {
            if (keeping == value) return;
            keeping = value;
            // A file that cannot be written is not kept: the corner's switch then says so.
            if (keeping) keeping = Write();
            else Remove();
        }
    }

    /// <summary>The default place: littlebaker/settings.json in the platform's config folder.</summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable);

    public static string DefaultPath(Func<string, string?> env)
    {
        string folder;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            folder = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "LittleBaker");
        else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            folder = System.IO.Path.Combine(Home(env), "Library", "Application Support", "LittleBaker");
        else
        {
            var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && System.IO.Path.IsPathRooted(c)
                ? c
                : System.IO.Path.Combine(Home(env), ".config");
            folder = System.IO.Path.Combine(config, "littlebaker");
        }
        return System.IO.Path.Combine(folder, "settings.json");
    }

    private static string Home(Func<string, string?> env) =>
        env("HOME") is { Length: > 0 } h && System.IO.Path.IsPathRooted(h) ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Reads the kept file into the settings, if there is one we can trust; a file read
    /// means the parent keeps the settings, so later changes are kept too.</summary>
    public void Load()
    {
        string text;
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) return;
            if (info.Length > MaxBytes)
            {
                report($"kept settings ignored (too big to be ours): {Path}");
                return;
            }
            text = File.ReadAllText(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"kept settings ignored (cannot read: {ex.Message}): {Path}");
            return;
        }
        if (Parse(text, out var why) is not { } read)
        {
            report($"kept settings ignored ({why}): {Path}");
            return;
        }
        settings.CopyFrom(read);
        keeping = true;
    }

    /// <summary>The settings a kept file holds, or null with the reason it is not taken. Every value
    /// must be there with its right type; a volume must lie between 0 and 1.</summary>
    public static GameSettings? Parse(string text, out string why)
    {
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = "not a settings file"; return null; }
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
            {
                why = "not a settings file of this game";
                return null;
            }
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version) || version != Version)
            {
                why = "another version";
                return null;
            }
            var s = new GameSettings();
            float? music = Level(root, "musicVolume"), effects = Level(root, "effectsVolume");
            bool? hand = Flag(root, "guideHand"), help = Flag(root, "helpButton"), full = Flag(root, "fullscreen"),
                sticky = Flag(root, "stickyFinger"), voice = Flag(root, "voice");
            if (music is not { } m || effects is not { } e || hand is not { } h || help is not { } hb || full is not { } fs
                || sticky is not { } st || voice is not { } vo)
            {
                why = "a value is missing or wrong";
                return null;
            }
            s.MusicVolume = m;
            s.EffectsVolume = e;
            s.GuideHand = h;
            s.HelpButton = hb;
            s.Fullscreen = fs;
            s.StickyFinger = st;
            s.Voice = vo;
            return s;
        }
        catch (JsonException)
        {
            why = "damaged";
            return null;
        }
    }

    private static float? Level(JsonElement root, string name) =>
        root.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetDouble(out var d)
        && d >= 0 && d <= 1 ? (float)d : null;

    private static bool? Flag(JsonElement root, string name) =>
        root.TryGetProperty(name, out var p) && p.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.GetBoolean() : null;

    public static string Serialize(GameSettings s)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteNumber("musicVolume", Math.Round(s.MusicVolume, 3));
            w.WriteNumber("effectsVolume", Math.Round(s.EffectsVolume, 3));
            w.WriteBoolean("guideHand", s.GuideHand);
            w.WriteBoolean("helpButton", s.HelpButton);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteBoolean("stickyFinger", s.StickyFinger);
            w.WriteBoolean("voice", s.Voice);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private bool Write()
    {
        var temp = Path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(Serialize(settings));
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"settings not kept (cannot write: {ex.Message}): {Path}");
            TryDelete(temp);
            return false;
        }
    }

    private void Remove()
    {
        try
        {
            if (File.Exists(Path)) File.Delete(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"kept settings not removed ({ex.Message}): {Path}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a leftover temporary file; the next write replaces it.
        }
    }
}
