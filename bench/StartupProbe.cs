using System.Runtime.InteropServices;
using Raylib_cs;

namespace LittleBaker.Bench;

/// <summary>The least a Raylib-cs program does to show something: a window of the game's size, one
/// frame drawn and presented. The yardstick for the game's start-up. With a number of seconds it
/// goes on drawing that simple frame at 60 frames a second for that long: the yardstick for the
/// window's processor time and memory. It opens its window without the X compose table, as the game
/// does, so that saving is not counted as the game's.</summary>
internal static class StartupProbe
{
    public const string FirstFrameLine = "first frame";

    // LB_STARTUP_TRACE=1: when the window opened, in milliseconds since the process started, beside the game's own trace.
    private static readonly bool Trace = Environment.GetEnvironmentVariable("LB_STARTUP_TRACE") is { Length: > 0 } v && v != "0";

    private static void Mark(string step)
    {
        if (Trace) Console.Error.WriteLine($"probe {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds,7:F1} ms  {step}  [main]  clock {System.Diagnostics.Stopwatch.GetTimestamp()}");
    }

    public static int Run(double seconds = 0)
    {
        Mark("main");
        SkipComposeTable();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Mark("window opening");
        Raylib.InitWindow(1280, 720, "probe");
        Mark("window open");
        Raylib.SetTargetFPS(60);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool first = true;
        do
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.DrawRectangle(100, 100, 200, 120, Color.Pink);
            Raylib.EndDrawing();
            if (first)
            {
                Mark("frame shown");
                Console.Out.WriteLine(FirstFrameLine);
                Console.Out.Flush();
                first = false;
            }
        }
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose());
        Raylib.CloseWindow();
        return 0;
    }

    // The same saving as the game's Hosting/ComposeTable: an empty compose file in the native environment.
    private static void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/null")) return;
        try
        {
            // As plain pointers, so no marshalling stub is made at run time: the game's call needs
            // none, and one here would slow the bare window and flatter the game's ratio.
            nint name = Marshal.StringToCoTaskMemUTF8("XCOMPOSEFILE"), value = Marshal.StringToCoTaskMemUTF8("/dev/null");
            _ = SetEnv(name, value, 1);
            Marshal.FreeCoTaskMem(name);
            Marshal.FreeCoTaskMem(value);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(nint name, nint value, int overwrite);
}
