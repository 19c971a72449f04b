using System.Diagnostics;
using LittleBaker.Desktop.Hosting;
using LittleBaker.Game;

namespace LittleBaker.Desktop.Tests.Hosting;

/// <summary>Command lines, scripts and content folders made to break the program: each ends with
/// exit code 2 and one line that names the file and the reason, never a hang or a stack trace.</summary>
[Collection("Console")]
public sealed class HostileInputTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lb-hostile-");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("LB_CONTENT", null);
        dir.Delete(recursive: true);
    }

    private string PathOf(string name) => Path.Combine(dir.FullName, name);

    private static (int Code, string Err) Run(params string[] args) => ProgramRun.Capture(args);

    /// <summary>Runs the program on a worker so that a hang fails the test instead of stopping the run.</summary>
    private static (int Code, string Err) RunBounded(params string[] args)
    {
        var task = Task.Run(() => Run(args));
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the program hung on: " + string.Join(' ', args));
        return task.Result;
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("fifo", "is a pipe, not a regular file")]
    [InlineData("device", "is a device, not a regular file")]
    [InlineData("huge", "larger than the 4 MB a file may be")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("dangling", "is a link to nothing")]
    [InlineData("not-utf8", "line 2: column 6: byte 0xFF is not UTF-8 text")]
    public void A_script_that_is_not_a_readable_text_file_is_refused_naming_it(string kind, string reason)
    {
        var path = PathOf("s.play");
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "device": path = "/dev/zero"; break;
            case "huge":
                using (var f = File.Create(path)) f.SetLength(5L << 20);
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "dangling": File.CreateSymbolicLink(path, PathOf("gone")); break;
            case "not-utf8": File.WriteAllBytes(path, [.. "start 0\nwait "u8, 0xFF, .. "1\n"u8]); break;
        }
        var (code, err) = RunBounded("--headless", "--play", path);
        Assert.Equal(2, code);
        Assert.Contains(path, err);
        Assert.Contains(reason, err);
        Assert.DoesNotContain("   at ", err);
    }

    [Theory]
    [InlineData("same")]
    [InlineData("other spelling")]
    [InlineData("link")]
    public void A_log_naming_the_script_is_refused_and_the_script_is_left_as_it_was(string how)
    {
        var play = PathOf("run.play");
        const string text = "start 0\nwait 0.1\n";
        File.WriteAllText(play, text);
        var log = how switch
        {
            "same" => play,
            "other spelling" => Path.Combine(dir.FullName, ".", "sub", "..", "run.play"),
            _ => PathOf("log.txt"),
        };
        Directory.CreateDirectory(PathOf("sub"));
        if (how == "link") File.CreateSymbolicLink(log, play);

        var (code, err) = Run("--headless", "--play", play, "--log", log);
        Assert.Equal(2, code);
        Assert.Contains("is the script given to --play", err);
        Assert.Equal(text, File.ReadAllText(play));
    }

    [Fact]
    public void A_log_on_a_full_device_is_told_once_and_the_scripted_run_still_passes()
    {
        if (!File.Exists("/dev/full")) return;
        var play = PathOf("p.play");
        File.WriteAllText(play, "start 0\nwait 0.5\ntap btnPlay\nwait 0.5\nexpect screen 1\n");
        var (code, err) = RunBounded("--headless", "--play", play, "--log", "/dev/full");
        Assert.True(code == 0, err);
        Assert.Single(err.Split('\n'), l => l.Contains("cannot write the event log"));
        Assert.Contains("--log /dev/full: cannot write the event log (No space left on device", err);
    }

    [Theory]
    [InlineData("missing", "", "there is no content folder (from LB_CONTENT) here")]
    [InlineData("a file", "", "the content folder (from LB_CONTENT) is a file, not a folder")]
    [InlineData("empty", "screens", "has no screens folder")]
    [InlineData("screens a file", "screens", "the screens folder is a file, not a folder")]
    [InlineData("screens empty", "screens", "the screens folder holds no screen files")]
    public void A_content_folder_that_cannot_hold_the_game_is_named_with_exit_2(string kind, string named, string reason)
    {
        var root = PathOf("content");
        switch (kind)
        {
            case "a file": File.WriteAllText(root, "x"); break;
            case "empty": Directory.CreateDirectory(root); break;
            case "screens a file":
                Directory.CreateDirectory(root);
                File.WriteAllText(Path.Combine(root, "screens"), "x");
                break;
            case "screens empty": Directory.CreateDirectory(Path.Combine(root, "screens")); break;
        }
        Environment.SetEnvironmentVariable("LB_CONTENT", root);
        var (code, err) = Run("--headless", "--seconds", "0.1");
        Assert.Equal(2, code);
        Assert.Contains(named.Length == 0 ? root + ":" : Path.Combine(root, named) + ":", err);
        Assert.Contains(reason, err);
        Assert.DoesNotContain("   at ", err);
    }

    [Theory]
    [InlineData(9, "wait 4\nexpect active cake\n")]
    [InlineData(10, "wait 3\nexpect active cake\n")]
    public void A_late_screen_started_alone_has_a_cake_and_plays_without_an_error(int screen, string steps)
    {
        var play = PathOf("late.play");
        File.WriteAllText(play, $"start {screen}\n{steps}");
        var log = PathOf("late.log");
        var (code, err) = Run("--headless", "--play", play, "--log", log);
        Assert.True(code == 0, err);
        Assert.DoesNotContain(File.ReadAllLines(log), l => l.Contains(" error "));
    }

    [Fact]
    public void A_handler_error_under_a_script_fails_the_run_even_when_every_expectation_holds()
    {
        var content = PathOf("content");
        CopyDir(GameSetup.FindContentRoot(), content);
        var serve = Path.Combine(content, "screens", "09-serve.json");
        File.WriteAllText(serve, File.ReadAllText(serve).Replace("\"t1\": \"#Stand/Tower1\"", "\"t1\": null"));
        Environment.SetEnvironmentVariable("LB_CONTENT", content);
        var play = PathOf("serve.play");
        File.WriteAllText(play, "start 9\nwait 1\nexpect screen 9\n");

        var (code, err) = Run("--headless", "--play", play);
        Assert.Equal(1, code);
        Assert.Contains("serve.play: a handler failed during the script: MissingObjectException in Scene8.OnCreate", err);
    }

    [Theory]
    [InlineData("file ref", "content/art/arrow.svg: line 1, column 48: href=\"file:///etc/hostname\" refers outside the file")]
    [InlineData("link out", "content/art/arrow.svg: leads outside the content folder (to ")]
    public void Art_that_reaches_outside_the_content_stops_the_run_at_load(string how, string reason)
    {
        var content = PathOf("content");
        CopyDir(GameSetup.FindContentRoot(), content);
        var arrow = Path.Combine(content, "art", "arrow.svg");
        if (how == "file ref")
        {
            File.WriteAllText(arrow, "<svg xmlns='http://www.w3.org/2000/svg'><image href='file:///etc/hostname'/></svg>");
        }
        else
        {
            File.Move(arrow, PathOf("arrow.svg"));
            File.CreateSymbolicLink(arrow, PathOf("arrow.svg"));
        }
        Environment.SetEnvironmentVariable("LB_CONTENT", content);
        var (code, err) = Run("--headless", "--seconds", "0.1");
        Assert.Equal(2, code);
        Assert.Contains(reason, err);
    }

    private static void CopyDir(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
