namespace LittleBaker.Platform.Scene;

/// <summary>Builders of the screens, by index. A builder creates the screen's objects; the engine
/// runs their creation steps once the whole screen exists.</summary>
public sealed class ScreenRegistry
{
    private readonly Dictionary<int, Action<Engine>> builders = new();

    public void Register(int index, Action<Engine> build) => builders[index] = build;

    public bool Contains(int index) => builders.ContainsKey(index);

    public IEnumerable<int> Indexes => builders.Keys.OrderBy(k => k);

    internal Action<Engine>? Get(int index) => builders.TryGetValue(index, out var b) ? b : null;
}
