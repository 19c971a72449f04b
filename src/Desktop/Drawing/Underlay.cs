using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// The draws of the frame that have not changed, kept in a window-sized picture and copied in
/// instead of drawn again. A software renderer shades every pixel of every quad each frame; the
/// kitchen behind a screen alone is a whole window of them. A frame that has the kept draws
/// (<see cref="KeptQuads"/>) starts from the copy and draws only the rest over it. The copy holds
/// exactly the pixels those draws made, so nothing on screen changes.
/// </summary>
internal sealed class Underlay : IDisposable
{
    private RenderTexture2D picture;

    public KeptQuads Quads { get; } = new();

    /// <summary>Points the drawing at the kept picture, to draw the quads to keep into it as the
    /// frame would; <see cref="Close"/> then holds them.</summary>
    public void Open(KeptQuads.Setting setting)
    {
        if (picture.Id == 0 || picture.Texture.Width != setting.Width || picture.Texture.Height != setting.Height)
        {
            Unload();
            picture = ColourTarget.Load(setting.Width, setting.Height, windowOrder: true);
        }
        Quads.Forget();
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(FrameCopy.Framebuffer, picture.Id);
    }

    /// <summary>The chosen draws are in the kept picture now; drawing goes back to framebuffer <paramref name="frame"/>.</summary>
    public void Close(List<KeptQuads.Layer> layers, List<bool> chosen, KeptQuads.Setting setting, uint frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(FrameCopy.Framebuffer, frame);
        Quads.Hold(layers, chosen, setting);
    }

    /// <summary>The kept pixels into framebuffer <paramref name="frame"/>, the whole of it.</summary>
    public void CopyInto(uint frame) => FrameCopy.Whole(picture, frame);

    private void Unload()
    {
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = default;
        Quads.Forget();
    }

    public void Dispose() => Unload();
}
