namespace LittleBaker.Platform.Services;

/// <summary>The diagnostic lines of the game, kept exactly as written. Only the newest lines are
/// kept in memory so that long runs stay flat.</summary>
public sealed class PlatformLog
{
    private readonly Queue<string> lines;

    // The store is made at its full size: grown by doubling, it would take a frame that logs
    // 64 KB and more on the way.
    public PlatformLog(int capacity = 20000)
    {
        Capacity = capacity;
        lines = new Queue<string>(capacity);
    }

    public int Capacity { get; }
    public long TotalWritten { get; private set; }
    public IReadOnlyCollection<string> Lines => lines;

    public event Action<string>? Written;

    public void Write(string line)
    {
        TotalWritten++;
        if (lines.Count == Capacity) lines.Dequeue();
        lines.Enqueue(line);
        Written?.Invoke(line);
    }

    public bool Contains(string line)
    {
        foreach (var l in lines)
            if (l == line) return true;
        return false;
    }

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in lines)
            if (l == line) n++;
        return n;
    }

    public void Clear() => lines.Clear();
}
