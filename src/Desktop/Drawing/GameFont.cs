using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>The game's font, rendered large once and drawn scaled down through mipmaps. Its atlas is
/// premultiplied like the art so that text and pictures share one blend mode. The glyphs are
/// rendered on a worker (<see cref="Prepare"/>); only the upload needs the main thread.</summary>
internal sealed unsafe class GameFont : IDisposable
{
    private const int BaseSize = 128;
    private const int Padding = 4;
    private const long MaxFontBytes = 16L << 20;
    private readonly bool owned;

    private GameFont(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
    }

    public Font Font { get; private set; }

    // Where the whole atlas is read from while only its top rows are uploaded, and which
    // codepoints' glyphs lie below them.
    private string? fontPath, bakePath;
    private bool[]? beyond;

    /// <summary>Makes sure the atlas holds every glyph of <paramref name="text"/>; before it is
    /// measured or drawn. Text of plain ASCII, all the game itself writes, needs only the top rows;
    /// anything else (an accented letter in a folder's name) has the whole atlas uploaded, once.</summary>
    public void Cover(string text)
    {
        if (beyond == null) return;
        foreach (char c in text)
            if (c < beyond.Length && beyond[c])
            {
                UploadWhole();
                return;
            }
    }

    private void UploadWhole()
    {
        var whole = Prepare(fontPath!, bakePath, topRowsOnly: false);
        beyond = null;
        if (whole.Problem != null || whole.Atlas.Data == null) return;
        Raylib.MemFree(whole.Glyphs);
        Raylib.MemFree(whole.Recs);
        var font = Font;
        var old = font.Texture;
        font.Texture = AtlasTexture(whole.Atlas);
        Font = font;
        Raylib.UnloadTexture(old);
        Memory.MemoryTrace.Mark($"font: the whole atlas, {font.Texture.Width}x{font.Texture.Height}, for a text beyond its top rows");
    }

