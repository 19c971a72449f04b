using System.Diagnostics;
using System.Globalization;

namespace LittleBaker.Bench;

/// <summary>
/// Window figures of one or more builds of the game against <see cref="StartupProbe"/>, each program
/// run in turn, round after round, medians printed. Needs a display (run under Xvfb).
/// <list type="bullet">
/// <item>startup RUNS NAME=GAME...: from just before the process starts to the arrival of its
/// first-frame line; the game runs with --first-frame, which also reports the first frame with
/// every picture drawn.</item>
/// <item>cpu RUNS SCREEN NAME=GAME...: processor time (user and system, every thread) per second
/// of wall time, from 3 s to 8 s after the process started, the game started on that screen.</item>
/// </list>
/// </summary>
internal static class Startup
{
    private static readonly string Self = Environment.ProcessPath!;

    private static (string Name, string Exe)[] Games(IEnumerable<string> args) =>
        args.Select(a => a.Split('=', 2)).Select(p => (p[0], p[1])).ToArray();

    public static int Run(string[] args)
    {
        int runs = int.Parse(args[0], CultureInfo.InvariantCulture);
        var games = Games(args.Skip(1));
        var probe = new List<double>();
        var first = games.Select(_ => new List<double>()).ToArray();
        var complete = games.Select(_ => new List<double>()).ToArray();
        // One unmeasured run of each warms the disk cache and the X server.
        Time(Self, "probe", 1);
        foreach (var g in games) Time(g.Exe, "--first-frame", 2);
        for (int i = 0; i < runs; i++)
        {
            probe.Add(Time(Self, "probe", 1)[0]);
            for (int k = 0; k < games.Length; k++)
            {
                var t = Time(games[k].Exe, "--first-frame", 2);
                first[k].Add(t[0]);
                complete[k].Add(t[1]);
            }
        }
        double p = Median(probe);
        Console.WriteLine($"start-up, {runs} rounds (probe, then each build), medians (min..max), ratio to the bare window (which skips the X compose table as the game does):");
        int width = Math.Max(6, games.Max(g => g.Name.Length));
        Console.WriteLine($"  {"bare Raylib-cs window, first frame:".PadRight(width + 33)} {p,6:F0} ms ({probe.Min():F0}..{probe.Max():F0})");
        for (int k = 0; k < games.Length; k++)
        {
            double f = Median(first[k]), c = Median(complete[k]);
            var name = games[k].Name.PadRight(width);
            Console.WriteLine($"  {name} first frame presented:           {f,6:F0} ms ({first[k].Min():F0}..{first[k].Max():F0})  {f / p:F2}x");
            Console.WriteLine($"  {name} first frame with the title drawn: {c,6:F0} ms ({complete[k].Min():F0}..{complete[k].Max():F0})  {c / p:F2}x");
        }
        return 0;
    }

    public static int Cpu(string[] args)
    {
        int runs = int.Parse(args[0], CultureInfo.InvariantCulture);
        string screen = args[1];
        var games = Games(args.Skip(2));
        var probe = new List<double>();
        var cores = games.Select(_ => new List<double>()).ToArray();
        for (int i = 0; i < runs; i++)
        {
            probe.Add(Cores(Self, "probe 10"));
            for (int k = 0; k < games.Length; k++)
                cores[k].Add(Cores(games[k].Exe, $"--screen {screen} --seconds 10"));
        }
        double p = Median(probe);
        var line = new System.Text.StringBuilder($"  screen {screen,2}: bare window {p:F2} cores");
        for (int k = 0; k < games.Length; k++)
            line.Append($"; {games[k].Name} {Median(cores[k]):F2} cores = {Median(cores[k]) / p:F2}x");
        Console.WriteLine(line);
        return 0;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static Process Start(string exe, string arguments)
    {
        var info = new ProcessStartInfo(exe, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + exe);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    // Milliseconds from the start of the process to each of its first `lines` stdout lines that
    // begin with the first-frame words.
    private static double[] Time(string exe, string arguments, int lines)
    {
        var sw = Stopwatch.StartNew();
        using var p = Start(exe, arguments);
        var times = new List<double>();
        while (times.Count < lines && p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(StartupProbe.FirstFrameLine, StringComparison.Ordinal) || line.StartsWith("complete frame", StringComparison.Ordinal))
                times.Add(sw.Elapsed.TotalMilliseconds);
        }
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        if (times.Count < lines) throw new InvalidOperationException($"{exe} {arguments}: no first-frame line (exit {p.ExitCode})");
        return times.ToArray();
    }

    // Cores used from 3 s to 8 s after the process started: start-up is over by then.
    private static double Cores(string exe, string arguments)
    {
        using var p = Start(exe, arguments);
        Thread.Sleep(3000);
        var (t0, w0) = (CpuSeconds(p.Id), Stopwatch.GetTimestamp());
        Thread.Sleep(5000);
        var (t1, w1) = (CpuSeconds(p.Id), Stopwatch.GetTimestamp());
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        return (t1 - t0) / Stopwatch.GetElapsedTime(w0, w1).TotalSeconds;
    }

    // utime + stime of every thread of the process, from /proc (clock ticks of 1/100 s).
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
