using Raylib_cs;

namespace LittleBaker.Bench;

/// <summary>The least a Raylib-cs program does to show something: a window of the game's size, one
/// frame drawn and presented. The yardstick for the game's start-up. With a number of seconds it
/// goes on drawing that simple frame at 60 frames a second for that long: the yardstick for the
/// window's processor time and memory.</summary>
internal static class StartupProbe
{
    public const string FirstFrameLine = "first frame";

    public static int Run(double seconds = 0)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "probe");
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
                Console.Out.WriteLine(FirstFrameLine);
                Console.Out.Flush();
                first = false;
            }
        }
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose());
        Raylib.CloseWindow();
        return 0;
    }
}
