using Raylib_cs;

namespace LittleBaker.Bench;

/// <summary>The least a Raylib-cs program does to show something: a window of the game's size, one
/// frame drawn and presented. The yardstick for the game's start-up.</summary>
internal static class StartupProbe
{
    public const string FirstFrameLine = "first frame";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "probe");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.DrawRectangle(100, 100, 200, 120, Color.Pink);
        Raylib.EndDrawing();
        Console.Out.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
