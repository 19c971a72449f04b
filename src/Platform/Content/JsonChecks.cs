using System.Text.Json;

namespace LittleBaker.Platform.Content;

/// <summary>What the JSON reader lets through or words badly.</summary>
internal static class JsonChecks
{
    /// <summary>The reader's reason without its own, 0-based, position and path (the error gives
    /// the 1-based place once).</summary>
    public static string Reason(JsonException ex)
    {
        var m = ex.Message;
        foreach (var tail in new[] { " LineNumber:", " Path:" })
        {
            int cut = m.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0) m = m[..cut];
        }
        return m.TrimEnd(' ', '|', '.') + ".";
    }

    /// <summary>Every key given twice in one object: the reader keeps one of them silently.</summary>
    public static void DuplicateKeys(JsonElement e, string at, Action<string, string> error)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    var here = $"{at}.{p.Name}";
                    if (!seen.Add(p.Name)) error(here, $"the key \"{p.Name}\" is given twice");
                    DuplicateKeys(p.Value, here, error);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) DuplicateKeys(item, $"{at}[{i++}]", error);
                break;
        }
    }
}
