/*
 * Runs each shipped `.play` script through `Program.Main` with the console silenced, then has
 * `LogDiff` compare the fresh log with the one stored beside the tests. `Scripts` turns the files
 * on disk into theory cases, so a new script is tested without touching this code. The second
 * theory feeds `LogDiff` small hand-written logs, which checks the comparison that the first one
 * relies on. The console writers and the content variable belong to the whole process, hence the
 * shared collection and the restoring `finally`.
 */
using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Tests.Timings;

/// <summary>Every shipped playthrough, run headless through the program as a user runs it, writes
/// the event log recorded in logs/NAME.log: same events, same game seconds, same order. Only the
/// kinds named in <see cref="AddedLogKinds"/> may come on top. A change that is meant to move a
/// timing re-records with LB_RECORD_LOGS=1 and shows the new logs in its diff.</summary>
[Collection("Console")]
public sealed class PlaythroughLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each script writes its log into a folder of
    /// its own, and `Dispose` removes it.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lb-logs-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The compiler fills `here` with the path of this source file, so recording writes into the
    /// source tree and not into the build output.
    /// </summary>
    private static string LogsFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "logs");

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(TestContent.Root, "playthroughs"), "*.play").Order())
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_shipped_playthrough_keeps_its_recorded_event_log(string name)
    {
        var play = Path.Combine(TestContent.Root, "playthroughs", name + ".play");
        var log = Path.Combine(dir.FullName, name + ".log");
        int code;
        // `Main` writes to the process-wide console, so the writers are saved here and put back
        // even when it throws.
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Environment.SetEnvironmentVariable("LB_CONTENT", TestContent.Root);
        try
        {
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            code = Program.Main(["--headless", "--play", play, "--log", log]);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            Environment.SetEnvironmentVariable("LB_CONTENT", null);
        }
        Assert.Equal(0, code);

        var recordedPath = Path.Combine(LogsFolder(), name + ".log");
        // The copy comes before the comparison, so a recording run compares the log with itself
        // and passes. A run with a non-zero exit code has already failed above and leaves the old
        // recording alone.
        if (Environment.GetEnvironmentVariable("LB_RECORD_LOGS") == "1")
            File.Copy(log, recordedPath, overwrite: true);
        Assert.True(File.Exists(recordedPath), $"no recorded log {recordedPath}; record it with LB_RECORD_LOGS=1");

        var diff = LogDiff.FirstDifference(File.ReadAllLines(recordedPath), File.ReadAllLines(log), AddedLogKinds.Entries);
        Assert.True(diff == null, $"{name}.play: {diff}");
    }

    /// <summary>
    /// Logs are joined with `\n` and split again in the test. The `Cheery` case must differ: `sound
    /// Cheer` matches its first letters, but the next character is `y`, not a space. The last case
    /// holds the same events in another order.
    /// </summary>
    public static TheoryData<string, string, string[], bool> Cases() => new()
    {
        // recorded, actual, added kinds, agree
        { "1.000 screen 3\n2.000 sound A play", "1.000 screen 3\n2.000 sound A play", [], true },
        { "1.000 screen 3\n2.000 sound A play", "1.000 screen 3\n2.017 sound A play", [], false },
        { "1.000 screen 3\n2.000 sound A play", "1.000 screen 3\n1.500 voice hello\n2.000 sound A play", ["voice"], true },
        { "1.000 screen 3", "1.000 screen 3\n1.500 voice hello", [], false },
        { "1.000 screen 3", "1.000 screen 3\n1.500 sound Cheer play", ["sound Cheer"], true },
        { "1.000 screen 3", "1.000 screen 3\n1.500 sound Cheery play", ["sound Cheer"], false },
        { "1.000 screen 3\n2.000 screen 4", "1.000 screen 3", [], false },
        { "1.000 screen 3\n2.000 screen 4", "1.000 screen 4\n2.000 screen 3", [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_comparison_lets_in_only_the_added_kinds(string recorded, string actual, string[] added, bool agree)
    {
        var diff = LogDiff.FirstDifference(recorded.Split('\n'), actual.Split('\n'), added);
        Assert.Equal(agree, diff == null);
    }
}
