/*
 * Bakes the shipped font to a temporary file and checks that GameFont.Prepare gives the same
 * glyphs, rectangles and atlas with the bake as without it, that the top-rows reading keeps the
 * start of each mipmap level, and that BakedFont.Read refuses a bake that does not fit. Each test
 * starts with BakedFont.Write, since the readers need the file at the path in `bake`. xunit builds
 * a new instance per case, so the random name keeps cases apart and Dispose clears up after each.
 * Prepared results hold native memory, which goes back through Release.
 */
using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;
using Raylib_cs;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>The font's bake: read back it is the rendered font to the byte, and it is used only
/// for the very font file it was made from.</summary>
public unsafe class BakedFontTests : IDisposable
{
    private static string ShippedPath => Path.Combine(GameSetup.FindContentRoot(), "fonts", "Comfortaa-Bold.ttf");
    private readonly string bake = Path.Combine(Path.GetTempPath(), "lb-font-" + Guid.NewGuid().ToString("N") + ".bin");

    /// <summary>
    /// File.Delete accepts a file that is already gone, as after the "no bake" case.
    /// </summary>
    public void Dispose() => File.Delete(bake);

    [Fact]
    public void A_baked_font_reads_back_as_the_rendered_glyphs_and_atlas()
    {
        BakedFont.Write(ShippedPath, bake);
        var rendered = GameFont.Prepare(ShippedPath, bakePath: null);
        var read = GameFont.Prepare(ShippedPath, bake);
        try
        {
            Assert.Null(read.Problem);
            Assert.Equal(rendered.Count, read.Count);
            for (int i = 0; i < rendered.Count; i++)
            {
                var (a, b) = (rendered.Glyphs[i], read.Glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(rendered.Recs[i], read.Recs[i]);
            }
            var (x, y) = (rendered.Atlas, read.Atlas);
            Assert.Equal((x.Width, x.Height, x.Mipmaps, x.Format), (y.Width, y.Height, y.Mipmaps, y.Format));
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, y.Format);
            long size = 0;
            // Mipmap levels lie one after another, each side halving but never below 1. At two
            // bytes a pixel, a 4x2 atlas with three levels takes 16 + 4 + 2 = 22 bytes.
            for (int k = 0, w = x.Width, h = x.Height; k < x.Mipmaps; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                size += Raylib.GetPixelDataSize(w, h, x.Format);
            // The common prefix reaches the full size only when all bytes match; otherwise its
            // length is the position of the first difference.
            var first = new ReadOnlySpan<byte>(x.Data, (int)size).CommonPrefixLength(new ReadOnlySpan<byte>(y.Data, (int)size));
            Assert.True(first == size, $"first difference at byte {first} of {size}");
        }
        finally
        {
            Release(rendered);
            Release(read);
        }
    }

    // The window uploads only the rows the game's own text needs; drawn from them those glyphs
    // must sample exactly what the whole atlas gives, at every mipmap level.
    [Fact]
    public void A_bake_read_for_plain_text_holds_every_level_s_top_rows_and_names_the_glyphs_left_out()
    {
        BakedFont.Write(ShippedPath, bake);
        var whole = GameFont.Prepare(ShippedPath, bake);
        var top = GameFont.Prepare(ShippedPath, bake, topRowsOnly: true);
        try
        {
            var (x, y) = (whole.Atlas, top.Atlas);
            Assert.Equal((x.Width, x.Mipmaps, x.Format), (y.Width, y.Mipmaps, y.Format));
            // A power of two shares no bit with the number below it: 512 & 511 is 0, while 384 &
            // 383 is 256. Such a height halves evenly from level to level.
            Assert.True(y.Height < x.Height && (y.Height & (y.Height - 1)) == 0, $"{y.Height} rows of {x.Height}");
            // Two offsets are needed: the whole atlas advances by full levels, the short one only
            // by the rows it kept. Equal widths make those rows a plain prefix of each level.
            long at = 0, atTop = 0;
            for (int k = 0, w = x.Width, h = x.Height, t = y.Height; k < x.Mipmaps; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), t = Math.Max(1, t / 2))
            {
                int kept = Raylib.GetPixelDataSize(w, t, x.Format);
                Assert.True(new ReadOnlySpan<byte>((byte*)x.Data + at, kept).SequenceEqual(new ReadOnlySpan<byte>((byte*)y.Data + atTop, kept)), $"level {k}");
                at += Raylib.GetPixelDataSize(w, h, x.Format);
                atTop += kept;
            }
            var beyond = top.Beyond!;
            for (int i = 0; i < top.Count; i++)
            {
                // Beyond is indexed by character code, not by the glyph's place in the list.
                int c = top.Glyphs[i].Value;
                // A glyph drawn from the top rows, its padding and a filtering texel included, lies in them.
                if (!beyond[c]) Assert.True(top.Recs[i].Y + top.Recs[i].Height + 5 <= y.Height, $"glyph {c}");
                if (c < 128) Assert.False(beyond[c], $"glyph {c}");
            }
            // Without this, a reading that marked no glyph as left out could still pass the loop.
            Assert.True(beyond['é'] && beyond['Ä']);
        }
        finally
        {
            Release(whole);
            Release(top);
        }
    }

    public static TheoryData<string> NotUsed => new() { "no bake", "another font file", "cut short", "not a font bake" };

    [Theory]
    [MemberData(nameof(NotUsed))]
    public void A_bake_is_not_used_for_another_font_file_or_when_not_whole(string how)
    {
        BakedFont.Write(ShippedPath, bake);
        var font = File.ReadAllBytes(ShippedPath);
        var bytes = File.ReadAllBytes(bake);
        switch (how)
        {
            case "no bake": File.Delete(bake); break;
            // One bit changes in memory only, so the font keeps its length and just its content
            // tells it apart.
            case "another font file": font[font.Length / 2] ^= 1; break;
            case "cut short": File.WriteAllBytes(bake, bytes[..^100]); break;
            case "not a font bake": bytes[3] ^= 0x20; File.WriteAllBytes(bake, bytes); break;
        }
        Assert.Null(BakedFont.Read(bake, font));
    }

    /// <summary>
    /// Call once per Prepared, as it frees the memory; the glyph count is needed to free each
    /// glyph's own image.
    /// </summary>
    private static void Release(GameFont.Prepared p)
    {
        Raylib.UnloadImage(p.Atlas);
        Raylib.MemFree(p.Recs);
        Raylib.UnloadFontData(p.Glyphs, p.Count);
    }
}
