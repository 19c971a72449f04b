using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened, asked before raylib tries: when its window library cannot reach
/// a display raylib goes on regardless and the process dies inside it. The window library speaks
/// X11 only, so a display is one that libX11 can open.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const int Tries = 3;
    private static readonly TimeSpan BetweenTries = TimeSpan.FromMilliseconds(100);

    private static nint held;
    private static delegate* unmanaged<nint, int> closeDisplay;

    /// <summary>Null when a window can be opened, else why not, in words.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>
    /// The same for a named display. The connection it made stays open until <see cref="Release"/>:
    /// an X server whose last client leaves resets itself, and a window library connecting while it
    /// resets dies inside it (a game that is the server's only client, as in a kiosk session or
    /// under xvfb-run, crashed at start that way).
    /// </summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "the X11 library cannot be used";
        Release();
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            // A server that is starting or resetting refuses for a moment; that is not "no display".
            for (int i = 0; i < Tries && held == 0; i++)
            {
                if (i > 0) Thread.Sleep(BetweenTries);
                held = ((delegate* unmanaged<nint, nint>)open)(name);
            }
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        if (held == 0) return $"the display {display} cannot be opened";
        closeDisplay = (delegate* unmanaged<nint, int>)close;
        return null;
    }

    /// <summary>Once the window is open (or has failed to open): the check's own connection goes.</summary>
    public static void Release()
    {
        if (held == 0) return;
        closeDisplay(held);
        held = 0;
    }
}
