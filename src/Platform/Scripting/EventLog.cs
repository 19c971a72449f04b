using System.Globalization;
using System.Text;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Platform.Scripting;

/// <summary>
/// Writes what the engine reports, one event a line: <c>&lt;game seconds, 3 decimals&gt; &lt;kind&gt; &lt;detail&gt;</c>.
/// Kinds: <c>screen N</c>, <c>log TEXT</c>, <c>sound OBJECT play|oneshot|stop|volume V</c>,
/// <c>text OBJECT VALUE</c>, <c>ad CALL</c>, <c>link URL</c>, <c>quit</c>, <c>error TEXT</c>.
/// A line break inside a detail is written as <c>\n</c> so that every event stays on one line.
/// </summary>
public sealed class EventLog : IEngineObserver, IDisposable
{
    private readonly Engine engine;
    private readonly TextWriter writer;
    private readonly bool ownsWriter;

    public EventLog(Engine engine, TextWriter writer, bool ownsWriter = false)
    {
        this.engine = engine;
        this.writer = writer;
        this.ownsWriter = ownsWriter;
    }

    /// <summary>A log written to <paramref name="path"/> in UTF-8 without a byte-order mark.</summary>
    public static EventLog ToFile(Engine engine, string path)
    {
        var stream = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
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

    public void Flush() => writer.Flush();

    public void Dispose()
    {
        writer.Flush();
        if (ownsWriter) writer.Dispose();
    }

    private void Write(string kind, string detail)
    {
        var time = engine.Time.ToString("0.000", CultureInfo.InvariantCulture);
        if (detail.Length == 0)
        {
            writer.WriteLine(time + " " + kind);
            return;
        }
        if (detail.Contains('\n') || detail.Contains('\r'))
            detail = detail.Replace("\r\n", "\\n").Replace("\n", "\\n").Replace("\r", "\\n");
        writer.WriteLine(time + " " + kind + " " + detail);
    }
}
