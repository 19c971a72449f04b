namespace LittleBaker.Desktop.Tests.Timings;

/// <summary>Compares an event log with its recording, line by line, after dropping the lines that
/// <see cref="AddedLogKinds"/> lets in on either side.</summary>
public static class LogDiff
{
    public static bool IsAdded(string line, IReadOnlyList<string> added)
    {
        // "<seconds> <kind> <detail>": match on what follows the time.
        var space = line.IndexOf(' ');
        if (space < 0) return false;
        var rest = line.AsSpan(space + 1);
        foreach (var entry in added)
        {
            if (rest.StartsWith(entry, StringComparison.Ordinal) &&
                (rest.Length == entry.Length || rest[entry.Length] == ' '))
                return true;
        }
        return false;
    }

    /// <summary>Null when the logs agree, else where they first part, with the lines around it.</summary>
    public static string? FirstDifference(IReadOnlyList<string> recorded, IReadOnlyList<string> actual, IReadOnlyList<string> added)
    {
        var want = recorded.Where(l => l.Length > 0 && !IsAdded(l, added)).ToList();
        var got = actual.Where(l => l.Length > 0 && !IsAdded(l, added)).ToList();
        int n = Math.Min(want.Count, got.Count);
        int i = 0;
        while (i < n && want[i] == got[i]) i++;
        if (i == want.Count && i == got.Count) return null;
        string Around(List<string> lines) =>
            string.Join("\n", lines.Skip(Math.Max(0, i - 2)).Take(5).Select((l, k) => "    " + l));
        return $"event {i + 1} differs (recorded {want.Count} events, got {got.Count}):\n" +
               $"  recorded: {(i < want.Count ? want[i] : "(end)")}\n" +
               $"  got:      {(i < got.Count ? got[i] : "(end)")}\n" +
               $"  recorded around it:\n{Around(want)}\n  got around it:\n{Around(got)}";
    }
}
