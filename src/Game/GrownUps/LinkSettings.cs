using System.Runtime.CompilerServices;
using System.Text.Json;
using LittleBaker.Platform.Content;

namespace LittleBaker.Game.GrownUps;

/// <summary>
/// The two outside addresses, from <c>content/links.json</c>: the game's page in an app store and the
/// maker's privacy page. Either may be empty, and both are until there is a real page to point at:
/// the rate buttons then show a thank-you card and the privacy button only the page inside the game.
/// An address, where one is set, must be https with a host; anything else stops the start with a
/// content error, as a bad screen file does.
/// </summary>
public sealed record LinkSettings(string? StorePage, string? PrivacyPage)
{
    public const string FileName = "links.json";

    public static readonly LinkSettings None = new(null, null);

    private static readonly ConditionalWeakTable<Engine, LinkSettings> Attached = new();

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static void Attach(Engine engine, LinkSettings links) => Attached.AddOrUpdate(engine, links);

    /// <summary>The engine's addresses; none when nothing was attached.</summary>
    public static LinkSettings For(Engine engine) => Attached.TryGetValue(engine, out var l) ? l : None;

    /// <summary>A secure web address with a host, nothing a shell or a browser could read twice.</summary>
    public static bool IsUsable(string? url) =>
        !string.IsNullOrEmpty(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host)
        && !url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));

    /// <summary>Reads <c>links.json</c> of the content folder; no file means no addresses.</summary>
    public static LinkSettings Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return None;
        var errors = new List<ContentError>();
        string? store = null, privacy = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentError(FileName, "$", "expected an object"));
            }
            else
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "storePage": store = Address(p, errors); break;
                        case "privacyPage": privacy = Address(p, errors); break;
                        default: errors.Add(new ContentError(FileName, "$." + p.Name, "unknown key (storePage, privacyPage)")); break;
                    }
                }
            }
        }
        catch (JsonException ex)
        {
            errors.Add(new ContentError(FileName, "$", $"malformed JSON at line {ex.LineNumber + 1}, column {ex.BytePositionInLine + 1}: {ex.Message}"));
        }
        if (errors.Count > 0) throw new ContentException(errors);
        return new LinkSettings(store, privacy);
    }

    private static string? Address(JsonProperty p, List<ContentError> errors)
    {
        if (p.Value.ValueKind != JsonValueKind.String)
        {
            errors.Add(new ContentError(FileName, "$." + p.Name, "expected a string (\"\" for none)"));
            return null;
        }
        var url = p.Value.GetString()!.Trim();
        if (url.Length == 0) return null;
        if (!IsUsable(url)) errors.Add(new ContentError(FileName, "$." + p.Name, $"not a secure web address (https://host/...): {url}"));
        return url;
    }
}
