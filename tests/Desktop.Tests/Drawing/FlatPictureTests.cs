using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;

namespace LittleBaker.Desktop.Tests.Drawing;

public class FlatPictureTests
{
    private static readonly string ArtDir = Path.Combine(GameSetup.FindContentRoot(), "art");

    [Theory]
    // Which pixel differs, and in which channel; -1: none does.
    [InlineData(-1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(37, 1, false)]
    [InlineData(99, 2, false)]
    [InlineData(99, 3, false)]
    public void Only_a_picture_of_one_colour_all_over_is_one_texel(int odd, int channel, bool flat)
    {
        var rgba = new byte[100 * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (37, 17, 27, 128);
        if (odd >= 0) rgba[odd * 4 + channel] ^= 1;
        var texel = FlatPicture.Texel(rgba);
        if (flat) Assert.Equal(new byte[] { 37, 17, 27, 128 }, texel);
        else Assert.Null(texel);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void Data_that_is_not_whole_pixels_is_not_flat(int length) => Assert.Null(FlatPicture.Texel(new byte[length]));

    [Theory]
    // At the size it is baked the veil is one colour to its edges (at some other sizes its edge
    // rows are partly covered, and then it keeps its whole raster); the flash is a soft gradient.
    [InlineData("grownups-veil", 1723, 1024, true)]
    [InlineData("photo-flash", 1723, 1024, false)]
    public void The_shipped_veil_is_flat_at_its_baked_size(string art, int w, int h, bool flat)
    {
        var pixels = new SvgRasterizer(ArtDir).Rasterize(art, w, h);
        Assert.Equal(flat, FlatPicture.Texel(pixels) != null);
    }
}
