/*
 * Writes a small SVG whose image points outside its own file, to disk or to the web, and checks
 * that SvgRasterizer refuses it with an ArtException naming the file and the place.
 */
using LittleBaker.Desktop.Drawing;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>The window's rasterizer holds to the same rule as content load: art draws nothing
/// from outside its own file, even when asked for directly (the window icon is).</summary>
public class ArtReferenceTests
{
    [Theory]
    [InlineData("file")]
    [InlineData("http")]
    public void A_picture_that_would_fetch_a_file_or_a_web_address_is_refused_before_it_is_drawn(string kind)
    {
        var top = Directory.CreateTempSubdirectory("lb-artref-");
        try
        {
            var art = Directory.CreateDirectory(Path.Combine(top.FullName, "content", "art")).FullName;
            var outside = Path.Combine(top.FullName, "photo.svg");
            // The target really exists and is a valid picture, so in the file case the refusal
            // cannot come from a failed read.
            File.WriteAllText(outside, "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 4 4'><rect width='4' height='4' fill='red'/></svg>");
            var href = kind == "file" ? "file://" + outside : "http://127.0.0.1:9/p.png";
            File.WriteAllText(Path.Combine(art, "icon.svg"),
                $"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 4 4'><image href='{href}' width='4' height='4'/></svg>");

            var ex = Assert.Throws<ArtException>(() => new SvgRasterizer(art).Rasterize("icon", 4, 4));
            Assert.Equal(Path.Combine(art, "icon.svg"), ex.File);
            // Columns count from 1: the svg tag takes 58 characters and "<image " seven more, so
            // href starts at 66. Changing the markup above moves this number.
            Assert.Contains("line 1, column 66: href=\"", ex.Message);
            Assert.Contains("refers outside the file", ex.Message);
        }
        finally
        {
            top.Delete(recursive: true);
        }
    }
}
