using System.Diagnostics;
using System.Globalization;

namespace LittleBaker.Bench;

/// <summary>
/// Start-up of the game's window against <see cref="StartupProbe"/>, run alternately in one go, each
/// timed from just before its process is started to the moment its first-frame line arrives on
/// stdout. Needs a display (run under Xvfb) and a built game: startup GAME [RUNS].
/// The game runs with --first-frame, which reports the first presented frame and the first frame with
/// every title picture drawn, then ends.
/// </summary>
internal static class Startup
{
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("startup needs the game's executable");
            return 2;
        }
        var game = args[0];
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var self = Environment.ProcessPath!;
        var probe = new List<double>();
        var first = new List<double>();
        var complete = new List<double>();
        // One unmeasured run of each warms the disk cache and the X server.
        Time(self, "probe", 1);
        Time(game, "--first-frame", 2);
        for (int i = 0; i < runs; i++)
        {
            probe.Add(Time(self, "probe", 1)[0]);
            var g = Time(game, "--first-frame", 2);
            first.Add(g[0]);
            complete.Add(g[1]);
        }
        double p = Median(probe), f = Median(first), c = Median(complete);
        Console.WriteLine($"start-up, {runs} alternate runs, medians (min..max):");
        Console.WriteLine($"  minimal Raylib-cs window, first frame:      {p,6:F0} ms ({probe.Min():F0}..{probe.Max():F0})");
        Console.WriteLine($"  game, first frame presented:               {f,6:F0} ms ({first.Min():F0}..{first.Max():F0})  {f / p:F2}x");
        Console.WriteLine($"  game, first frame with the title drawn:    {c,6:F0} ms ({complete.Min():F0}..{complete.Max():F0})  {c / p:F2}x");
        return 0;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    // Milliseconds from the start of the process to each of its first `lines` stdout lines that
    // begin with the first-frame words.
    private static double[] Time(string exe, string arguments, int lines)
    {
        var info = new ProcessStartInfo(exe, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + exe);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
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
}
