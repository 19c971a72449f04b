using System.Collections;

namespace LittleBaker.Platform.Services;

/// <summary>The diagnostic lines of the game, kept exactly as written. Only the newest lines are
/// kept in memory so that long runs stay flat.</summary>
public sealed class PlatformLog
{
    // The store is made at its full size, so no frame that logs grows it (grown by doubling it took
    // 64 KB and more in one frame), and in pieces small enough to stay off the large-object heap,
    // whose allocations bring full collections to a process that makes many engines.
    private const int PieceSize = 2048;

    private readonly string[][] pieces;
    private readonly LineView view;
    private int oldest;
    private int count;
    // Changes with every write and clear, so a reader of the lines knows they moved under it.
    private int version;

    public PlatformLog(int capacity = 20000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        pieces = new string[(capacity + PieceSize - 1) / PieceSize][];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = new string[Math.Min(PieceSize, capacity - i * PieceSize)];
        view = new LineView(this);
    }

    public int Capacity { get; }
    public long TotalWritten { get; private set; }

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => view;

    public event Action<string>? Written;

    public void Write(string line)
    {
        TotalWritten++;
        version++;
        int slot;
        if (count == Capacity)
        {
            slot = oldest;
            oldest = Next(oldest);
        }
        else
        {
            slot = (oldest + count) % Capacity;
            count++;
        }
        pieces[slot / PieceSize][slot % PieceSize] = line;
        Written?.Invoke(line);
    }

    public bool Contains(string line)
    {
        for (int i = 0; i < count; i++)
            if (At(i) == line) return true;
        return false;
    }

    public int Count(string line)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (At(i) == line) n++;
        return n;
    }

    public void Clear()
    {
        foreach (var p in pieces) Array.Clear(p);
        version++;
        oldest = 0;
        count = 0;
    }

    private int Next(int slot) => slot + 1 == Capacity ? 0 : slot + 1;

    // The i-th line kept, oldest first.
    private string At(int i)
    {
        int slot = (oldest + i) % Capacity;
        return pieces[slot / PieceSize][slot % PieceSize];
    }

    private sealed class LineView(PlatformLog log) : IReadOnlyCollection<string>
    {
        public int Count => log.count;

        public IEnumerator<string> GetEnumerator()
        {
            int version = log.version;
            for (int i = 0; i < log.count; i++)
            {
                if (log.version != version) throw new InvalidOperationException("The log changed while its lines were read.");
                yield return log.At(i);
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
