using System.Runtime.InteropServices;
using Raylib_cs;

namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// The window and sound libraries write their own lines to the console: raylib's trace, and the
/// ALSA library's complaints (dozens of lines on a machine without a sound card) before the game
/// says in one line that it plays silent. Those are kept for --verbose; otherwise only the game's
/// own lines are shown.
/// </summary>
internal static unsafe class NativeChatter
{
    private static bool alsaQuiet;

    /// <summary>Before the window opens.</summary>
    public static void Apply(bool verbose) => Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.None);

    /// <summary>Before the sound device opens (on the thread that opens it: loading the library is
    /// no part of the window's opening). The ALSA library is one per process, so a handler set here
    /// is the one the sound library's copy uses when it loads it later.</summary>
    public static void QuietAlsa(bool verbose)
    {
        if (verbose || alsaQuiet || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Nothing);
        alsaQuiet = true;
    }

    [UnmanagedCallersOnly]
    private static void Nothing(nint file, int line, nint function, int error, nint format) { }
}
