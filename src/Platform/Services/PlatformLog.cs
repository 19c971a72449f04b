using System.Collections;

namespace LittleBaker.Platform.Services;

/// <summary>The diagnostic lines of the game, kept exactly as written. Only the newest lines are
/// kept in memory so that long runs stay flat. A line that is a fixed start and a number changing
/// every frame is kept as the two and made into text only when something reads it.</summary>
public sealed class PlatformLog
{
    // A kept line: its text, or (with HasNumber) the start of its text and the number that ends it.
    private struct Entry
    {
        public string Text;
        public float Number;
        public bool HasNumber;
    }

    // The store is made at its full size, so no frame that logs grows it (grown by doubling it took
    // 64 KB and more in one frame), and in pieces small enough to stay off the large-object heap,
    // whose allocations bring full collections to a process that makes many engines.
    private const int PieceSize = 2048;

    private readonly Entry[][] pieces;
    private readonly LineView view;
    private int oldest;
    private int count;
    // Changes with every write and clear, so a reader of the lines knows they moved under it.
    private int version;

    public PlatformLog(int capacity = 20000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        pieces = new Entry[(capacity + PieceSize - 1) / PieceSize][];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = new Entry[Math.Min(PieceSize, capacity - i * PieceSize)];
        view = new LineView(this);
    }

    public int Capacity { get; }
    public long TotalWritten { get; private set; }

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => view;

    public event Action<string>? Written;

    /// <summary>A line written as its start and a number: the start and the number are told, so a
    /// listener that wants the text makes it with <see cref="Text(string, float)"/>.</summary>
    public event Action<string, float>? WrittenNumber;

    public void Write(string line)
    {
        ref var e = ref NewEntry();
        e.Text = line;
        e.HasNumber = false;
        Written?.Invoke(line);
    }

    /// <summary>The line <paramref name="start"/> followed by <paramref name="number"/> as
    /// <c>start + number</c> would write it, kept without making its text.</summary>
    public void Write(string start, float number)
    {
        ref var e = ref NewEntry();
        e.Text = start;
        e.Number = number;
        e.HasNumber = true;
        WrittenNumber?.Invoke(start, number);
    }

    /// <summary>The text of a line written as a start and a number.</summary>
    public static string Text(string start, float number)
    {
        Span<char> digits = stackalloc char[32];
        return number.TryFormat(digits, out int n) ? string.Concat(start.AsSpan(), digits[..n]) : start + number;
    }

    private ref Entry NewEntry()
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
        return ref pieces[slot / PieceSize][slot % PieceSize];
    }

    public bool Contains(string line)
    {
        for (int i = 0; i < count; i++)
            if (Is(ref EntryAt(i), line)) return true;
        return false;
    }

    public int Count(string line)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (Is(ref EntryAt(i), line)) n++;
        return n;
    }

    // Compared without making the line's text.
    private static bool Is(ref Entry e, string line)
    {
        if (!e.HasNumber) return e.Text == line;
        if (!line.StartsWith(e.Text, StringComparison.Ordinal)) return false;
        Span<char> digits = stackalloc char[32];
        return e.Number.TryFormat(digits, out int n)
            ? line.AsSpan(e.Text.Length).SequenceEqual(digits[..n])
            : line == Text(e.Text, e.Number);
    }

    public void Clear()
    {
        foreach (var p in pieces) Array.Clear(p);
        version++;
        oldest = 0;
        count = 0;
    }

    private int Next(int slot) => slot + 1 == Capacity ? 0 : slot + 1;

    private ref Entry EntryAt(int i)
    {
        int slot = (oldest + i) % Capacity;
        return ref pieces[slot / PieceSize][slot % PieceSize];
    }

    // The i-th line kept, oldest first; a line kept as a number is made into text once, when read.
    private string At(int i)
    {
        ref var e = ref EntryAt(i);
        if (e.HasNumber)
        {
            e.Text = Text(e.Text, e.Number);
            e.HasNumber = false;
        }
        return e.Text;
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
