using System.Collections.Concurrent;

namespace LittleBaker.Game.Frame;

/// <summary>Log lines that the scripts write again and again with the same text ("Trigger NAME",
/// "selected num3"), each made once: there are as many as the content has names and buttons, and a
/// tap or a drop would otherwise build its line anew.</summary>
public static class LogLines
{
    // Shared by every engine, the window's art survey on its workers included.
    private static readonly ConcurrentDictionary<(string Prefix, string Name), string> Named = new();
    private static readonly ConcurrentDictionary<(string Prefix, int Number), string> Numbered = new();

    // Names and numbers made at run time could be endless; past this many lines are made each time.
    private const int MostLines = 1024;

    /// <summary>"Trigger " and the name, as a drop target logs what entered it.</summary>
    public static string Trigger(string name) => Line("Trigger ", name);

    /// <summary><paramref name="prefix"/> followed by <paramref name="name"/>.</summary>
    public static string Line(string prefix, string name) =>
        Named.TryGetValue((prefix, name), out var line) ? line
        : Named.Count < MostLines ? Named.GetOrAdd((prefix, name), static k => k.Prefix + k.Name)
        : prefix + name;

    /// <summary><paramref name="prefix"/> followed by the number as the game writes it.</summary>
    public static string Line(string prefix, int number) =>
        Numbered.TryGetValue((prefix, number), out var line) ? line
        : Numbered.Count < MostLines ? Numbered.GetOrAdd((prefix, number), static k => k.Prefix + k.Number)
        : prefix + number;
}
