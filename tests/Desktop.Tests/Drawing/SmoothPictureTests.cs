/*
 * Tests which pictures SmoothPicture.Reduce stores at a smaller size and which it turns down by
 * returning null. Generated pictures, one kind for each sort of softness or edge, pin down the
 * rule and the reduced size; shipped art drawn by SvgRasterizer then shows how the rule falls on
 * real pictures.
 */
using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;

namespace LittleBaker.Desktop.Tests.Drawing;

public class SmoothPictureTests
{
    private static readonly string ArtDir = Path.Combine(GameSetup.FindContentRoot(), "art");

    /// <summary>
    /// Fills four bytes a pixel, row by row. A kind not listed in the switch, such as "busy", gets
    /// the last case, where neighbouring pixels differ strongly.
    /// </summary>
    private static byte[] Picture(string kind, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w / 2f) / w, dy = (y - h / 2f) / h;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // The distance r is at most about 0.71, at a corner, so the value stays between
                // 212 and 255 and taking 20 off cannot wrap.
                byte soft = (byte)(255 - 60 * r);
                (byte, byte, byte, byte) c = kind switch
                {
                    "radial" => (soft, soft, (byte)(soft - 20), soft),
                    "across" => ((byte)(100 + x * 60 / w), 90, (byte)(120 + y * 40 / h), 255),
                    "edge" => x < w / 2 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0),
                    "dot" => x == w / 3 && y == h / 3 ? ((byte)0, (byte)0, (byte)0, (byte)255) : (soft, soft, soft, (byte)255),
                    "line" => y == h / 2 ? ((byte)soft, (byte)200, (byte)200, (byte)255) : ((byte)soft, (byte)soft, (byte)soft, (byte)255),
                    _ => ((byte)((x * 37 + y * 11) % 256), (byte)((x * 7 + y * 53) % 256), 0, 255),
                };
                (px[(y * w + x) * 4], px[(y * w + x) * 4 + 1], px[(y * w + x) * 4 + 2], px[(y * w + x) * 4 + 3]) = c;
            }
        return px;
    }

    // A soft gradient keeps a few texels; anything with an edge, however small (one pixel off,
    // a one-pixel line), keeps its whole raster, as does a picture too small to gain.
    [Theory]
    [InlineData("radial", 400, 300, 50, 38)]
    [InlineData("across", 240, 160, 30, 20)]
    [InlineData("edge", 240, 160, 0, 0)]
    [InlineData("dot", 240, 160, 0, 0)]
    [InlineData("line", 240, 160, 0, 0)]
    [InlineData("busy", 240, 160, 0, 0)]
    [InlineData("radial", 7, 7, 0, 0)]
    public void Only_a_picture_soft_all_over_is_kept_smaller(string kind, int w, int h, int sw, int sh)
    {
        // An expected width of 0 stands for no reduction. Otherwise the rows expect an eighth of
        // each side: 400 by 300 gives 50 by 38, as 37.5 goes up.
        var small = SmoothPicture.Reduce(Picture(kind, w, h), w, h);
        if (sw == 0) Assert.Null(small);
        else
        {
            Assert.NotNull(small);
            Assert.Equal((sw, sh), (small.Value.W, small.Value.H));
            Assert.Equal(sw * sh * 4, small.Value.Pixels.Length);
            Assert.True(SmoothPicture.IsReducedSize(w, h, sw, sh));
        }
    }

    /// <summary>
    /// Dropping the first four bytes leaves 4796 where 40 * 30 * 4 = 4800 are needed, so the length
    /// no longer fits the size.
    /// </summary>
    [Fact]
    public void Data_that_is_not_the_picture_s_pixels_is_not_kept_smaller() =>
        Assert.Null(SmoothPicture.Reduce(Picture("radial", 40, 30)[4..], 40, 30));

    [Theory]
    // The camera's flash is the one soft picture shipped; the party's rays and the glow have edges.
    [InlineData("photo-flash", 1723, 1024, true)]
    [InlineData("bg-party", 1723, 1024, false)]
    [InlineData("finale-glow", 1024, 1024, false)]
    [InlineData("bg-title", 1449, 725, false)]
    public void The_shipped_flash_is_kept_smaller_and_pictures_with_edges_are_not(string art, int w, int h, bool smaller)
    {
        // Draws the art as shipped, so editing one of these pictures can change the expected
        // answer.
        var pixels = new SvgRasterizer(ArtDir).Rasterize(art, w, h);
        Assert.Equal(smaller, SmoothPicture.Reduce(pixels, w, h) != null);
    }
}
