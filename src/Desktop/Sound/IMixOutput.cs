namespace LittleBaker.Desktop.Sound;

/// <summary>Where <see cref="MixPump"/> sends the mix: a sound card's stream, or a test's stand-in.</summary>
internal interface IMixOutput
{
    /// <summary>Frames of one block the output takes at a time.</summary>
    int BlockFrames { get; }

    /// <summary>True while the output has room for one more block.</summary>
    bool HasRoom { get; }

    /// <summary>Hands over one block of interleaved stereo, <see cref="BlockFrames"/> frames long.</summary>
    void Write(float[] block);
}
