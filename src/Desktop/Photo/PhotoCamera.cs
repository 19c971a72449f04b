using LittleBaker.Desktop.Drawing;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;
using Raylib_cs;

namespace LittleBaker.Desktop.Photo;

/// <summary>Draws the view once more into a picture of its own, at the size it is shown in the
/// window (so the art cache's rasters fit), with the given objects left out. Called outside the
/// window's own drawing.</summary>
internal static class PhotoCamera
{
    public static unsafe DesktopPhotoSaver.Picture Capture(SceneDrawer drawer, Engine engine, Letterbox window, IReadOnlyList<SceneObject> leaveOut)
    {
        int w = Math.Max(1, (int)MathF.Round(window.ViewSize.X));
        int h = Math.Max(1, (int)MathF.Round(window.ViewSize.Y));
        var box = new Letterbox(System.Numerics.Vector2.Zero, window.Scale, Camera.DesignSize);
        var target = ColourTarget.Load(w, h);
        if (target.Id == 0) throw new InvalidOperationException("no picture buffer");
        try
        {
            Raylib.BeginTextureMode(target);
            drawer.LeaveOut = leaveOut;
            try
            {
                drawer.Draw(engine, box);
            }
            finally
            {
                drawer.LeaveOut = null;
                Raylib.EndTextureMode();
            }
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                // The view is opaque; blending may leave the buffer's alpha short of full.
                for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
                return new DesktopPhotoSaver.Picture(pixels, image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
