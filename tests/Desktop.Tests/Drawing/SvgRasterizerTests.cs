/*
 * Checks the SVG rasterizer through two kinds of art folder: the shipped one, and temporary ones
 * holding a single picture written by the test. Callers pass an art name without extension and a
 * pixel size, and get back a flat RGBA byte array, four bytes per pixel, row by row. Missing,
 * unreadable or out-of-folder names must surface as ArtException. The last theory runs once for
 * each shipped SVG, so a new picture is covered as soon as it is added.
 */
using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;

namespace LittleBaker.Desktop.Tests.Drawing;

public class SvgRasterizerTests
{
    private static readonly string ArtDir = Path.Combine(GameSetup.FindContentRoot(), "art");

    [Fact]
    public void Missing_art_is_an_error_naming_the_file()
    {
        var r = new SvgRasterizer(ArtDir);
        var ex = Assert.Throws<ArtException>(() => r.Rasterize("no-such-picture", 16, 16));
        // The caller gives a bare name; the error carries the full path with .svg appended, and
        // its message opens with that path.
        Assert.Equal(Path.Combine(ArtDir, "no-such-picture.svg"), ex.File);
        Assert.StartsWith(ex.File + ": ", ex.Message);
        Assert.Contains("missing", ex.Message);
        Assert.False(r.Exists("no-such-picture"));
    }

    /// <summary>
    /// A tag cut off midway, plain text and an empty file must each end in ArtException, not in
    /// whatever the SVG parser throws.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><rect")]
    [InlineData("not svg at all")]
    [InlineData("")]
    public void Unreadable_art_is_an_error_naming_the_file(string content)
    {
        var dir = Directory.CreateTempSubdirectory("lb-art-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "broken.svg"), content);
            var r = new SvgRasterizer(dir.FullName);
            var ex = Assert.Throws<ArtException>(() => r.Rasterize("broken", 16, 16));
            Assert.Equal(Path.Combine(dir.FullName, "broken.svg"), ex.File);
            Assert.Contains("unreadable", ex.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The first name climbs out of the folder and the second goes down into a subfolder; both are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("../screens/00-title")]
    [InlineData("sub/pan")]
    public void An_art_name_cannot_reach_outside_the_art_folder(string name)
    {
        var r = new SvgRasterizer(ArtDir);
        Assert.False(r.Exists(name));
        Assert.Throws<ArtException>(() => r.Rasterize(name, 8, 8));
    }

    [Fact]
    public void A_picture_fills_the_requested_size_premultiplied_and_soft_edged()
    {
        var dir = Directory.CreateTempSubdirectory("lb-art-");
        try
        {
            // A half-transparent red disc in a 200 x 100 box: the left half of the raster.
            File.WriteAllText(Path.Combine(dir.FullName, "disc.svg"),
                "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='100' viewBox='0 0 200 100'>" +
                "<circle cx='50' cy='50' r='50' fill='#FF0000' fill-opacity='0.5'/></svg>");
            var r = new SvgRasterizer(dir.FullName);
            const int w = 40, h = 20;
            var px = r.Rasterize("disc", w, h);
            Assert.Equal(w * h * 4, px.Length);
            // Pixel (10, 10) in a raster 40 wide starts at byte (10 * 40 + 10) * 4 = 1640.
            byte[] At(int x, int y) => px.AsSpan((y * w + x) * 4, 4).ToArray();

            // The box shrinks by five, so the disc is centred on (10, 10) with radius 10, and half
            // opacity gives an alpha near 127.
            var centre = At(10, 10);
            Assert.InRange(centre[3], 120, 135);
            Assert.InRange(centre[0], 120, 135);   // red premultiplied by its alpha
            Assert.Equal(0, centre[1]);
            Assert.Equal([0, 0, 0, 0], At(30, 10)); // right half is empty
            Assert.Equal([0, 0, 0, 0], At(0, 0));   // outside the disc
            // In premultiplied pixels no colour byte may exceed its alpha, and that must hold on
            // the soft edge too.
            for (int i = 0; i < px.Length; i += 4)
                Assert.True(px[i] <= px[i + 3] && px[i + 1] <= px[i + 3] && px[i + 2] <= px[i + 3]);
            Assert.Equal((200f, 100f), r.SizeOf("disc"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    public static TheoryData<string> ShippedArt()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so sorting keeps the case list stable.
        foreach (var f in Directory.GetFiles(ArtDir, "*.svg").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedArt))]
    public void Every_shipped_picture_rasterizes_to_something_visible(string name)
    {
        var r = new SvgRasterizer(ArtDir);
        var px = r.Rasterize(name, 48, 48);
        int visible = 0;
        // Starting at 3 and stepping by 4 reads just the alpha bytes; more than 20 of the 2304
        // pixels must be clearly above transparent.
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] > 16) visible++;
        Assert.True(visible > 20, $"{name}.svg draws almost nothing at 48x48 ({visible} pixels)");
    }
}
