using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;
using Raylib_cs;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>The font's atlas is premultiplied by a table instead of raylib's own calls; the
/// pixels must be raylib's to the last bit.</summary>
public unsafe class GameFontTests
{
    public static TheoryData<string> Atlases => new() { "the shipped font", "every grey with every alpha, odd size" };

    [Theory]
    [MemberData(nameof(Atlases))]
    public void The_atlas_is_premultiplied_exactly_as_raylib_does_it(string which)
    {
        var ours = which == "the shipped font" ? ShippedAtlas() : Scattered(301, 257);
        var theirs = Raylib.ImageCopy(ours);
        try
        {
            GameFont.Premultiply(&ours);
            Raylib.ImageFormat(&theirs, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(&theirs);

            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, ours.Format);
            Assert.Equal((theirs.Width, theirs.Height), (ours.Width, ours.Height));
            int bytes = ours.Width * ours.Height * 4;
            var a = new ReadOnlySpan<byte>(ours.Data, bytes);
            var b = new ReadOnlySpan<byte>(theirs.Data, bytes);
            int first = a.CommonPrefixLength(b);
            Assert.True(first == bytes, $"first difference at byte {first} of {bytes}");
        }
        finally
        {
            Raylib.UnloadImage(ours);
            Raylib.UnloadImage(theirs);
        }
    }

    // The atlas is kept as grey and alpha when every texel is grey: drawn, each reads back as
    // (grey, grey, grey, alpha), so every texel of every mipmap level must be the RGBA one's.
    [Theory]
    [InlineData("none", true)]
    [InlineData("a texel of the full size", false)]
    [InlineData("the smallest level's", false)]
    public void The_shipped_font_s_atlas_of_greys_is_kept_in_half_the_memory_with_the_same_colours(string tinted, bool narrows)
    {
        var rgba = ShippedAtlas();
        GameFont.Premultiply(&rgba);
        Raylib.ImageMipmaps(&rgba);
        long texels = 0;
        for (int i = 0, w = rgba.Width, h = rgba.Height; i < rgba.Mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) texels += (long)w * h;
        var src = (byte*)rgba.Data;
        if (tinted == "a texel of the full size") src[4 * (rgba.Width * 40 + 300) + 2] ^= 1;
        if (tinted == "the smallest level's") src[4 * (texels - 1)] ^= 1;
        var kept = Raylib.ImageCopy(rgba);
        try
        {
            GameFont.Narrow(&kept);
            Assert.Equal(rgba.Mipmaps, kept.Mipmaps);
            Assert.Equal(narrows ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8, kept.Format);
            var k = (byte*)kept.Data;
            for (long i = 0; i < texels; i++)
            {
                var want = (src[4 * i], src[4 * i + 1], src[4 * i + 2], src[4 * i + 3]);
                var got = narrows ? (k[2 * i], k[2 * i], k[2 * i], k[2 * i + 1]) : (k[4 * i], k[4 * i + 1], k[4 * i + 2], k[4 * i + 3]);
                if (want != got) Assert.Fail($"texel {i} of {texels}: {got} instead of {want}");
            }
        }
        finally
        {
            Raylib.UnloadImage(rgba);
            Raylib.UnloadImage(kept);
        }
    }

    private static Image ShippedAtlas()
    {
        var data = File.ReadAllBytes(Path.Combine(GameSetup.FindContentRoot(), "fonts", "Comfortaa-Bold.ttf"));
        var codepoints = Enumerable.Range(32, 224).ToArray();
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, 128, c, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, 128, 4, 0);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            return atlas;
        }
    }

    // Every grey-alpha pair at least once, the rest at random, in rows of an odd length.
    private static Image Scattered(int width, int height)
    {
        var p = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        var random = new Random(7);
        for (int i = 0; i < width * height; i++)
        {
            int pair = i < 65536 ? i : random.Next(65536);
            p[2 * i] = (byte)pair;
            p[2 * i + 1] = (byte)(pair >> 8);
        }
        return new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
