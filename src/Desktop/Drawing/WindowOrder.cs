using System.Runtime.InteropServices;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Pictures kept the way a window keeps its pixels: blue, green, red, alpha in each texel, and the
/// top row first. A copy between two buffers laid out alike is a plain copy of rows; between a
/// red-first, bottom-up picture and the window, a software renderer shades the whole window for it
/// as a textured quad (about a fifth of a busy frame). The window library makes only red-first
/// textures, so these come from the system's GL library itself; where it cannot be reached, the
/// library's own texture serves and the copies cost what they did.
/// </summary>
internal static unsafe class WindowOrder
{
    // OpenGL's names: a 2D texture, its BGRA layout of unsigned bytes, an unsized RGBA store (so
    // the driver keeps the layout given), nearest filtering and the highest level read.
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, MaxLevel = 0x813D;
    private const int Nearest = 0x2600;

    private static readonly delegate* unmanaged<int, uint*, void> GenTextures;
    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    private static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;

    static WindowOrder()
    {
        // The GL 1.1 entry points every system GL library exports.
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glGenTextures", out var gen) || !NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
            || !NativeLibrary.TryGetExport(gl, "glTexImage2D", out var image) || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter))
            return;
        GenTextures = (delegate* unmanaged<int, uint*, void>)gen;
        BindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)image;
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
    }

    /// <summary>An empty colour texture of <paramref name="width"/> x <paramref name="height"/> in
    /// the window's channel order, filtered nearest as the library's own; 0 when GL cannot be reached.</summary>
    public static uint EmptyTexture(int width, int height)
    {
        if (TexImage2D == null) return 0;
        Rlgl.DrawRenderBatchActive();
        uint id = 0;
        GenTextures(1, &id);
        if (id == 0) return 0;
        BindTexture(Texture2D, id);
        TexImage2D(Texture2D, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, null);
        TexParameteri(Texture2D, MinFilter, Nearest);
        TexParameteri(Texture2D, MagFilter, Nearest);
        TexParameteri(Texture2D, MaxLevel, 0);
        BindTexture(Texture2D, 0);
        return id;
    }
}
