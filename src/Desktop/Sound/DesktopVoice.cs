using LittleBaker.Desktop.Memory;
using LittleBaker.Game.Voice;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Services;
using Raylib_cs;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// The baker's spoken lines: content/voice/LINE.ogg (or .wav), played on the speech bus of
/// <see cref="DesktopAudio"/>, under which the music and the effects dip while it talks. Only the
/// lines that may be said soon are kept decoded: the cheers, the title's and the intro's, and
/// those of the screen showing and the one after it (<see cref="Ahead"/>), decoded in the
/// background a screen ahead of when they are first wanted (a line takes a millisecond or two);
/// the rest are let go once the mixer has finished with them. All decoded, they were 4 MB.
/// </summary>
internal sealed class DesktopVoice : IVoicePlayer
{
    private readonly DesktopAudio audio;
    private readonly string contentRoot;
    private readonly string folder;
    private readonly object gate = new();
    private readonly Dictionary<string, DesktopAudio.Speech?> decoded = new(StringComparer.Ordinal);
    private readonly Thread? decoding;
    private readonly AutoResetEvent nudge = new(false);
    private int started;
    private int screen = -1;

    public DesktopVoice(DesktopAudio audio, string contentRoot)
    {
        this.audio = audio;
        this.contentRoot = contentRoot;
        folder = Path.Combine(contentRoot, "voice");
        if (!Directory.Exists(folder)) return;
        decoding = new Thread(Keep) { IsBackground = true, Name = "voice decoding", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Starts the background decoding (once; later calls do nothing). Before it, its
    /// processor time competed with the first frame; the title's first line comes seconds later.</summary>
    public void StartDecoding()
    {
        if (decoding != null && Interlocked.Exchange(ref started, 1) == 0) decoding.Start();
    }

    /// <summary>Main thread, once a frame: the screen showing, whose lines and the next one's are
    /// to be ready.</summary>
    public void Ahead(int showing)
    {
        if (showing == screen) return;
        Volatile.Write(ref screen, showing);
        nudge.Set();
    }

    public void Say(string line)
    {
        lock (gate)
        {
            if (!decoded.TryGetValue(line, out var speech))
            {
                // Asked before the background got to it: decode it now (a few milliseconds).
                speech = DecodeLine(line);
                decoded[line] = speech;
            }

            if (speech != null) audio.Say(speech, line);
        }
    }

    public void Hush() => audio.Hush();

    /// <summary>Lines decoded now (for checks).</summary>
    internal IReadOnlyCollection<string> Decoded
    {
        get
        {
            lock (gate) return decoded.Keys.ToArray();
        }
    }

    private void Keep()
    {
        VoiceLines? lines = null;
        try
        {
            lines = VoiceLines.Load(contentRoot);
        }
        catch (ContentException)
        {
            // Not told which line is where: every line is kept, as they come.
        }

        int seen = -2;
        while (true)
        {
            int showing = Volatile.Read(ref screen);
            if (showing != seen)
            {
                seen = showing;
                Look(lines, showing);
            }
            else
            {
                // Lines let go while still sounding are looked at again.
                Let(lines, showing);
            }

            nudge.WaitOne(1000);
        }
    }

    /// <summary>The lines to keep while <paramref name="showing"/> shows, the ones wanted first.</summary>
    internal static List<string> Wanted(VoiceLines lines, int showing)
    {
        var wanted = new List<string>();
        void Add(IEnumerable<string> some)
        {
            foreach (var l in some)
                if (!wanted.Contains(l)) wanted.Add(l);
        }

        Add(lines.SaidOn(showing));
        Add(lines.Cheers);
        Add(lines.BigCheers);
        Add(lines.SaidOn(showing + 1));
        // Home and "play again", from any screen.
        Add(lines.SaidOn(0));
        Add(lines.SaidOn(VoiceLines.IntroScreen));
        return wanted;
    }

    private void Look(VoiceLines? lines, int showing)
    {
        IEnumerable<string> wanted = lines == null ? AllLines() : Wanted(lines, showing);
        foreach (var line in wanted)
        {
            lock (gate)
            {
                if (decoded.ContainsKey(line)) continue;
            }

            var speech = DecodeLine(line);
            lock (gate)
            {
                if (!decoded.TryAdd(line, speech)) speech?.Pcm16?.Dispose();
            }

            // The screen moved on meanwhile: its lines first.
            if (Volatile.Read(ref screen) != showing) return;
        }

        Let(lines, showing);
    }

    /// <summary>Frees the lines not wanted that the mixer no longer plays.</summary>
    private void Let(VoiceLines? lines, int showing)
    {
        if (lines == null) return;
        var wanted = Wanted(lines, showing);
        lock (gate)
        {
            foreach (var (line, speech) in decoded.ToArray())
            {
                if (wanted.Contains(line) || (speech != null && audio.Sounding(speech))) continue;
                decoded.Remove(line);
                speech?.Pcm16?.Dispose();
            }
        }
    }

    private IEnumerable<string> AllLines() =>
        Directory.GetFiles(folder).Where(f => f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension).OfType<string>();

    private DesktopAudio.Speech? DecodeLine(string line)
    {
        string? file = new[] { ".ogg", ".wav" }.Select(e => Path.Combine(folder, line + e)).FirstOrDefault(File.Exists);
        return file == null ? null : Decode(file);
    }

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
            // A 16-bit recording (every OGG) stays in 16 bits, half the memory of floats, losing nothing.
            if (wave.SampleSize == 16)
            {
                var pcm = new NativeBuffer<short>(count, zeroed: false);
                new ReadOnlySpan<short>(wave.Data, count).CopyTo(pcm.Span);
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
