using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// A window-sized picture to draw into, with a colour buffer only. The window library's own
/// render texture comes with a depth buffer, which nothing here tests against (flat art is drawn
/// in order) and which still costs a window's worth of memory that every clear writes.
/// </summary>
internal static class ColourTarget
{
    public static unsafe RenderTexture2D Load(int width, int height, bool windowOrder = false)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        Rlgl.EnableFramebuffer(target.Id);
        uint colour = windowOrder ? WindowOrder.EmptyTexture(width, height) : 0;
        if (colour == 0) colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Unloads the texture with it; the library's own target is the fallback.
            Raylib.UnloadRenderTexture(target);
            return Raylib.LoadRenderTexture(width, height);
        }
        return target;
    }
}
