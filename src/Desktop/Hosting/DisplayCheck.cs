using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened, asked before raylib tries: when its window library cannot reach
/// a display raylib goes on regardless and the process dies inside it. The window library speaks
/// X11 only, so a display is one that libX11 can open.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be opened, else why not, in words.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "the X11 library cannot be used";
        nint d = ((delegate* unmanaged<nint, nint>)open)(0);
        if (d == 0) return $"the display {display} cannot be opened";
        ((delegate* unmanaged<nint, int>)close)(d);
        return null;
    }
}
