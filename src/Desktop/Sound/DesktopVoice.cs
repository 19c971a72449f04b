using System.Collections.Concurrent;
using LittleBaker.Platform.Services;
using Raylib_cs;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// The baker's spoken lines: content/voice/LINE.ogg (or .wav), decoded in the background once the
/// first frame is up (<see cref="StartDecoding"/>; the title says nothing) so that a line is ready
/// when it is asked for, played on the speech bus of
/// <see cref="DesktopAudio"/>, under which the music and the effects dip while it talks.
/// </summary>
internal sealed class DesktopVoice : IVoicePlayer
{
    private readonly DesktopAudio audio;
    private readonly string folder;
    private readonly ConcurrentDictionary<string, DesktopAudio.Speech?> decoded = new(StringComparer.Ordinal);
    private readonly Thread? decoding;
    private int started;

    public DesktopVoice(DesktopAudio audio, string contentRoot)
    {
        this.audio = audio;
        folder = Path.Combine(contentRoot, "voice");
        if (!Directory.Exists(folder)) return;
        var files = Directory.GetFiles(folder).Where(f => f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)).ToArray();
        decoding = new Thread(() =>
        {
            foreach (var f in files) decoded.TryAdd(Path.GetFileNameWithoutExtension(f), Decode(f));
        }) { IsBackground = true, Name = "voice decoding", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Starts decoding every line in the background (once; later calls do nothing). Before
    /// it, its 40-50 ms of processor time competed with the first frame.</summary>
    public void StartDecoding()
    {
        if (decoding != null && Interlocked.Exchange(ref started, 1) == 0) decoding.Start();
    }

    public void Say(string line)
    {
        if (!decoded.TryGetValue(line, out var speech))
        {
            // Asked before the background got to it: decode it now (a few milliseconds).
            string? file = new[] { ".ogg", ".wav" }.Select(e => Path.Combine(folder, line + e)).FirstOrDefault(File.Exists);
            speech = file == null ? null : Decode(file);
            decoded.TryAdd(line, speech);
        }

        if (speech != null) audio.Say(speech, line);
    }

    public void Hush() => audio.Hush();

    /// <summary>The file's samples, or null when it cannot be read (the line is then not heard).</summary>
    internal static unsafe DesktopAudio.Speech? Decode(string path)
    {
        try
        {
            // From memory, not by path: the path loader asks a helper that keeps its answer in one
            // shared buffer, which the main thread's loaders use at the same time.
            var data = File.ReadAllBytes(path);
            var wave = Raylib.LoadWaveFromMemory(Path.GetExtension(path).ToLowerInvariant(), data);
            if (wave.SampleCount == 0 || wave.Channels is < 1 or > 2)
            {
                Raylib.UnloadWave(wave);
                return null;
            }

            int count = (int)(wave.SampleCount * wave.Channels);
            DesktopAudio.Speech speech;
            // Kept for the whole run: on the pinned heap, apart from the short-lived buffers. A
            // 16-bit recording (every OGG) stays in 16 bits, half the memory of floats, losing nothing.
            if (wave.SampleSize == 16)
            {
                var pcm = GC.AllocateUninitializedArray<short>(count, pinned: true);
                new ReadOnlySpan<short>(wave.Data, count).CopyTo(pcm);
                speech = new DesktopAudio.Speech(null, pcm, (int)wave.Channels, (int)wave.SampleRate);
            }
            else
            {
                float* p = Raylib.LoadWaveSamples(wave);
                var samples = GC.AllocateUninitializedArray<float>(count, pinned: true);
                new ReadOnlySpan<float>(p, count).CopyTo(samples);
                Raylib.UnloadWaveSamples(p);
                speech = new DesktopAudio.Speech(samples, null, (int)wave.Channels, (int)wave.SampleRate);
            }
            Raylib.UnloadWave(wave);
            return speech;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
