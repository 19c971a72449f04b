using System.Reflection;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Content;

/// <summary>What a screen file may name: behaviour types, art and sound clips.</summary>
public sealed class ContentCatalog
{
    private readonly Dictionary<string, Type> behaviours = new(StringComparer.Ordinal);

    public ContentCatalog(IEnumerable<Assembly> behaviourAssemblies)
    {
        foreach (var asm in behaviourAssemblies)
        foreach (var t in asm.GetTypes())
        {
            if (t.IsAbstract || !typeof(Behaviour).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            if (behaviours.TryGetValue(t.Name, out var other) && other != t)
                throw new InvalidOperationException($"Two behaviour types are named {t.Name}: {other.FullName} and {t.FullName}.");
            behaviours[t.Name] = t;
        }
    }

    /// <summary>Null accepts every art name.</summary>
    public Func<string, bool>? ArtExists { get; init; }

    /// <summary>Why an art name cannot be used (null when it can); asked before <see cref="ArtExists"/>.</summary>
    public Func<string, string?>? ArtProblem { get; init; }

    /// <summary>Null accepts every clip name.</summary>
    public Func<string, bool>? ClipExists { get; init; }

    public Type? BehaviourType(string name) => behaviours.TryGetValue(name, out var t) ? t : null;
}
