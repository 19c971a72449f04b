using System.Globalization;
using System.Text.Json;
using LittleBaker.Platform.Content;

namespace LittleBaker.Game.Voice;

/// <summary>
/// What the baker can say (content/voice/lines.json): the lines by name, which line prompts which
/// step (a screen and the object the step uses; a name ending in <c>*</c> takes every object that
/// begins so), the cheers for a small success and for a finished screen, the finale's praise by
/// cake, and the intro's greeting. The length of each recording comes from lengths.json, which the
/// rendering script writes beside the recordings.
/// </summary>
public sealed class VoiceLines
{
    private readonly Dictionary<(int Screen, string Object), string> prompts = new();
    private readonly List<(int Screen, string Prefix, string Line)> wildcards = new();
    private readonly Dictionary<string, float> lengths = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> finale = new();

    /// <summary>The screen that greets (the intro) and the one that praises the cake (the finale).</summary>
    public const int IntroScreen = 1, FinaleScreen = 10;

    public IReadOnlyDictionary<string, string> Lines { get; private set; } = new Dictionary<string, string>();
    public IReadOnlyList<string> Cheers { get; private set; } = [];
    public IReadOnlyList<string> BigCheers { get; private set; } = [];
    public string? Intro { get; private set; }

    /// <summary>The line that asks for the step on <paramref name="obj"/>, or null.</summary>
    public string? PromptFor(int screen, string obj)
    {
        if (prompts.TryGetValue((screen, obj), out var line)) return line;
        foreach (var (s, prefix, l) in wildcards)
            if (s == screen && obj.StartsWith(prefix, StringComparison.Ordinal)) return l;
        return null;
    }

    public string? FinaleFor(int cake) => finale.TryGetValue(cake, out var line) ? line : null;

    /// <summary>Every line <paramref name="screen"/> may say but the cheers: its prompts and its
    /// greeting or praise.</summary>
    public IEnumerable<string> SaidOn(int screen)
    {
        var said = new HashSet<string>(StringComparer.Ordinal);
        foreach (var ((s, _), line) in prompts)
            if (s == screen) said.Add(line);
        foreach (var (s, _, line) in wildcards)
            if (s == screen) said.Add(line);
        if (screen == IntroScreen && Intro != null) said.Add(Intro);
        if (screen == FinaleScreen) said.UnionWith(finale.Values);
        return said;
    }

    /// <summary>Seconds the recording of <paramref name="line"/> lasts.</summary>
    public float LengthOf(string line) => lengths.TryGetValue(line, out var s) ? s : 0f;

    /// <summary>Reads the voice folder of <paramref name="contentRoot"/>.</summary>
    /// <exception cref="ContentException">A file is missing or malformed, or names a line that does not exist.</exception>
    public static VoiceLines Load(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "voice");
        var linesPath = Path.Combine(folder, "lines.json");
        var lengthsPath = Path.Combine(folder, "lengths.json");
        var errors = new List<ContentError>();
        var v = new VoiceLines();
        try
        {
            using (var doc = JsonDocument.Parse(File.ReadAllText(linesPath)))
                v.Read(doc.RootElement, linesPath, errors);
            using (var doc = JsonDocument.Parse(File.ReadAllText(lengthsPath)))
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.GetSingle() is var s && float.IsFinite(s) && s > 0 && s < 30)
                        v.lengths[p.Name] = s;
                    else
                        errors.Add(new ContentError(lengthsPath, "$." + p.Name, "a length must be a number of seconds above 0 and below 30"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException or OverflowException)
        {
            errors.Add(new ContentError(ex is JsonException ? (v.Lines.Count == 0 ? linesPath : lengthsPath) : folder, "$", ex.Message));
        }
        if (errors.Count == 0)
            foreach (var line in v.Lines.Keys)
            {
                if (!v.lengths.ContainsKey(line))
                    errors.Add(new ContentError(lengthsPath, "$", $"no length for the line '{line}'; render it with tools/render-voice.sh"));
                if (!File.Exists(Path.Combine(folder, line + ".ogg")))
                    errors.Add(new ContentError(Path.Combine(folder, line + ".ogg"), "$", "the recording is missing; render it with tools/render-voice.sh"));
            }
        if (errors.Count > 0) throw new ContentException(errors);
        return v;
    }

    private void Read(JsonElement root, string file, List<ContentError> errors)
    {
        var lines = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.GetProperty("lines").EnumerateObject())
            lines[p.Name] = p.Value.GetString() ?? "";
        Lines = lines;

        string Known(JsonElement e, string path)
        {
            var name = e.GetString() ?? "";
            if (!lines.ContainsKey(name)) errors.Add(new ContentError(file, path, $"no line named '{name}'"));
            return name;
        }

        int i = 0;
        foreach (var p in root.GetProperty("prompts").EnumerateArray())
        {
            var path = $"$.prompts[{i++}]";
            int screen = p.GetProperty("screen").GetInt32();
            var obj = p.GetProperty("object").GetString() ?? "";
            var line = Known(p.GetProperty("line"), path + ".line");
            if (obj.EndsWith('*')) wildcards.Add((screen, obj[..^1], line));
            else if (!prompts.TryAdd((screen, obj), line)) errors.Add(new ContentError(file, path, $"screen {screen} already has a prompt for '{obj}'"));
        }
        Cheers = root.GetProperty("cheers").EnumerateArray().Select((e, k) => Known(e, $"$.cheers[{k}]")).ToList();
        BigCheers = root.GetProperty("bigCheers").EnumerateArray().Select((e, k) => Known(e, $"$.bigCheers[{k}]")).ToList();
        // Two of each at least, so a cheer need never repeat straight after itself.
        if (Cheers.Count < 2 || BigCheers.Count < 2) errors.Add(new ContentError(file, "$", "cheers and bigCheers need two lines each at least"));
        foreach (var p in root.GetProperty("finale").EnumerateObject())
            finale[int.Parse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture)] = Known(p.Value, "$.finale." + p.Name);
        Intro = Known(root.GetProperty("intro"), "$.intro");
    }
}
