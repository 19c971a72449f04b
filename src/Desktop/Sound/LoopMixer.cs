using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// The looping sounds (the music and the loops of sources set to loop) mixed into one raylib audio
/// stream whose callback wraps each voice's read position, so a loop repeats without a gap whatever
/// the frame rate. The callback runs on the audio thread; voices change under a lock.
/// </summary>
internal sealed unsafe class LoopMixer : IDisposable
{
    internal sealed class Voice
    {
        public float[]? Samples;
        public int Position;
        public float Volume = 1f;
        public bool Playing;
    }

    // raylib's stream callback carries no user data; there is one mixer per process.
    private static LoopMixer? current;

    private readonly object gate = new();
    private readonly List<Voice> voices = new();
    private AudioStream stream;

    public LoopMixer(int sampleRate)
    {
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        current = this;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public Voice Start(float[]? samples, float volume)
    {
        var v = new Voice { Samples = samples, Volume = volume, Playing = true };
        lock (gate) voices.Add(v);
        return v;
    }

    public void Stop(Voice v)
    {
        lock (gate)
        {
            v.Playing = false;
            voices.Remove(v);
        }
    }

    public void SetVolume(Voice v, float volume)
    {
        lock (gate) v.Volume = volume;
    }

    /// <summary>Hands samples to voices that began before their clip was rendered.</summary>
    public void Supply(Voice v, float[] samples)
    {
        lock (gate)
        {
            v.Samples = samples;
            v.Position = 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = current;
        if (mixer == null)
        {
            output.Clear();
            return;
        }
        lock (mixer.gate) Mix(output, mixer.voices);
    }

    /// <summary>Adds every playing voice into <paramref name="output"/>, each carrying on from where
    /// the last block left it and wrapping to its start at its end, then clamps to -1..1.</summary>
    internal static void Mix(Span<float> output, List<Voice> voices)
    {
        output.Clear();
        foreach (var v in voices)
        {
            var s = v.Samples;
            if (!v.Playing || s == null || s.Length == 0) continue;
            int pos = v.Position % s.Length;
            float vol = v.Volume;
            for (int i = 0; i < output.Length; i++)
            {
                output[i] += s[pos] * vol;
                if (++pos == s.Length) pos = 0;
            }
            v.Position = pos;
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        lock (gate) voices.Clear();
        current = null;
    }
}
