using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button as the window system reports it, in order,
/// with where it happened. Raylib keeps only the button's state at each frame, so a tap that
/// begins and ends between two frames (a touchpad tap, a touch screen, a slow frame) leaves no
/// trace there. Its window library does call back on each event; that callback is not exported,
/// so it is found in the library's own symbol table and chained in front of raylib's. Where that
/// cannot be done safely (another build of the library, another system) the frame states are
/// used as before.
/// </summary>
internal static unsafe class ButtonEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static readonly List<(bool Down, Vector2 At)> queue = new();
    private static delegate* unmanaged<nint, int, int, int, void> previous;
    private static delegate* unmanaged<nint, double*, double*, void> cursorPos;

    /// <summary>Whether the events are being heard; false before <see cref="TryHook"/> succeeded.</summary>
    public static bool Hooked { get; private set; }

    private static readonly string[] Names = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwGetCursorPos"];
    // A class, not a tuple: a task of it runs code compiled ahead (a tuple's was compiled on the main thread).
    private sealed record Found(string? Path, nint Start, Dictionary<string, ulong> Symbols);
    private static Task<Found>? found;

    /// <summary>Once the window library is loaded, its file and symbols can be looked up on a worker
    /// while the window opens (a file read that <see cref="TryHook"/> would otherwise do after it).</summary>
    public static void Prepare()
    {
        if (OperatingSystem.IsLinux()) found ??= Task.Run(() =>
        {
            var f = Find();
            // The hook takes its callback's address, so it is compiled at run time: here, not on the main thread.
            if (typeof(ButtonEvents).GetMethod(nameof(TryHook)) is { } hook) RuntimeHelpers.PrepareMethod(hook.MethodHandle);
            foreach (var name in Names)
                if (f.Symbols.ContainsKey(name)) _ = f.Symbols[name];
            return f;
        });
    }

    private static Found Find()
    {
        var (path, start) = Loaded("libraylib.so");
        return new Found(path, start, path == null ? new() : ElfSymbols.Functions(path, Names));
    }

    /// <summary>After the window is open: chains the callback in. Returns why not, or null.</summary>
    public static string? TryHook()
    {
        if (Hooked) return null;
        if (!OperatingSystem.IsLinux()) return "not on this system";
        try
        {
            var (path, start, symbols) = found is { } f && f.GetAwaiter().GetResult() is { Path: not null } ahead ? ahead : Find();
            if (path == null) return "the window library was not found among the loaded files";
            var names = Names;
            if (symbols.Count != names.Length) return "the window library has no symbol table for its callbacks";
            if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var init))
                return "the window library's exports cannot be read";
            // The exported function pins down where the file was loaded; the symbol table must agree.
            nint load = init - (nint)symbols["InitWindow"];
            if (load != start) return "the window library's symbol table does not match the loaded file";
            var current = (delegate* unmanaged<nint>)(load + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
                (load + (nint)symbols["glfwSetMouseButtonCallback"]);
            cursorPos = (delegate* unmanaged<nint, double*, double*, void>)(load + (nint)symbols["glfwGetCursorPos"]);
            nint window = current();
            if (window == 0) return "no window is open";
            previous = setCallback(window, &OnButton);
            Hooked = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            return ex.Message;
        }
    }

    /// <summary>The events heard since the last call, oldest first.</summary>
    public static void Drain(List<(bool Down, Vector2 At)> into)
    {
        into.AddRange(queue);
        queue.Clear();
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            double x = 0, y = 0;
            cursorPos(window, &x, &y);
            queue.Add((action == Press, new Vector2((float)x, (float)y)));
        }
        if (previous != null) previous(window, button, action, mods);
    }

    /// <summary>The loaded file of that name and the address its start is mapped at.</summary>
    private static (string? Path, nint Start) Loaded(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || Path.GetFileName(parts[5]) != fileName || parts[2] != "00000000") continue;
            var start = long.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), System.Globalization.NumberStyles.HexNumber,
                System.Globalization.CultureInfo.InvariantCulture);
            return (parts[5], (nint)start);
        }
        return (null, 0);
    }
}
