using System.Globalization;
using System.Text;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Platform.Scripting;

/// <summary>
/// Writes what the engine reports, one event a line: <c>&lt;game seconds, 3 decimals&gt; &lt;kind&gt; &lt;detail&gt;</c>.
/// Kinds: <c>screen N</c>, <c>log TEXT</c>, <c>sound OBJECT play|oneshot|stop|volume V</c>,
/// <c>text OBJECT VALUE</c>, <c>ad CALL</c>, <c>link URL</c>, <c>quit</c>, <c>error TEXT</c>, <c>voice LINE</c>.
/// A line break inside a detail is written as <c>\n</c> so that every event stays on one line.
/// A log to a file reaches the file line by line, so a run that is killed or crashes keeps what
/// it logged. A write that fails (a full disk) is reported once and ends the log; the game plays on.
/// </summary>
public sealed class EventLog : IEngineObserver, IDisposable
{
    private readonly Engine engine;
    private readonly TextWriter writer;
    private readonly bool ownsWriter;
    private bool broken;

    public EventLog(Engine engine, TextWriter writer, bool ownsWriter = false)
    {
        this.engine = engine;
        this.writer = writer;
        this.ownsWriter = ownsWriter;
    }

    /// <summary>Told once, with the reason, when a write fails and the log stops.</summary>
    public Action<string>? Failed { get; set; }

    /// <summary>Whether a write has failed; nothing more is written.</summary>
    public bool Broken => broken;

    /// <summary>A log written to <paramref name="path"/> in UTF-8 without a byte-order mark.</summary>
    public static EventLog ToFile(Engine engine, string path)
    {
        var stream = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n", AutoFlush = true };
        return new EventLog(engine, stream, ownsWriter: true);
    }

    public void ScreenLoaded(int index) => Write("screen", index.ToString(CultureInfo.InvariantCulture));

    public void Logged(string line) => Write("log", line);

    public void Sound(SceneObject owner, SoundAction action, float volume)
    {
        var what = action switch
        {
            SoundAction.Play => "play",
            SoundAction.OneShot => "oneshot",
            SoundAction.Stop => "stop",
            _ => "volume " + volume.ToString("0.###", CultureInfo.InvariantCulture),
        };
        Write("sound", owner.Name + " " + what);
    }

    public void TextChanged(SceneObject owner, string value) => Write("text", owner.Name + " " + value);

    public void Advert(string call) => Write("ad", call);

    public void Link(string url) => Write("link", url);

    public void Quit() => Write("quit", "");

    public void Error(string text) => Write("error", text);

    public void Voice(string line) => Write("voice", line);

    public void Flush() => Guarded(static w => w.Flush());

    public void Dispose()
    {
        Guarded(static w => w.Flush());
        if (!ownsWriter) return;
        try
        {
            writer.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Its last flush has failed and been told already.
        }
    }

    private void Guarded(Action<TextWriter> write)
    {
        if (broken) return;
        try
        {
            write(writer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            broken = true;
            Failed?.Invoke(ex.Message);
        }
    }

    private void Write(string kind, string detail)
    {
        if (broken) return;
        var time = engine.Time.ToString("0.000", CultureInfo.InvariantCulture);
        if (detail.Length == 0)
        {
            Line(time + " " + kind);
            return;
        }
        if (detail.Contains('\n') || detail.Contains('\r'))
            detail = detail.Replace("\r\n", "\\n").Replace("\n", "\\n").Replace("\r", "\\n");
        Line(time + " " + kind + " " + detail);
    }

    private void Line(string text)
    {
        try
        {
            writer.WriteLine(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            broken = true;
            Failed?.Invoke(ex.Message);
        }
    }
}
