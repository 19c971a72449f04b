using Raylib_cs;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// A raylib audio stream of interleaved stereo floats with two blocks of room. raylib plays it on
/// its own (native) audio thread; nothing managed runs there, so a collection never stalls it.
/// </summary>
internal sealed unsafe class RaylibStreamOutput : IMixOutput, IDisposable
{
    private AudioStream stream;

    public RaylibStreamOutput(int sampleRate, int blockFrames)
    {
        BlockFrames = blockFrames;
        Raylib.SetAudioStreamBufferSizeDefault(blockFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, Mixer.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Raylib.PlayAudioStream(stream);
    }

    public int BlockFrames { get; }

    public bool HasRoom => Raylib.IsAudioStreamProcessed(stream);

    public void Write(float[] block)
    {
        fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
