using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>The game's font, loaded large once and drawn scaled down through mipmaps. Its atlas is
/// premultiplied like the art so that text and pictures share one blend mode.</summary>
internal sealed class GameFont : IDisposable
{
    private const int BaseSize = 128;
    private readonly bool owned;

    private GameFont(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
    }

    public Font Font { get; }

    /// <summary>Latin-1 is enough for the game's few words and numbers.</summary>
    public static GameFont Load(string path, Action<string> report)
    {
        if (!File.Exists(path))
        {
            report($"font missing, drawing text in the built-in font: {path}");
            return new GameFont(Raylib.GetFontDefault(), owned: false);
        }
        var codepoints = new int[255 - 32 + 1];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            report($"font unreadable, drawing text in the built-in font: {path}");
            return new GameFont(Raylib.GetFontDefault(), owned: false);
        }
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        Raylib.UnloadTexture(font.Texture);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        font.Texture = tex;
        return new GameFont(font, owned: true);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
