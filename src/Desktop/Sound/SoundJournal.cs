using System.Diagnostics;
using System.Globalization;

namespace LittleBaker.Desktop.Sound;

/// <summary>
/// When LB_SOUND_JOURNAL names a file, every sound the game starts or stops is written there with
/// the wall-clock time, so a recording of the sound card can be read sound by sound
/// (bench/sound-report.sh). Lines: <c>UNIX_SECONDS start|loop|stop CLIP SOURCE VOLUME CLIP_SECONDS</c>.
/// Off (and free) otherwise.
/// </summary>
internal sealed class SoundJournal : IDisposable
{
    private readonly StreamWriter? writer;
    private readonly double unixAtZero;
    private readonly long zero;

    private SoundJournal(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        writer = new StreamWriter(path, append: false) { NewLine = "\n", AutoFlush = false };
        zero = Stopwatch.GetTimestamp();
        unixAtZero = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
    }

    public static SoundJournal FromEnvironment() => new(Environment.GetEnvironmentVariable("LB_SOUND_JOURNAL"));

    public bool On => writer != null;

    public void Write(string what, string clip, string source, float volume, double seconds = 0)
    {
        if (writer == null) return;
        double t = unixAtZero + Stopwatch.GetElapsedTime(zero).TotalSeconds;
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{t:0.0000} {what} {clip} {(source.Length == 0 ? "-" : source.Replace(' ', '_'))} {volume:0.###} {seconds:0.###}"));
    }

    /// <summary>A line of free text: <c>UNIX_SECONDS note TEXT</c>.</summary>
    public void Note(string text)
    {
        if (writer == null) return;
        double t = unixAtZero + Stopwatch.GetElapsedTime(zero).TotalSeconds;
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{t:0.0000} note {text}"));
    }

    public void Flush() => writer?.Flush();

    public void Dispose() => writer?.Dispose();
}
