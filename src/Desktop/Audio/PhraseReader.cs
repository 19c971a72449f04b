namespace LittleBaker.Desktop.Audio;

/// <summary>
/// The mixer's window on one packed phrase: two blocks unpacked at a time, moved on a block as the
/// reading passes into the second, so a phrase played from start to end is unpacked once. Made
/// ahead and reused (nothing on the mixing side allocates); it reads only a phrase the mixer holds.
/// </summary>
internal sealed class PhraseReader
{
    private const int Block = MusicPhrase.BlockFrames;

    private readonly short[] window = new short[2 * 2 * Block];
    private int first;
    private int count;

    public MusicPhrase? Phrase { get; private set; }

    /// <summary>Reads <paramref name="phrase"/> from now on (null: nothing).</summary>
    public void Open(MusicPhrase? phrase)
    {
        Phrase = phrase;
        first = 0;
        count = 0;
    }

    /// <summary>The unpacked frames from <paramref name="start"/> on, covering frames
    /// <paramref name="lo"/> to <paramref name="hi"/> (at most a block apart, within the phrase).</summary>
    public ReadOnlySpan<short> Cover(int lo, int hi, out int start)
    {
        if (lo < first || hi >= first + count) Move(lo);
        start = first;
        return window;
    }

    private void Move(int lo)
    {
        var p = Phrase!;
        int b = lo / Block;
        if (count == 2 * Block && first + Block == b * Block)
        {
            // Read on into the second block: it becomes the first.
            window.AsSpan(2 * Block).CopyTo(window);
        }
        else
        {
            p.UnpackBlock(b, window);
        }

        first = b * Block;
        count = p.FramesOf(b);
        if (b + 1 < p.Blocks)
        {
            p.UnpackBlock(b + 1, window.AsSpan(2 * Block));
            count += p.FramesOf(b + 1);
        }
    }
}
