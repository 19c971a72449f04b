/*
 * Runs the program through its command line and judges it by exit code, error text and event log.
 * Most tests write a small play script into a temporary folder, pass it to ProgramRun.Capture and
 * read back what the run left. Code 0 means the run finished, 1 that a script's expectation
 * failed, and 2 that the arguments, the script or the content could not be used. Some tests swap
 * the console output or set an environment variable, which the whole process shares, so the class
 * belongs to a collection that does not run in parallel.
 */
using LittleBaker.Desktop.Hosting;
using LittleBaker.Game;

namespace LittleBaker.Desktop.Tests.Hosting;

/// <summary>
/// Test classes that change process-wide state such as the console, environment variables or the
/// working folder join this collection by name; xUnit then runs them one at a time and not beside
/// other collections.
/// </summary>
[CollectionDefinition("Console", DisableParallelization = true)]
public sealed class ConsoleCollection;

/// <summary>The program as later tooling runs it: headless, scripted, logged, judged by exit code.</summary>
[Collection("Console")]
public sealed class CommandLineTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lb-cli-");

    public void Dispose() => dir.Delete(recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Err) Run(params string[] args) => ProgramRun.Capture(args);

    [Fact]
    public void The_version_is_the_one_the_build_files_set()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(LittleBaker.Testing.TestContent.Root, "..", "Directory.Build.props"));
        // Single fails if the build file holds no Version element or more than one, so the
        // expected value cannot be ambiguous.
        var set = props.Descendants("Version").Single().Value;
        var output = new StringWriter();
        // The console writer belongs to the whole process, so it is put back in the finally block
        // even when the assertion fails.
        var oldOut = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(ExitCode.Done, Program.Main(["--headless", "--version"]));
        }
        finally
        {
            Console.SetOut(oldOut);
        }
        Assert.Equal("LittleBaker " + set, output.ToString().Trim());
    }

    [Fact]
    public void A_headless_script_runs_to_its_end_and_writes_the_log()
    {
        var play = Write("ok.play", "start 1\nwait 0.5\nexpect screen 1\n");
        var log = Path.Combine(dir.FullName, "events.log");
        var (code, err) = Run("--headless", "--play", play, "--log", log);

        Assert.True(code == 0, err);
        var lines = File.ReadAllLines(log);
        Assert.Contains("0.000 screen 1", lines);
        // Each line must be seconds with three decimals, a lowercase word and optional details,
        // such as "0.000 screen 1".
        Assert.All(lines, l => Assert.Matches(@"^\d+\.\d{3} [a-z]+( .*)?$", l));
    }

    [Fact]
    public void Screen_overrides_the_start_of_the_script()
    {
        // The script asks for screen 1 and the argument for 3; the script's own expectation of 3
        // passes only if the argument wins.
        var play = Write("s.play", "start 1\nexpect screen 3\n");
        Assert.Equal(0, Run("--headless", "--screen", "3", "--play", play).Code);
    }

    [Fact]
    public void A_failed_expectation_exits_1_naming_the_line_and_what_was_found()
    {
        var play = Write("bad.play", "wait 0.1\nexpect screen 5\n");
        var (code, err) = Run("--headless", "--play", play);
        Assert.Equal(1, code);
        Assert.Contains("bad.play: line 2: expected screen 5 but found screen 0", err);
    }

    [Fact]
    public void Seconds_end_a_headless_run()
    {
        var log = Path.Combine(dir.FullName, "t.log");
        Assert.Equal(0, Run("--headless", "--seconds", "0.25", "--log", log).Code);
        var lines = File.ReadAllLines(log);
        Assert.Contains("0.000 screen 0", lines);
        // At 60 steps a second, 0.25 s is 15 steps; a line stamped 0.267 would belong to step 16,
        // past the end.
        Assert.DoesNotContain(lines, l => l.StartsWith("0.267 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are an unknown option, a headless run with nothing to end it, a screen number out
    /// of range and a script that does not exist.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless")]
    [InlineData("--headless --seconds 1 --screen 11")]
    [InlineData("--headless --play /nonexistent/x.play")]
    public void Bad_input_exits_2(string args)
    {
        // Splitting on single spaces means no argument in these cases may contain one.
        var (code, err) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.NotEmpty(err.Trim());
    }

    [Fact]
    public void A_bad_script_exits_2_naming_file_and_line()
    {
        var play = Write("typo.play", "wait 1\ntapp Button\n");
        var (code, err) = Run("--headless", "--play", play);
        Assert.Equal(2, code);
        Assert.Contains("typo.play: line 2: unknown command 'tapp'", err);
    }

    [Fact]
    public void A_content_error_exits_2_naming_the_file()
    {
        var content = Directory.CreateDirectory(Path.Combine(dir.FullName, "content"));
        CopyDir(GameSetup.FindContentRoot(), content.FullName);
        var title = Path.Combine(content.FullName, "screens", "00-title.json");
        // Misspelling one key in a copy of the content leaves valid JSON that lacks a required
        // part, and the real content untouched.
        File.WriteAllText(title, File.ReadAllText(title).Replace("\"objects\"", "\"objets\""));
        Environment.SetEnvironmentVariable("LB_CONTENT", content.FullName);
        try
        {
            var (code, err) = Run("--headless", "--seconds", "0.1");
            Assert.Equal(2, code);
            Assert.Contains("00-title.json", err);
        }
        finally
        {
            // Null removes the variable, so later tests do not look for content in a folder that
            // Dispose has deleted.
            Environment.SetEnvironmentVariable("LB_CONTENT", null);
        }
    }

    private static void CopyDir(string from, string to)
    {
        // The folders are created first because File.Copy does not create missing ones.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
