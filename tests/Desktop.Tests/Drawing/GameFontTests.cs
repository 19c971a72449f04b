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
