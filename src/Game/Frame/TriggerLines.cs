using System.Collections.Concurrent;

namespace LittleBaker.Game.Frame;

/// <summary>The "Trigger NAME" log lines of the drop targets, each made once per name: there are as
/// many as the content has objects, and a drop would otherwise build two strings.</summary>
public static class TriggerLines
{
    // Shared by every engine, the window's art survey on its workers included.
    private static readonly ConcurrentDictionary<string, string> Lines = new(StringComparer.Ordinal);

    // Names made at run time could be endless; past this many the lines are made each time.
    private const int MostNames = 1024;

    public static string For(string name) =>
        Lines.TryGetValue(name, out var line) ? line
        : Lines.Count < MostNames ? Lines.GetOrAdd(name, static n => "Trigger " + n)
        : "Trigger " + name;
}
