namespace LittleBaker.Desktop.Audio;

/// <summary>
/// A piece in sections: phrases of whole bars, each rendered once as interleaved stereo with what
/// rings past its last bar kept after it (<see cref="TailFrames"/>), and per section the phrases it
/// plays in order, round and round. The mixer walks it bar by bar.
/// </summary>
/// <remarks>
/// Phrases may be rendered while it plays and let go again (<see cref="MusicKeeper"/>): the mixer
/// holds what it reads through <see cref="Take"/> and <see cref="Let"/>, and a phrase dropped from
/// its slot is freed only once no hold is left on it.
/// </remarks>
public sealed class MusicTrack
{
    /// <summary>Frames a second of the phrases (the mixer resamples to its own rate).</summary>
    public required int Rate { get; init; }

    public required int BarFrames { get; init; }

    /// <summary>What each phrase holds past its bars: the ring of its last notes.</summary>
    public required int TailFrames { get; init; }

    /// <summary>Each a whole number of bars plus <see cref="TailFrames"/>; null until rendered (or
    /// once let go).</summary>
    public required MusicPhrase[] Phrases { get; init; }

    /// <summary>Per section, the phrase numbers it plays in order before it starts over.</summary>
    public required int[][] Sections { get; init; }

    /// <summary>The section the mixer is playing, for the keeper to keep.</summary>
    public int Heard;

    /// <summary>Bars of each phrase, known before it is rendered.</summary>
    public int[]? Bars { get; init; }

    /// <summary>Each phrase's 16-bit step (as a power of two) once it has been rendered, 0 before:
    /// rendered again, it is packed with it as it is made.</summary>
    internal int[] Shifts { get; init; } = [];

    private readonly List<MusicPhrase> dropped = new();

    public int BarsOf(int phrase) => Bars?[phrase] ?? (Phrases[phrase].Frames - TailFrames) / BarFrames;

    /// <summary>Seconds of music a section plays before it repeats.</summary>
    public double SectionSeconds(int section)
    {
        long frames = 0;
        foreach (int p in Sections[section]) frames += (long)BarsOf(p) * BarFrames;
        return frames / (double)Rate;
    }

    /// <summary>Mixer: the phrase in slot <paramref name="index"/>, held until <see cref="Let"/>; null
    /// if it is not rendered.</summary>
    public MusicPhrase? Take(int index)
    {
        var p = Volatile.Read(ref Phrases[index]);
        if (p == null) return null;
        Interlocked.Increment(ref p.Users);
        // Dropped between the read and the hold: the keeper may not have seen the hold, so it is
        // not used.
        if (Volatile.Read(ref Phrases[index]) == p) return p;
        Interlocked.Decrement(ref p.Users);
        return null;
    }

    /// <summary>Mixer: gives up a hold taken by <see cref="Take"/>.</summary>
    public static void Let(MusicPhrase? p)
    {
        if (p != null) Interlocked.Decrement(ref p.Users);
    }

    /// <summary>Keeper: empties slot <paramref name="index"/>; its phrase is freed by
    /// <see cref="FreeDropped"/> once the mixer lets it go.</summary>
    public void Drop(int index)
    {
        var p = Interlocked.Exchange(ref Phrases[index], null!);
        if (p != null) dropped.Add(p);
    }

    /// <summary>Keeper: frees the dropped phrases nothing holds. Returns how many are still held.</summary>
    public int FreeDropped()
    {
        dropped.RemoveAll(p =>
        {
            if (Volatile.Read(ref p.Users) != 0) return false;
            p.Dispose();
            return true;
        });
        return dropped.Count;
    }
}
