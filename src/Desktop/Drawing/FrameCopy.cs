using System.Runtime.InteropServices;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Copies a render target's pixels as they are into the window or another target of its size. A
/// software renderer copies rows where a textured quad over the window would be shaded pixel by pixel.
/// </summary>
internal static partial class FrameCopy
{
    // OpenGL's framebuffer targets and its colour buffer bit.
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColourBit = 0x4000;

    /// <summary>Columns <paramref name="fromX"/> to <paramref name="toX"/>, every row, to the same
    /// place in the window. The picture is stored top row first (<see cref="FrameRows"/>) as the
    /// window is, which GL calls upside down: turned in the call, the rows go across as they are.</summary>
    public static void Columns(RenderTexture2D target, int fromX, int toX, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Blit(fromX, height, toX, 0, fromX, 0, toX, height, ColourBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>All of <paramref name="source"/> into framebuffer <paramref name="into"/> (0: the
    /// window), which stays bound.</summary>
    public static void Whole(RenderTexture2D source, uint into)
    {
        int w = source.Texture.Width, h = source.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, into);
        Blit(0, 0, w, h, 0, 0, w, h, ColourBit);
        Rlgl.BindFramebuffer(Framebuffer, into);
    }

    // The binding's declaration of this call has lost its arguments; the library's own takes the
    // two rectangles' corners and the buffers, and copies with nearest filtering.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