    /// <summary>Glyphs and their atlas in memory, ready to upload.</summary>
    public sealed class Prepared
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Image Atlas;
        internal int Count;
        internal string? Problem;
        /// <summary>Set when the atlas holds only its top rows: the codepoints whose glyphs lie below.</summary>
        internal bool[]? Beyond;
        internal string? FontPath, BakePath;
    }

    /// <summary>Renders the glyphs of Latin-1 (plenty for the game's few words and numbers), or reads
    /// them from the build's bake (<see cref="BakedFont"/>) when it was made from this very font file;
    /// from the bake, with <paramref name="topRowsOnly"/>, only the rows that hold the ASCII glyphs.
    /// Any thread.</summary>
    public static Prepared Prepare(string path, string? bakePath, bool topRowsOnly = false)
    {
        var result = new Prepared();
        if (!File.Exists(path))
        {
            result.Problem = $"font missing, drawing text in the built-in font: {path}";
            return result;
        }
        byte[] data;
        try
        {
            data = LittleBaker.Platform.Content.ContentFile.Read(path, MaxFontBytes);
        }
        catch (LittleBaker.Platform.Content.ContentFileException ex)
        {
            result.Problem = $"font unreadable ({ex.Reason}), drawing text in the built-in font: {path}";
            return result;
        }
        if (FontCheck.Problem(data) is { } why)
        {
            result.Problem = $"font unreadable ({why}), drawing text in the built-in font: {path}";
            return result;
        }
        if (bakePath != null && BakedFont.Read(bakePath, data) is { } baked)
        {
            if (topRowsOnly && TopRows(baked))
            {
                baked.FontPath = path;
                baked.BakePath = bakePath;
            }
            return baked;
        }
        var codepoints = new int[255 - 32 + 1];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            result.Glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
        }
        if (result.Glyphs == null)
        {
            result.Problem = $"font unreadable, drawing text in the built-in font: {path}";
            return result;
        }
        result.Count = codepoints.Length;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(result.Glyphs, &recs, result.Count, BaseSize, Padding, 0);
        Premultiply(&atlas);
        // Made here rather than on the GPU side: with a software renderer that took the main thread
        // most of the title's first tenth of a second.
        Raylib.ImageMipmaps(&atlas);
        ToGreyAlpha(&atlas);
        result.Recs = recs;
        result.Atlas = atlas;
        return result;
    }

    /// <summary>The atlas as premultiplied RGBA, exactly as raylib's format change and premultiply
    /// make it. Those go through floats a channel at a time (about 60 ms for this atlas); each
    /// pixel depends only on its own grey and alpha, so raylib's own calls are run once over every
    /// pair of the two, and the atlas is looked up in that table.</summary>
    internal static void Premultiply(Image* atlas)
    {
        if (atlas->Format != PixelFormat.UncompressedGrayAlpha || atlas->Mipmaps != 1 || atlas->Data == null)
        {
            Raylib.ImageFormat(atlas, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(atlas);
            return;
        }
        var pairs = new Image { Width = 256, Height = 256, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var every = (byte*)Raylib.MemAlloc(256 * 256 * 2);
        for (int i = 0; i < 256 * 256; i++)
        {
            every[2 * i] = (byte)i;
            every[2 * i + 1] = (byte)(i >> 8);
        }
        pairs.Data = every;
        Raylib.ImageFormat(&pairs, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&pairs);
        var table = (uint*)pairs.Data;
        int count = atlas->Width * atlas->Height;
        var from = (byte*)atlas->Data;
        var to = (uint*)Raylib.MemAlloc((uint)count * 4);
        for (int i = 0; i < count; i++) to[i] = table[from[2 * i] | (from[2 * i + 1] << 8)];
        Raylib.UnloadImage(pairs);
        Raylib.MemFree(atlas->Data);
        atlas->Data = to;
        atlas->Format = PixelFormat.UncompressedR8G8B8A8;
    }

    /// <summary>The glyphs are white, so each premultiplied pixel is one grey (red = green = blue)
    /// and an alpha: kept and uploaded as those two channels (drawn, the grey stands for all three),
    /// half the bytes and the same pixels. An atlas with any other colour stays as it is.</summary>
    internal static bool ToGreyAlpha(Image* atlas)
    {
        if (atlas->Format != PixelFormat.UncompressedR8G8B8A8 || atlas->Data == null) return false;
        long pixels = 0;
        for (int k = 0, w = atlas->Width, h = atlas->Height; k < atlas->Mipmaps; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            pixels += (long)w * h;
        var from = (byte*)atlas->Data;
        for (long i = 0; i < pixels; i++)
            if (from[4 * i] != from[4 * i + 1] || from[4 * i] != from[4 * i + 2]) return false;
        var to = (byte*)Raylib.MemAlloc((uint)(pixels * 2));
        for (long i = 0; i < pixels; i++)
        {
            to[2 * i] = from[4 * i];
            to[2 * i + 1] = from[4 * i + 3];
        }
        Raylib.MemFree(atlas->Data);
        atlas->Data = to;
        atlas->Format = PixelFormat.UncompressedGrayAlpha;
        return true;
    }

    /// <summary>Cuts the atlas down to the rows its ASCII glyphs reach, a power of two so that every
    /// mipmap level is the top rows of the whole one's and texture coordinates stay exact: the
    /// same pixels for those glyphs, in half the memory (Latin-1's accented letters fill the rest).
    /// False when there is nothing to cut.</summary>
    internal static bool TopRows(Prepared p)
    {
        var atlas = p.Atlas;
        if (atlas.Data == null || p.Count == 0) return false;
        int reach = 0;
        for (int i = 0; i < p.Count; i++)
            if (p.Glyphs[i].Value < 128) reach = Math.Max(reach, (int)MathF.Ceiling(p.Recs[i].Y + p.Recs[i].Height) + Padding + 1);
        int rows = 1;
        while (rows < reach) rows <<= 1;
        if (rows >= atlas.Height) return false;
        var beyond = new bool[256];
        bool any = false;
        for (int i = 0; i < p.Count; i++)
            if (p.Glyphs[i].Value is >= 0 and < 256 && MathF.Ceiling(p.Recs[i].Y + p.Recs[i].Height) + Padding + 1 > rows)
                any = beyond[p.Glyphs[i].Value] = true;
        if (!any) return false;

        long size = 0;
        for (int k = 0, w = atlas.Width, h = rows; k < atlas.Mipmaps; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            size += Raylib.GetPixelDataSize(w, h, atlas.Format);
        var to = (byte*)Raylib.MemAlloc((uint)size);
        var from = (byte*)atlas.Data;
        long read = 0, written = 0;
        for (int k = 0, w = atlas.Width, h = atlas.Height, top = rows; k < atlas.Mipmaps; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), top = Math.Max(1, top / 2))
        {
            long kept = Raylib.GetPixelDataSize(w, top, atlas.Format);
            Buffer.MemoryCopy(from + read, to + written, kept, kept);
            read += Raylib.GetPixelDataSize(w, h, atlas.Format);
            written += kept;
        }
        Raylib.MemFree(atlas.Data);
        atlas.Data = to;
        atlas.Height = rows;
        p.Atlas = atlas;
        p.Beyond = beyond;
        return true;
    }

    private static Texture2D AtlasTexture(Image atlas)
    {
        var tex = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Uploads a prepared font (main thread), or falls back to raylib's own font.</summary>
    public static GameFont Upload(Prepared p, Action<string> report)
    {
        if (p.Problem != null)
        {
            report(p.Problem);
            return new GameFont(Raylib.GetFontDefault(), owned: false);
        }
        var tex = AtlasTexture(p.Atlas);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = p.Count,
            GlyphPadding = Padding,
            Texture = tex,
            Recs = p.Recs,
            Glyphs = p.Glyphs,
        };
        return new GameFont(font, owned: true) { beyond = p.Beyond, fontPath = p.FontPath, bakePath = p.BakePath };
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
