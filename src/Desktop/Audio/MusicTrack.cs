namespace LittleBaker.Desktop.Audio;

/// <summary>
/// A piece in sections: phrases of whole bars, each rendered once as interleaved stereo with what
/// rings past its last bar kept after it (<see cref="TailFrames"/>), and per section the phrases it
/// plays in order, round and round. The mixer walks it bar by bar.
/// </summary>
public sealed class MusicTrack
{
    /// <summary>Frames a second of the phrases (the mixer resamples to its own rate).</summary>
    public required int Rate { get; init; }

    public required int BarFrames { get; init; }

    /// <summary>What each phrase holds past its bars: the ring of its last notes.</summary>
    public required int TailFrames { get; init; }

    /// <summary>Each a whole number of bars plus <see cref="TailFrames"/>; null until rendered.</summary>
    public required MusicPhrase[] Phrases { get; init; }

    /// <summary>Per section, the phrase numbers it plays in order before it starts over.</summary>
    public required int[][] Sections { get; init; }

    public int BarsOf(int phrase) => (Phrases[phrase].Frames - TailFrames) / BarFrames;

    /// <summary>Seconds of music a section plays before it repeats.</summary>
    public double SectionSeconds(int section)
    {
        long frames = 0;
        foreach (int p in Sections[section]) frames += (long)BarsOf(p) * BarFrames;
        return frames / (double)Rate;
    }
}
