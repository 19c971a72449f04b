/*
 * Checks GameFont's atlas work against raylib's own image calls, byte for byte. Premultiply is
 * compared at full size in four channels, Prepare over its whole mip chain in two, and ToGreyAlpha
 * on an image it has to refuse. The inputs come from ShippedAtlas, which builds a real atlas from
 * the font file, and from Scattered, which makes up pixels no font would give. Images hold
 * unmanaged memory, so the tests free them in finally blocks, also when an assertion fails.
 */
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
        // Only the first name is compared; any other string gets the scattered image. Its 301 *
        // 257 = 77357 pixels are enough to hold all 65536 grey-alpha pairs.
        var ours = which == "the shipped font" ? ShippedAtlas() : Scattered(301, 257);
        // ImageCopy duplicates the pixels, so changing one image in place leaves the other alone.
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
            // The common prefix is as long as the buffer only when all bytes agree; otherwise its
            // length is the index of the first wrong byte, and a quarter of that is the pixel.
            int first = a.CommonPrefixLength(b);
            Assert.True(first == bytes, $"first difference at byte {first} of {bytes}");
        }
        finally
        {
            Raylib.UnloadImage(ours);
            Raylib.UnloadImage(theirs);
        }
    }

    [Fact]
    public void The_prepared_atlas_is_raylibs_premultiplied_mip_chain_in_two_channels()
    {
        var prepared = GameFont.Prepare(ShippedPath, bakePath: null);
        var reference = ShippedAtlas();
        try
        {
            Assert.Null(prepared.Problem);
            Raylib.ImageFormat(&reference, PixelFormat.UncompressedR8G8B8A8);
            // Premultiplying has to come before the mipmaps: averaging colours already weighted by
            // alpha gives other pixels than weighting the averages.
            Raylib.ImageAlphaPremultiply(&reference);
            Raylib.ImageMipmaps(&reference);
            var atlas = prepared.Atlas;
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            Assert.Equal((reference.Width, reference.Height, reference.Mipmaps), (atlas.Width, atlas.Height, atlas.Mipmaps));
            // Counts the pixels of all levels, since the chain lies in one buffer. Each side
            // halves and stops at 1: a 4 by 2 image with three levels has 8 + 2 + 1 = 11.
            int pixels = Raylib.GetPixelDataSize(reference.Width, reference.Height, PixelFormat.UncompressedR8G8B8A8) / 4;
            for (int w = reference.Width / 2, h = reference.Height / 2, k = 1; k < reference.Mipmaps; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                pixels += w * h;
            var rgba = (byte*)reference.Data;
            var ga = (byte*)atlas.Data;
            int wrong = 0;
            // The one grey byte must equal red, green and blue alike, and the second byte the
            // alpha.
            for (int i = 0; i < pixels; i++)
                if (ga[2 * i] != rgba[4 * i] || ga[2 * i] != rgba[4 * i + 1] || ga[2 * i] != rgba[4 * i + 2] || ga[2 * i + 1] != rgba[4 * i + 3]) wrong++;
            Assert.Equal(0, wrong);
        }
        finally
        {
            Raylib.UnloadImage(reference);
            // The prepared atlas, glyphs and rectangles are separate unmanaged allocations, and
            // the glyphs need their count to be freed.
            Raylib.UnloadImage(prepared.Atlas);
            Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
            Raylib.MemFree(prepared.Recs);
        }
    }

    [Fact]
    public void An_atlas_with_any_colour_in_it_keeps_all_four_channels()
    {
        var image = Raylib.GenImageColor(64, 32, new Color(200, 200, 200, 200));
        Raylib.ImageMipmaps(&image);
        ((byte*)image.Data)[4 * 700 + 1] = 199; // one green off the grey
        // Copied to a managed array, because a span would show any change made to the image and
        // the comparison would prove nothing.
        var before = new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(64, 32, PixelFormat.UncompressedR8G8B8A8)).ToArray();
        try
        {
            Assert.False(GameFont.ToGreyAlpha(&image));
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            Assert.Equal(before, new ReadOnlySpan<byte>(image.Data, before.Length).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string ShippedPath => Path.Combine(GameSetup.FindContentRoot(), "fonts", "Comfortaa-Bold.ttf");

    private static Image ShippedAtlas()
    {
        var data = File.ReadAllBytes(ShippedPath);
        var codepoints = Enumerable.Range(32, 224).ToArray();
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, 128, c, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            // Allocates the rectangles and hands them back through the pointer. Only the pixels
            // are wanted here, so glyphs and rectangles are freed once the atlas is drawn.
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
        // Allocated by raylib because UnloadImage frees it with raylib's own allocator.
        var p = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        var random = new Random(7);
        for (int i = 0; i < width * height; i++)
        {
            // The low byte is the grey and the high byte the alpha: pixel 33023 (0x80FF) gets grey
            // 255 and alpha 128. The fixed seed keeps the remaining pixels the same on each run.
            int pair = i < 65536 ? i : random.Next(65536);
            p[2 * i] = (byte)pair;
            p[2 * i + 1] = (byte)(pair >> 8);
        }
        return new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
